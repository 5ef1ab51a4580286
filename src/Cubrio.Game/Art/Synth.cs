using System.Runtime.CompilerServices;
using Cubrio.Platform.Audio;

namespace Cubrio.Game.Art;

/// <summary>Tone colours for <see cref="Synth.Tone"/>.</summary>
internal enum Wave
{
    Sine,

    /// <summary>Hollow and mellow; reads as a soft woodwind or an old console.</summary>
    Triangle,

    /// <summary>A sine with a little of its next two harmonics: warmer, still round.</summary>
    Warm,

    /// <summary>
    /// Frequency-modulated at 1.4 times the pitch, the classic inharmonic bell ratio; the modulation dies away fast,
    /// as a struck bar's overtones do. The low ratio keeps bright notes free of aliasing.
    /// </summary>
    Bell,
}

/// <summary>
/// A mono buffer that notes and noise are mixed into. Times are in seconds from the buffer start; a looping buffer
/// wraps what runs past its end back to the start, so a loop has no seam.
/// </summary>
internal sealed class Synth
{
    private const int TableSize = 4096;

    private static readonly float[] SineTable = BuildSineTable();

    private readonly float[] _buffer;
    private readonly bool _loop;
    private uint _noise;

    public Synth(int sampleRate, float seconds, bool loop = false, uint seed = 0x9E3779B9u)
    {
        SampleRate = sampleRate;
        _buffer = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
        _loop = loop;
        _noise = seed == 0 ? 1u : seed;
    }

    public int SampleRate { get; }

    /// <summary>The frequency of a MIDI note number; 69 is A above middle C.</summary>
    public static float Note(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>
    /// Mixes in one note. Loudness rises over <paramref name="attack"/>, falls away with time constant
    /// <paramref name="decay"/> (infinity holds it) and fades to nothing over the last <paramref name="release"/>,
    /// so no note starts or stops with a click. The pitch may glide exponentially to <paramref name="glideTo"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tone(float at, float length, float freq, float amp, Wave wave = Wave.Sine, float attack = 0.004f,
        float decay = float.PositiveInfinity, float release = 0.02f, float glideTo = 0f, float glideTime = 0f)
    {
        var count = (int)(length * SampleRate);
        var start = (int)(at * SampleRate);
        release = MathF.Min(release, length * 0.5f);
        var dt = 1f / SampleRate;
        var fallStep = float.IsPositiveInfinity(decay) ? 1f : MathF.Exp(-dt / decay);
        var depthStep = MathF.Exp(-dt / 0.15f);
        float phase = 0f, modPhase = 0f, t = 0f, fall = 1f, depth = 2f;
        for (var i = 0; i < count; i++, t += dt, fall *= fallStep, depth *= depthStep)
        {
            var f = glideTo > 0f ? freq * MathF.Pow(glideTo / freq, MathF.Min(t / MathF.Max(glideTime, 1e-4f), 1f)) : freq;
            phase += f * dt;
            if (phase >= 1f) phase -= 1f;
            float v;
            switch (wave)
            {
                case Wave.Triangle:
                    v = 4f * MathF.Abs(phase - 0.5f) - 1f;
                    break;
                case Wave.Warm:
                    // The second and third harmonics from the first by the multiple-angle identities: one sine, not three.
                    var sin = Sine(phase);
                    var cos = Sine(phase + 0.25f);
                    v = sin + 0.5f * sin * cos + 0.1f * (3f * sin - 4f * sin * sin * sin);
                    break;
                case Wave.Bell:
                    modPhase += 1.4f * f * dt;
                    if (modPhase >= 1f) modPhase -= 1f;
                    v = Sine(phase + depth / MathF.Tau * Sine(modPhase));
                    break;
                default:
                    v = Sine(phase);
                    break;
            }
            Add(start + i, v * amp * fall * Edges(t, length, attack, release));
        }
    }

    /// <summary>
    /// Mixes in filtered noise: a one-pole low-pass whose corner moves from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/> gives thuds (low and still) and whooshes (rising).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Noise(float at, float length, float amp, float fromHz, float toHz, float attack = 0.004f,
        float decay = float.PositiveInfinity, float release = 0.02f)
    {
        var count = (int)(length * SampleRate);
        var start = (int)(at * SampleRate);
        release = MathF.Min(release, length * 0.5f);
        var low = 0f;
        var dt = 1f / SampleRate;
        var t = 0f;
        for (var i = 0; i < count; i++, t += dt)
        {
            var corner = fromHz + (toHz - fromHz) * (t / length);
            var k = 1f - MathF.Exp(-MathF.Tau * corner / SampleRate);
            low += (NextNoise() - low) * k;
            // The filter takes loudness away as its corner falls; the square root keeps low noise audible.
            Add(start + i, low * amp * MathF.Sqrt(MathF.Min(1f, 4000f / MathF.Max(corner, 1f))) * MathF.Exp(-t / decay) * Edges(t, length, attack, release));
        }
    }

    /// <summary>
    /// Scales to the given peak and, for a one-shot, fades the first and last few milliseconds so the clip starts and
    /// ends at rest whatever was mixed in.
    /// </summary>
    public AudioClip ToClip(string name, float peak)
    {
        var max = 0f;
        foreach (var s in _buffer) max = MathF.Max(max, MathF.Abs(s));
        var gain = max > 0f ? peak / max : 0f;
        // A short fade in keeps the notes' own attacks; the fade out may be longer, as tails are quiet by then.
        var fadeIn = Math.Min(_buffer.Length / 4, (int)(0.0015f * SampleRate));
        var fadeOut = Math.Min(_buffer.Length / 4, (int)(0.004f * SampleRate));
        for (var i = 0; i < _buffer.Length; i++)
        {
            var v = _buffer[i] * gain;
            if (!_loop)
            {
                if (i < fadeIn) v *= i / (float)fadeIn;
                var left = _buffer.Length - 1 - i;
                if (left < fadeOut) v *= left / (float)fadeOut;
            }
            _buffer[i] = Math.Clamp(v, -1f, 1f);
        }
        return new AudioClip(name, _buffer, SampleRate);
    }

    /// <summary>Mixes another buffer of the same length into this one, for parts made on separate threads.</summary>
    public void Mix(Synth other)
    {
        for (var i = 0; i < _buffer.Length; i++) _buffer[i] += other._buffer[i];
    }

    /// <summary>Rise over the attack and fall over the release; smoothstep, as a linear ramp's corner is itself faintly audible.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Edges(float t, float length, float attack, float release)
    {
        var rise = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        var tail = release > 0f ? Math.Clamp((length - t) / release, 0f, 1f) : 1f;
        return Smooth(rise) * Smooth(tail);
    }

    /// <summary>Sine of a phase in cycles, from a table: several times quicker than the library's, and exact to 1e-6.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Sine(float cycles)
    {
        var x = (cycles - MathF.Floor(cycles)) * TableSize;
        var i = (int)x;
        var a = SineTable[i];
        return a + (SineTable[i + 1] - a) * (x - i);
    }

    private static float[] BuildSineTable()
    {
        var table = new float[TableSize + 2];
        for (var i = 0; i < table.Length; i++) table[i] = MathF.Sin(MathF.Tau * i / TableSize);
        return table;
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Add(int index, float value)
    {
        if (index >= _buffer.Length)
        {
            if (!_loop) return;
            index %= _buffer.Length;
        }
        _buffer[index] += value;
    }

    /// <summary>Xorshift: tiny, and the same sequence on every machine for the same seed.</summary>
    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return _noise / (float)uint.MaxValue * 2f - 1f;
    }
}

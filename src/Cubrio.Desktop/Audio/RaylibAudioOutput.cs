using Cubrio.Platform.Audio;
using Cubrio.Platform.Systems;
using Raylib_cs;

namespace Cubrio.Desktop.Audio;

/// <summary>
/// Plays the engine's audio players on the sound device. Each player gets its own raylib sound made
/// from its clip, so players overlap freely and playing one again restarts only that one.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private sealed class Voice(AudioClip clip, Sound sound)
    {
        public AudioClip Clip { get; } = clip;

        public Sound Sound { get; } = sound;

        public float Volume = -1f;
    }

    private readonly List<Voice> _voices = new(32);
    private readonly List<AudioPlayer> _looping = new(8);
    private readonly List<Voice> _held = new(32);
    private bool _paused;
    private readonly Logger _log;

    private RaylibAudioOutput(Logger log) => _log = log;

    /// <summary>The device's output, or silence where there is no sound device.</summary>
    public static IAudioOutput Open(Logger log)
    {
        if (!SoundDevices.MayExist())
        {
            log.Warn("audio: no sound card, sound server or sound configuration on this machine; playing silence");
            return new NullAudioOutput();
        }
        try
        {
            AlsaErrorSilencer.Install();
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput(log);
            var alsa = AlsaErrorSilencer.Suppressed;
            log.Warn($"audio: no sound device could be opened{(alsa > 0 ? $" ({alsa} ALSA errors while probing)" : "")}; playing silence");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warn($"audio: the sound library is missing ({ex.Message}); playing silence");
        }
        return new NullAudioOutput();
    }

    public void Play(AudioPlayer player)
    {
        var voice = VoiceOf(player);
        if (voice is null) return;
        Raylib.StopSound(voice.Sound);
        SetVolume(voice, player.Volume);
        Raylib.PlaySound(voice.Sound);
        if (player.Loop && !_looping.Contains(player)) _looping.Add(player);
    }

    public void Stop(AudioPlayer player)
    {
        _looping.Remove(player);
        if (player.BackendState is Voice voice) Raylib.StopSound(voice.Sound);
    }

    public bool IsPlaying(AudioPlayer player) =>
        player.BackendState is Voice voice && ReferenceEquals(voice.Clip, player.Clip) && Raylib.IsSoundPlaying(voice.Sound);

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));

    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        if (paused)
        {
            foreach (var voice in _voices)
            {
                if (!Raylib.IsSoundPlaying(voice.Sound)) continue;
                Raylib.PauseSound(voice.Sound);
                _held.Add(voice);
            }
            return;
        }
        foreach (var voice in _held) Raylib.ResumeSound(voice.Sound);
        _held.Clear();
    }

    /// <summary>
    /// Once a frame: a looping player whose sound ran out starts again, and its volume follows the player
    /// (music fades are done by changing the volume while it plays).
    /// </summary>
    public void Tick()
    {
        // A held loop is not over: it goes on when the sounds are let go.
        if (_paused) return;
        for (var i = _looping.Count - 1; i >= 0; i--)
        {
            var player = _looping[i];
            if (!player.Loop || player.BackendState is not Voice voice || !ReferenceEquals(voice.Clip, player.Clip))
            {
                _looping.RemoveAt(i);
                continue;
            }
            SetVolume(voice, player.Volume);
            if (!Raylib.IsSoundPlaying(voice.Sound)) Raylib.PlaySound(voice.Sound);
        }
    }

    private static void SetVolume(Voice voice, float volume)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        if (voice.Volume == volume) return;
        voice.Volume = volume;
        Raylib.SetSoundVolume(voice.Sound, volume);
    }

    /// <summary>The player's sound, made (again) when the player's clip is new to it.</summary>
    private Voice? VoiceOf(AudioPlayer player)
    {
        var clip = player.Clip;
        if (clip is null || clip.Samples.Length == 0 || clip.SampleRate <= 0) return null;
        if (player.BackendState is Voice current)
        {
            if (ReferenceEquals(current.Clip, clip)) return current;
            Raylib.StopSound(current.Sound);
            Raylib.UnloadSound(current.Sound);
            _voices.Remove(current);
            player.BackendState = null;
        }
        var voice = new Voice(clip, Load(clip));
        _voices.Add(voice);
        player.BackendState = voice;
        return voice;
    }

    private unsafe Sound Load(AudioClip clip)
    {
        var pcm = new short[clip.Samples.Length];
        Pcm.ToInt16(clip.Samples, pcm);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound gets its own copy in the device's format, so the managed buffer may go.
            var sound = Raylib.LoadSoundFromWave(wave);
            if (sound.FrameCount == 0) _log.Warn($"audio: clip '{clip.Name}' could not be loaded");
            return sound;
        }
    }

    public void Dispose()
    {
        foreach (var voice in _voices)
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSound(voice.Sound);
        }
        _voices.Clear();
        _looping.Clear();
        Raylib.CloseAudioDevice();
    }
}

/// <summary>Sample conversion for the sound device.</summary>
public static class Pcm
{
    /// <summary>Float samples in [-1, 1] to 16-bit ones; louder samples are clipped, not wrapped, and NaN is silence.</summary>
    public static void ToInt16(ReadOnlySpan<float> samples, Span<short> output)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            if (float.IsNaN(s)) s = 0f;
            output[i] = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }
    }
}

using Cubrio.Platform.Audio;

namespace Cubrio.Game.Art;

/// <summary>
/// Every sound the game makes: those of steady play synthesised at start on a few pool threads while the loading screen
/// shows (each clip is waited for when a scene first asks for it), the rarer ones and the music only when something
/// first reads their samples. Most sit in C major, so sounds that overlap (a clear over
/// a drop, the score ticking under a jingle) agree with each other and with the music.
/// </summary>
public sealed class GameSounds
{
    /// <summary>Loudest sample of a one-shot; leaves headroom for several playing at once.</summary>
    private const float Peak = 0.8f;

    private readonly Task<AudioClip>[] _clips;
    private readonly AudioClip _lose, _boom, _bop, _popup, _finishVideo;

    private GameSounds(int rate)
    {
        // The sounds of steady play and of the board's entrance are made side by side at start, so none stalls the
        // frame that first plays it. The rest belong to moments a session may never reach (game over, a pop-up, a
        // finished video), so each is made the first time it plays: a few milliseconds once, and no samples or
        // scratch for a sound nothing plays. The music is by far the longest and is left until its samples are read.
        var garbage = new StartGarbage();
        _clips = new Func<int, AudioClip>[] { MakeClick, MakePickUp, MakeDrop, MakeClear, MakeScoreTick, MakeStart }
            .Select(make => StartWork.Run(() =>
            {
                var clip = make(rate);
                garbage.Sweep();
                return clip;
            })).ToArray();
        _lose = OnFirstPlay("Lose", MakeLose, rate);
        _boom = OnFirstPlay("Boom", MakeBoom, rate);
        _bop = OnFirstPlay("Bop", MakeBop, rate);
        _popup = OnFirstPlay("Popup", MakePopup, rate);
        _finishVideo = OnFirstPlay("FinishVideo", MakeFinishVideo, rate);
        Music = new AudioClip("Music", () => MusicLoop.Make(rate).Samples, rate);
    }

    private static AudioClip OnFirstPlay(string name, Func<int, AudioClip> make, int rate) =>
        new(name, () => make(rate).Samples, rate);

    public static GameSounds Create(int sampleRate = 44100) =>
        sampleRate >= 8000 ? new GameSounds(sampleRate) : throw new ArgumentOutOfRangeException(nameof(sampleRate), "too low to carry the sounds");

    /// <summary>Done when every clip made at start is made.</summary>
    internal Task Made => Task.WhenAll(_clips);

    /// <summary>A soft tick for any button.</summary>
    public AudioClip Click => _clips[0].Result;

    /// <summary>A light upward pluck as a piece leaves the tray.</summary>
    public AudioClip PickUp => _clips[1].Result;

    /// <summary>A soft thud: a piece placed that clears nothing.</summary>
    public AudioClip Drop => _clips[2].Result;

    /// <summary>A bright rising arpeggio as lines clear.</summary>
    public AudioClip Clear => _clips[3].Result;

    /// <summary>One step of the score counting up; short enough to repeat quickly.</summary>
    public AudioClip ScoreTick => _clips[4].Result;

    /// <summary>Gentle falling tones at game over: disappointing, never harsh.</summary>
    public AudioClip Lose => _lose;

    /// <summary>A low soft impact as the trophy lands.</summary>
    public AudioClip Boom => _boom;

    /// <summary>A rising whoosh and arpeggio while the board comes in.</summary>
    public AudioClip Start => _clips[5].Result;

    public AudioClip Bop => _bop;

    public AudioClip Popup => _popup;

    public AudioClip FinishVideo => _finishVideo;

    /// <summary>A calm pad that loops without a seam; play it quietly and looping. Made when its samples are first read.</summary>
    public AudioClip Music { get; }

    /// <summary>Every clip, for checks that treat them alike.</summary>
    public IReadOnlyList<AudioClip> All() => [Click, PickUp, Drop, Clear, ScoreTick, Lose, Boom, Start, Bop, Popup, FinishVideo, Music];

    private static AudioClip MakeClick(int rate)
    {
        var s = new Synth(rate, 0.06f);
        s.Tone(0f, 0.06f, 2100f, 0.6f, attack: 0.001f, decay: 0.012f);
        s.Tone(0f, 0.04f, 3400f, 0.2f, attack: 0.001f, decay: 0.006f);
        return s.ToClip("Click", 0.45f);
    }

    private static AudioClip MakePickUp(int rate)
    {
        var s = new Synth(rate, 0.14f);
        s.Tone(0f, 0.14f, 520f, 0.8f, Wave.Warm, attack: 0.003f, decay: 0.05f, glideTo: 900f, glideTime: 0.05f);
        s.Tone(0f, 0.08f, 1800f, 0.15f, attack: 0.001f, decay: 0.015f);
        return s.ToClip("PickUp", 0.55f);
    }

    private static AudioClip MakeDrop(int rate)
    {
        var s = new Synth(rate, 0.22f, seed: 11);
        s.Tone(0f, 0.22f, 210f, 1f, attack: 0.002f, decay: 0.06f, glideTo: 95f, glideTime: 0.08f);
        s.Noise(0f, 0.12f, 0.5f, 1200f, 400f, attack: 0.001f, decay: 0.025f);
        return s.ToClip("Drop", 0.7f);
    }

    private static AudioClip MakeClear(int rate)
    {
        var s = new Synth(rate, 0.8f);
        float[] notes = [72, 76, 79, 84, 88];
        for (var i = 0; i < notes.Length; i++)
        {
            var at = i * 0.055f;
            s.Tone(at, 0.8f - at, Synth.Note(notes[i] + 12), 0.5f, Wave.Bell, attack: 0.002f, decay: 0.22f);
            s.Tone(at, 0.8f - at, Synth.Note(notes[i]), 0.35f, Wave.Sine, attack: 0.003f, decay: 0.3f);
        }
        return s.ToClip("Clear", Peak);
    }

    private static AudioClip MakeScoreTick(int rate)
    {
        var s = new Synth(rate, 0.05f);
        s.Tone(0f, 0.05f, Synth.Note(91), 0.7f, attack: 0.001f, decay: 0.012f);
        return s.ToClip("ScoreTick", 0.35f);
    }

    private static AudioClip MakeLose(int rate)
    {
        var s = new Synth(rate, 1.15f);
        float[] notes = [67, 64, 60];
        for (var i = 0; i < notes.Length; i++)
        {
            var at = i * 0.28f;
            var last = i == notes.Length - 1;
            s.Tone(at, 1.15f - at, Synth.Note(notes[i]), 0.6f, Wave.Triangle, attack: 0.02f, decay: last ? 0.4f : 0.25f,
                release: 0.1f, glideTo: last ? Synth.Note(notes[i] - 1) : 0f, glideTime: 0.6f);
            s.Tone(at, 1.15f - at, Synth.Note(notes[i] - 12), 0.3f, attack: 0.03f, decay: 0.35f, release: 0.1f);
        }
        return s.ToClip("Lose", 0.6f);
    }

    private static AudioClip MakeBoom(int rate)
    {
        var s = new Synth(rate, 0.9f, seed: 23);
        s.Tone(0f, 0.9f, 92f, 1f, attack: 0.004f, decay: 0.28f, release: 0.15f, glideTo: 40f, glideTime: 0.4f);
        s.Noise(0f, 0.5f, 0.6f, 500f, 120f, attack: 0.002f, decay: 0.12f, release: 0.1f);
        return s.ToClip("Boom", Peak);
    }

    private static AudioClip MakeStart(int rate)
    {
        var s = new Synth(rate, 0.85f, seed: 5);
        s.Noise(0f, 0.55f, 0.35f, 300f, 5000f, attack: 0.35f, release: 0.2f);
        float[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            var at = 0.3f + i * 0.07f;
            s.Tone(at, 0.85f - at, Synth.Note(notes[i]), 0.45f, Wave.Warm, attack: 0.003f, decay: 0.15f, release: 0.05f);
        }
        return s.ToClip("Start", 0.7f);
    }

    private static AudioClip MakeBop(int rate)
    {
        var s = new Synth(rate, 0.12f);
        s.Tone(0f, 0.12f, 720f, 1f, Wave.Warm, attack: 0.002f, decay: 0.04f, glideTo: 420f, glideTime: 0.06f);
        return s.ToClip("Bop", 0.6f);
    }

    private static AudioClip MakePopup(int rate)
    {
        var s = new Synth(rate, 0.28f);
        s.Tone(0f, 0.2f, Synth.Note(79), 0.5f, Wave.Warm, attack: 0.003f, decay: 0.06f);
        s.Tone(0.07f, 0.21f, Synth.Note(86), 0.5f, Wave.Bell, attack: 0.003f, decay: 0.09f);
        return s.ToClip("Popup", 0.6f);
    }

    private static AudioClip MakeFinishVideo(int rate)
    {
        var s = new Synth(rate, 1.1f);
        float[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            var at = i * 0.11f;
            var last = i == notes.Length - 1;
            s.Tone(at, 1.1f - at, Synth.Note(notes[i]), 0.5f, Wave.Warm, attack: 0.004f, decay: last ? 0.35f : 0.1f, release: 0.08f);
            if (last) s.Tone(at, 1.1f - at, Synth.Note(notes[i] + 12), 0.25f, Wave.Bell, attack: 0.003f, decay: 0.3f, release: 0.08f);
        }
        s.Tone(0.45f, 0.5f, Synth.Note(100), 0.12f, Wave.Bell, attack: 0.002f, decay: 0.12f);
        return s.ToClip("FinishVideo", 0.7f);
    }
}

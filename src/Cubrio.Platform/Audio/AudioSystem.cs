namespace Cubrio.Platform.Audio;

/// <summary>Where players' sounds go: the speaker in a window, nowhere (or a recorder) headless.</summary>
public interface IAudioOutput
{
    void Play(AudioPlayer player);

    void Stop(AudioPlayer player);

    bool IsPlaying(AudioPlayer player);

    void SetMasterVolume(float volume);

    /// <summary>Holds every sound where it is (true) and lets them go on from there (false).</summary>
    void SetPaused(bool paused);
}

/// <summary>Silence: what a headless run and a machine without an audio device use.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public void Play(AudioPlayer player) { }

    public void Stop(AudioPlayer player) { }

    public bool IsPlaying(AudioPlayer player) => false;

    public void SetMasterVolume(float volume) { }

    public void SetPaused(bool paused) { }
}

/// <summary>The engine's audio: players and the overall volume.</summary>
public sealed class AudioSystem
{
    private float _masterVolume = 1f;

    public IAudioOutput Output { get; set; } = new NullAudioOutput();

    /// <summary>Overall output volume, 0 to 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            Output.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>Every sound is held where it is; a sound asked for meanwhile is not played.</summary>
    public bool Paused { get; private set; }

    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        Output.SetPaused(paused);
    }

    public AudioPlayer CreatePlayer(AudioClip? clip = null, float volume = 1f, bool loop = false) =>
        new(this) { Clip = clip, Volume = volume, Loop = loop };
}

/// <summary>Plays one clip; playing again restarts it.</summary>
public sealed class AudioPlayer
{
    internal AudioPlayer(AudioSystem system) => System = system;

    public AudioSystem System { get; }

    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>How often <see cref="Play"/> was called; lets tests and recorders observe sounds.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Backend's handle for this player (a loaded native sound, say).</summary>
    public object? BackendState { get; set; }

    public bool IsPlaying => System.Output.IsPlaying(this);

    public void Play()
    {
        PlayCount++;
        if (!System.Paused) System.Output.Play(this);
    }

    public void Stop() => System.Output.Stop(this);
}

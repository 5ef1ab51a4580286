namespace Cubrio.Platform.Audio;

/// <summary>A sound as mono PCM samples in [-1, 1].</summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        SampleRate = sampleRate;
        _samples = new Lazy<float[]>(samples);
    }

    /// <summary>
    /// A clip whose samples are made by <paramref name="render"/> the first time they are read (once, on whichever
    /// thread asks first), so a sound nothing plays is never made.
    /// </summary>
    public AudioClip(string name, Func<float[]> render, int sampleRate)
    {
        Name = name;
        SampleRate = sampleRate;
        _samples = new Lazy<float[]>(render, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    public float[] Samples => _samples.Value;

    /// <summary>False while a clip made on first use has not been asked for its samples yet.</summary>
    public bool IsRendered => _samples.IsValueCreated;

    public int SampleRate { get; }

    public float LengthSeconds => SampleRate == 0 ? 0 : (float)Samples.Length / SampleRate;
}

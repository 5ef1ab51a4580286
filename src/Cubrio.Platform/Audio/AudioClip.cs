namespace Cubrio.Platform.Audio;

/// <summary>A sound as mono PCM samples in [-1, 1].</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name;

    public float[] Samples { get; } = samples;

    public int SampleRate { get; } = sampleRate;

    public float LengthSeconds => SampleRate == 0 ? 0 : (float)Samples.Length / SampleRate;
}

namespace CubeRally.Platform.Audio;

/// <summary>Mono samples in [-1, 1]; made in code, so no sound files ship with the game.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Backend handle (e.g. a loaded sound), owned by the audio output.</summary>
    internal object? BackendData { get; set; }
}

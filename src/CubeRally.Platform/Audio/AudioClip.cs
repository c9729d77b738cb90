namespace CubeRally.Platform.Audio;

/// <summary>Mono samples in [-1, 1]; made in code, so no sound files ship with the game.</summary>
public sealed class AudioClip
{
    private readonly int _frames;
    private readonly Lock _making = new();
    private float[]? _samples;
    private Func<float[]>? _make;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        _samples = samples;
        _frames = samples.Length;
        SampleRate = sampleRate;
    }

    private AudioClip(string name, int frames, int sampleRate, Func<float[]> make)
    {
        Name = name;
        _frames = frames;
        _make = make;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// Set by runs that never play a sound (headless): a clip made in code then makes its samples only
    /// if something reads them. Its length is known without them, so nothing else changes.
    /// </summary>
    public static bool MakeOnFirstUse { get; set; }

    /// <summary>A clip of <paramref name="frames"/> samples that <paramref name="make"/> makes: now, or on first use (<see cref="MakeOnFirstUse"/>).</summary>
    public static AudioClip Made(string name, int frames, int sampleRate, Func<float[]> make) => Made(name, frames, sampleRate, make, MakeOnFirstUse);

    internal static AudioClip Made(string name, int frames, int sampleRate, Func<float[]> make, bool onFirstUse)
    {
        var clip = new AudioClip(name, frames, sampleRate, make);
        if (!onFirstUse) _ = clip.Samples;
        return clip;
    }

    public string Name { get; }

    /// <summary>The samples; a clip made on first use makes them now (on whichever thread asks first).</summary>
    public float[] Samples => _samples ?? MakeSamples();

    public int SampleRate { get; }
    public int FrameCount => _frames;
    public float Length => _frames / (float)SampleRate;

    /// <summary>False while a clip made on first use waits for its first use.</summary>
    public bool IsMade => _samples is not null;

    /// <summary>Backend handle (e.g. a loaded sound), owned by the audio output.</summary>
    internal object? BackendData { get; set; }

    private float[] MakeSamples()
    {
        lock (_making)
        {
            if (_samples is not null) return _samples;
            var made = _make!();
            // The length was promised up front (and may already have been used): a maker that breaks it is a fault.
            if (made.Length != _frames) throw new InvalidOperationException($"the sound {Name} made {made.Length} samples, not the {_frames} it promised");
            _make = null;
            _samples = made;
            return made;
        }
    }
}

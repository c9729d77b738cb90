namespace CubeRally.Content.Sounds;

/// <summary>
/// How one engine loop is made: a train of firing pulses, each a short decaying ring of the
/// exhaust's resonance, plus breath noise shaped by the same pulses. Every pulse and the noise
/// wrap around the end of the buffer, and the loop holds a whole number of firings, so the
/// seam is just another firing: no click, no gap.
/// </summary>
public sealed record EngineLoop
{
    public required string Name { get; init; }
    /// <summary>Firings a second at pitch 1.</summary>
    public required float FiringHz { get; init; }
    /// <summary>The exhaust's ring: where the sound's colour sits.</summary>
    public required float ResonanceHz { get; init; }
    /// <summary>How long a firing rings, in seconds.</summary>
    public required float Decay { get; init; }
    /// <summary>Share of breath noise against the firing.</summary>
    public float Noise { get; init; } = 0.15f;
    /// <summary>Cycle-to-cycle unevenness of the firings (0 = a machine, 0.3 = a rough little engine).</summary>
    public float Roughness { get; init; } = 0.15f;
    /// <summary>Every other firing weaker by this share: the lope of a small engine.</summary>
    public float Lope { get; init; } = 0.2f;
    /// <summary>Loudness of the finished loop, RMS in dB below full scale.</summary>
    public float RmsDb { get; init; } = -18f;
    public float Seconds { get; init; } = 1f;
    public int Seed { get; init; } = 1;
}

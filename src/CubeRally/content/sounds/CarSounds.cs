using CubeRally.Platform.Audio;

namespace CubeRally.Content.Sounds;

/// <summary>
/// The car's sounds, made in code once per process: four engine loops of a small engine, a tyre
/// squeal and a backfire. The low loops are an engine near idle; the high loops the same engine
/// four times faster, since the engine plays them at a quarter of the low loops' pitch.
/// </summary>
public static class CarSounds
{
    public static readonly EngineLoop LowAccelLoop = new()
    {
        Name = "Engine Low Accel", FiringHz = 36f, ResonanceHz = 190f, Decay = 0.006f, Noise = 0.14f, Roughness = 0.2f, Lope = 0.25f, RmsDb = -17f, Seed = 11,
    };
    public static readonly EngineLoop LowDecelLoop = new()
    {
        Name = "Engine Low Decel", FiringHz = 36f, ResonanceHz = 130f, Decay = 0.0045f, Noise = 0.08f, Roughness = 0.35f, Lope = 0.35f, RmsDb = -20f, Seed = 12,
    };
    public static readonly EngineLoop HighAccelLoop = new()
    {
        Name = "Engine High Accel", FiringHz = 144f, ResonanceHz = 620f, Decay = 0.0025f, Noise = 0.22f, Roughness = 0.12f, Lope = 0.12f, RmsDb = -17f, Seed = 13,
    };
    public static readonly EngineLoop HighDecelLoop = new()
    {
        Name = "Engine High Decel", FiringHz = 144f, ResonanceHz = 430f, Decay = 0.002f, Noise = 0.14f, Roughness = 0.25f, Lope = 0.2f, RmsDb = -20f, Seed = 14,
    };

    private static AudioClip? _lowAccel, _lowDecel, _highAccel, _highDecel, _skid, _backfire;

    // Made on first read, which may come from a worker at launch (EarlyContent) while the game's
    // thread reads them too: every reader gets the one clip that was published first.
    public static AudioClip LowAccel => LazyInitializer.EnsureInitialized(ref _lowAccel, static () => EngineSynth.Render(LowAccelLoop));
    public static AudioClip LowDecel => LazyInitializer.EnsureInitialized(ref _lowDecel, static () => EngineSynth.Render(LowDecelLoop));
    public static AudioClip HighAccel => LazyInitializer.EnsureInitialized(ref _highAccel, static () => EngineSynth.Render(HighAccelLoop));
    public static AudioClip HighDecel => LazyInitializer.EnsureInitialized(ref _highDecel, static () => EngineSynth.Render(HighDecelLoop));

    /// <summary>A rubber squeal: a wavering whistle over rough band noise, 0.6 s.</summary>
    public static AudioClip Skid => LazyInitializer.EnsureInitialized(ref _skid, MakeSkid);

    /// <summary>A short dull bang with a crackle after it.</summary>
    public static AudioClip Backfire => LazyInitializer.EnsureInitialized(ref _backfire, MakeBackfire);

    /// <summary>Makes every car sound now (a car in play reads them all when it is built).</summary>
    public static void Prepare()
    {
        _ = LowAccel;
        _ = LowDecel;
        _ = HighAccel;
        _ = HighDecel;
        _ = Skid;
        _ = Backfire;
    }

    internal static AudioClip MakeSkid() => AudioClip.Made("Skid", (int)(0.6f * EngineSynth.SampleRate), EngineSynth.SampleRate, SkidSamples);

    private static float[] SkidSamples()
    {
        const int rate = EngineSynth.SampleRate;
        int n = (int)(0.6f * rate);
        var s = new float[n];
        var rnd = new Random(21);
        double phase = 0;
        float lp = 0f, bp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            double hz = 1150 + 90 * Math.Sin(2 * Math.PI * 7.3 * t) + 40 * Math.Sin(2 * Math.PI * 17.1 * t);
            phase += 2 * Math.PI * hz / rate;
            float white = (float)(rnd.NextDouble() * 2 - 1);
            // A crude band around 2 kHz: low-pass, minus a slower low-pass.
            lp += 0.35f * (white - lp);
            bp += 0.05f * (lp - bp);
            float env = MathF.Min(1f, t / 0.03f) * MathF.Min(1f, (0.6f - t) / 0.08f);
            s[i] = env * (0.32f * (float)Math.Sin(phase) + 0.1f * (float)Math.Sin(phase * 2.01) + 0.5f * (lp - bp));
        }
        return s;
    }

    internal static AudioClip MakeBackfire() => AudioClip.Made("Backfire", (int)(0.45f * EngineSynth.SampleRate), EngineSynth.SampleRate, BackfireSamples);

    private static float[] BackfireSamples()
    {
        const int rate = EngineSynth.SampleRate;
        int n = (int)(0.45f * rate);
        var s = new float[n];
        var rnd = new Random(31);
        double phase = 0;
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            phase += 2 * Math.PI * (55 + 90 * Math.Exp(-t / 0.03)) / rate;
            float white = (float)(rnd.NextDouble() * 2 - 1);
            lp += 0.25f * (white - lp);
            float thump = (float)Math.Sin(phase) * MathF.Exp(-t / 0.07f);
            float crack = lp * MathF.Exp(-t / 0.025f);
            // A few late pops as the pipe settles.
            float pops = (t > 0.12f && rnd.NextDouble() < 0.0015) ? (float)(rnd.NextDouble() * 0.6) : 0f;
            s[i] = MathF.Min(1f, t / 0.002f) * (0.8f * thump + 0.9f * crack) + pops * MathF.Exp(-(t - 0.12f) / 0.1f);
        }
        float peak = 0f;
        foreach (float v in s) peak = MathF.Max(peak, MathF.Abs(v));
        for (int i = 0; i < n; i++) s[i] *= 0.9f / peak;
        return s;
    }
}

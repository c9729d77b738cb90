namespace CubeRally.Platform.Audio;

/// <summary>Small synthesiser for the game's generated sounds.</summary>
public static class ToneSynth
{
    /// <summary>A sweep from one frequency to another with an attack/decay envelope and optional noise.</summary>
    public static AudioClip Sweep(string name, float seconds, float fromHz, float toHz, float volume = 0.5f, float noise = 0f, int sampleRate = 44100, int seed = 1)
    {
        int n = Math.Max(1, (int)(seconds * sampleRate));
        return AudioClip.Made(name, n, sampleRate, () => SweepSamples(n, fromHz, toHz, volume, noise, sampleRate, seed));
    }

    private static float[] SweepSamples(int n, float fromHz, float toHz, float volume, float noise, int sampleRate, int seed)
    {
        var samples = new float[n];
        var rnd = new Random(seed);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float hz = fromHz + (toHz - fromHz) * t;
            phase += 2 * Math.PI * hz / sampleRate;
            float env = MathF.Min(1f, t * 20f) * MathF.Pow(1f - t, 1.5f);
            float s = (float)Math.Sin(phase) * (1f - noise) + ((float)rnd.NextDouble() * 2f - 1f) * noise;
            samples[i] = s * env * volume;
        }
        return samples;
    }

    /// <summary>A short bright click for buttons.</summary>
    public static AudioClip Click(string name) => Sweep(name, 0.06f, 1800f, 900f, 0.35f);

    /// <summary>A looping engine-like hum: a few harmonics, no envelope.</summary>
    public static AudioClip Hum(string name, float hz, float seconds = 1f, float volume = 0.3f, int sampleRate = 44100)
    {
        int n = (int)(seconds * sampleRate);
        // Whole number of cycles so the loop point is clean.
        hz = MathF.Round(hz * seconds) / seconds;
        return AudioClip.Made(name, n, sampleRate, () => HumSamples(n, hz, volume, sampleRate));
    }

    private static float[] HumSamples(int n, float hz, float volume, int sampleRate)
    {
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            double ph = 2 * Math.PI * hz * i / sampleRate;
            samples[i] = (float)(Math.Sin(ph) * 0.6 + Math.Sin(2 * ph) * 0.25 + Math.Sin(3 * ph) * 0.15) * volume;
        }
        return samples;
    }
}

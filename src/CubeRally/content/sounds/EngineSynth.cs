using CubeRally.Platform.Audio;

namespace CubeRally.Content.Sounds;

/// <summary>Renders an <see cref="EngineLoop"/> into a seamless clip.</summary>
public static class EngineSynth
{
    public const int SampleRate = 44100;

    public static AudioClip Render(EngineLoop loop)
    {
        int n = Math.Max(64, (int)MathF.Round(loop.Seconds * SampleRate));
        return AudioClip.Made(loop.Name, n, SampleRate, () => Samples(loop, n));
    }

    private static float[] Samples(EngineLoop loop, int n)
    {
        // A whole, even number of firings in the loop, so the lope and the seam both line up.
        int firings = Math.Max(2, (int)MathF.Round(loop.FiringHz * n / SampleRate / 2f) * 2);
        double period = n / (double)firings;
        var rnd = new Random(loop.Seed);
        var tone = new float[n];
        var breath = new float[n];
        var envelope = new float[n];

        // Pulses ring for up to five decay times; longer ones fold over into the next firings.
        int ring = Math.Min(n, (int)(loop.Decay * 5f * SampleRate) + 1);
        double w = 2 * Math.PI * loop.ResonanceHz / SampleRate;
        for (int k = 0; k < firings; k++)
        {
            double start = k * period;
            float amp = 1f - loop.Roughness * (float)rnd.NextDouble();
            if ((k & 1) == 1) amp *= 1f - loop.Lope;
            // A second, lower mode of the pipe, detuned a little each firing, keeps it from sounding like a buzzer.
            double w2 = w * (0.5 + 0.04 * rnd.NextDouble());
            int first = (int)Math.Ceiling(start);
            for (int j = 0; j < ring; j++)
            {
                int i = first + j;
                double t = i - start;
                double e = Math.Exp(-t / (loop.Decay * SampleRate));
                double s = Math.Sin(w * t) * 0.7 + Math.Sin(w2 * t) * 0.5;
                int at = i % n;
                tone[at] += (float)(amp * e * s);
                envelope[at] += (float)(amp * e);
            }
        }

        // Breath: white noise through a one-pole low-pass, run round the loop twice so its state wraps.
        var white = new float[n];
        for (int i = 0; i < n; i++) white[i] = (float)(rnd.NextDouble() * 2 - 1);
        float a = (float)Math.Exp(-2 * Math.PI * Math.Min(loop.ResonanceHz * 4, 8000) / SampleRate), y = 0f;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                y = a * y + (1f - a) * white[i];
                if (pass == 1) breath[i] = y;
            }

        var samples = new float[n];
        float peakEnv = 0f;
        for (int i = 0; i < n; i++) peakEnv = MathF.Max(peakEnv, envelope[i]);
        peakEnv = MathF.Max(peakEnv, 1e-6f);
        for (int i = 0; i < n; i++)
        {
            // Noise rides on the firings (a hiss with each puff) with a little always there.
            float shape = 0.25f + 0.75f * envelope[i] / peakEnv;
            samples[i] = tone[i] + breath[i] * loop.Noise * 6f * shape;
        }
        RemoveDc(samples);
        Normalise(samples, loop.RmsDb);
        return samples;
    }

    private static void RemoveDc(float[] samples)
    {
        double mean = 0;
        for (int i = 0; i < samples.Length; i++) mean += samples[i];
        mean /= samples.Length;
        for (int i = 0; i < samples.Length; i++) samples[i] -= (float)mean;
    }

    /// <summary>Scales to the RMS level asked for, and below full scale at the peaks whatever that takes.</summary>
    private static void Normalise(float[] samples, float rmsDb)
    {
        double sum = 0;
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            sum += samples[i] * samples[i];
            peak = MathF.Max(peak, MathF.Abs(samples[i]));
        }
        float rms = (float)Math.Sqrt(sum / samples.Length);
        if (rms <= 0f) return;
        float gain = MathF.Pow(10f, rmsDb / 20f) / rms;
        if (peak * gain > 0.95f) gain = 0.95f / peak;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }
}

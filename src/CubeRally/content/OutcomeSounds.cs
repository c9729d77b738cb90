/*
 * Builds the win and loss clips on first use by joining short synthesised sweeps end to end, then
 * keeps each for later calls.
 */
using CubeRally.Platform.Audio;

namespace CubeRally.Content;

/// <summary>How a run's end sounds: a bright chime climbing four notes for a win, a slow falling tone for a loss.</summary>
public static class OutcomeSounds
{
    private static AudioClip? _win;
    private static AudioClip? _lose;

    public static AudioClip Win => _win ??= Join("Run Won",
        ToneSynth.Sweep("", 0.13f, 523f, 540f, 0.45f),
        ToneSynth.Sweep("", 0.13f, 659f, 680f, 0.45f),
        ToneSynth.Sweep("", 0.13f, 784f, 810f, 0.45f),
        ToneSynth.Sweep("", 0.45f, 1047f, 1100f, 0.5f));

    public static AudioClip Lose => _lose ??= Join("Run Lost",
        ToneSynth.Sweep("", 0.3f, 392f, 370f, 0.4f),
        ToneSynth.Sweep("", 0.7f, 330f, 196f, 0.4f));

    /// <summary>
    /// Needs at least one part, and the same sample rate in all, since the first part's rate is
    /// used for the whole. The samples are read and copied only when the callback runs.
    /// </summary>
    internal static AudioClip Join(string name, params AudioClip[] parts)
    {
        int total = 0;
        for (int i = 0; i < parts.Length; i++) total += parts[i].FrameCount;
        return AudioClip.Made(name, total, parts[0].SampleRate, () =>
        {
            var samples = new float[total];
            int at = 0;
            for (int i = 0; i < parts.Length; i++)
            {
                // Each part's sample count must equal its FrameCount: a surplus would overflow the
                // array and throw, a shortfall would leave zeros at the end.
                parts[i].Samples.CopyTo(samples, at);
                at += parts[i].Samples.Length;
            }
            return samples;
        });
    }
}

using CubeRally.Platform.Audio;

namespace CubeRally.Content;

/// <summary>Sounds made in code, built once per process.</summary>
public static class GameSounds
{
    private static AudioClip? _fade;
    private static AudioClip? _click;

    /// <summary>A soft airy whoosh for fades.</summary>
    public static AudioClip Fade => _fade ??= ToneSynth.Sweep("Fade", 0.9f, 220f, 520f, 0.35f, noise: 0.45f);

    public static AudioClip Click => _click ??= ToneSynth.Click("Ting");
}

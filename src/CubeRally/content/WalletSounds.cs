using CubeRally.Platform.Audio;

namespace CubeRally.Content;

/// <summary>The wallet's two sounds: a bright rising blip for a coin in, a falling one for coins out.</summary>
public static class WalletSounds
{
    private static AudioClip? _add;
    private static AudioClip? _sub;

    public static AudioClip AddCoin => _add ??= ToneSynth.Sweep("AddCoin", 0.12f, 900f, 1700f, 0.4f);

    public static AudioClip SubCoin => _sub ??= ToneSynth.Sweep("SubCoin", 0.22f, 700f, 260f, 0.4f, noise: 0.1f);
}

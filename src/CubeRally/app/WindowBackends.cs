using CubeRally.Platform.Audio;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using CubeRally.Platform.Window;

namespace CubeRally.App;

/// <summary>The desktop window's renderer, input and audio, or the reason there can be none.</summary>
public sealed class WindowBackends
{
    public required IRenderer Renderer { get; init; }
    public required IInputSource Input { get; init; }
    public required IAudioOutput Audio { get; init; }

    public static bool TryCreate(out WindowBackends? backends, out string? error)
    {
        backends = null;
        if (!DesktopBackends.TryCreateWindow(out var renderer, out var input, out var audio, out error)) return false;
        backends = new WindowBackends { Renderer = renderer, Input = input, Audio = audio };
        return true;
    }
}

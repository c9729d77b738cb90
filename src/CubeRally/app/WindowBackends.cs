using CubeRally.Platform.Audio;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;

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
        error = "The window backend is not built yet; run with --headless.";
        return false;
    }
}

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
    public required IGameWindow Window { get; init; }

    /// <summary>Opens the window as the settings left it: size, place, fullscreen and vsync; without <paramref name="withAudio"/>, the sound device was opened already.</summary>
    public static bool TryCreate(Shell.GameSettings settings, bool withAudio, out WindowBackends? backends, out string? error)
    {
        backends = null;
        var request = new DesktopBackends.WindowRequest
        {
            Width = settings.WindowWidth, Height = settings.WindowHeight, X = settings.WindowX, Y = settings.WindowY,
            Fullscreen = settings.Fullscreen, VSync = settings.VSync,
            MinWidth = Shell.GameSettings.MinWindowWidth, MinHeight = Shell.GameSettings.MinWindowHeight,
            WithAudio = withAudio,
        };
        if (!DesktopBackends.TryCreateWindow(out var renderer, out var input, out var audio, out var window, out error, request)) return false;
        backends = new WindowBackends { Renderer = renderer, Input = input, Audio = audio, Window = window };
        return true;
    }
}

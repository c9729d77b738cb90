namespace CubeRally.Platform.Host;

/// <summary>Where the window lies on the desktop and how big it is, in pixels.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height);

/// <summary>
/// The game's window as the game controls it: focus, minimised, fullscreen, vsync and its windowed
/// place. Headless hosts have a <see cref="HeadlessWindow"/>, which keeps what it is told.
/// </summary>
public interface IGameWindow
{
    bool Focused { get; }
    bool Minimised { get; }

    /// <summary>Borderless fullscreen on the monitor the window is on.</summary>
    bool Fullscreen { get; set; }

    bool VSync { get; set; }

    /// <summary>The window's place when not fullscreen (while fullscreen: where it will come back to).</summary>
    WindowPlacement Placement { get; }
}

/// <summary>The window of a host with no window: every flag is kept as set, so tests can set focus and size.</summary>
public sealed class HeadlessWindow : IGameWindow
{
    public bool Focused { get; set; } = true;
    public bool Minimised { get; set; }
    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;
    public WindowPlacement Placement { get; set; } = new(0, 0, 1280, 720);
}

using System.Numerics;
using CubeRally.Platform.Host;
using Raylib = Raylib_cs.Raylib;
using Flags = Raylib_cs.ConfigFlags;

namespace CubeRally.Platform.Window;

/// <summary>
/// The desktop window's state. Fullscreen is borderless on the window's current monitor (no mode
/// change, so switching is quick and other windows keep their place); the windowed place is
/// remembered across it.
/// </summary>
internal sealed class RaylibWindow : IGameWindow
{
    private WindowPlacement _windowed;
    private bool _vsync;

    public RaylibWindow(bool vsync)
    {
        _vsync = vsync;
        _windowed = Current();
    }

    public bool Focused => Raylib.IsWindowFocused();
    public bool Minimised => Raylib.IsWindowMinimized();

    public bool Fullscreen
    {
        get => Raylib.IsWindowState(Flags.BorderlessWindowMode);
        set
        {
            if (value == Fullscreen) return;
            if (value) _windowed = Current();
            Raylib.ToggleBorderlessWindowed();
            if (!value)
            {
                // Back to where it was: some window managers forget the place while borderless.
                Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
                Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
            }
        }
    }

    public bool VSync
    {
        get => _vsync;
        set
        {
            if (value == _vsync) return;
            _vsync = value;
            if (value) Raylib.SetWindowState(Flags.VSyncHint);
            else Raylib.ClearWindowState(Flags.VSyncHint);
            DesktopBackends.CapFrameRate(value);
        }
    }

    public WindowPlacement Placement
    {
        get
        {
            if (!Fullscreen && !Minimised) _windowed = Current();
            return _windowed;
        }
    }

    private static WindowPlacement Current()
    {
        Vector2 at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
    }
}

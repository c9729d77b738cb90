using System.Diagnostics.CodeAnalysis;
using CubeRally.Platform.Audio;
using CubeRally.Platform.Host;
using CubeRally.Platform.Input;
using Raylib = Raylib_cs.Raylib;
using Flags = Raylib_cs.ConfigFlags;

namespace CubeRally.Platform.Window;

/// <summary>Opens the desktop window and hands out its renderer, input and audio output.</summary>
public static class DesktopBackends
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string DefaultTitle = "CubeRally";

    /// <summary>
    /// Opens a resizable, vsynced window. Fails with a one-line reason (never a crash) when there
    /// is no display. Audio falls back to silence when there is no sound device. Only one window
    /// may be open at a time; disposing the renderer closes it. Benchmarks leave the frame rate uncapped.
    /// </summary>
    public static bool TryCreateWindow(
        [NotNullWhen(true)] out IRenderer? renderer,
        [NotNullWhen(true)] out IInputSource? input,
        [NotNullWhen(true)] out IAudioOutput? audio,
        [NotNullWhen(false)] out string? error,
        int width = DefaultWidth, int height = DefaultHeight, string title = DefaultTitle, bool capFrameRate = true)
    {
        renderer = null;
        input = null;
        audio = null;
        // Held until the window is up, so the display cannot reset between the check and the window.
        using var display = X11Display.Connect(out string why);
        if (display is null)
        {
            error = $"No display to open the window on ({why}). Run it on a desktop, under a virtual display (xvfb-run -a cuberally ...), or with --headless.";
            return false;
        }
        if (Raylib.IsWindowReady())
        {
            error = "A window is already open.";
            return false;
        }

        // raylib logs to standard output, which the game keeps for its own lines.
        Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        Raylib.SetConfigFlags(capFrameRate ? Flags.ResizableWindow | Flags.VSyncHint : Flags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        display.Dispose();
        if (!Raylib.IsWindowReady())
        {
            error = "The window could not be opened (no usable OpenGL 3.3 context).";
            return false;
        }
        // Escape is a game key (pause), not a way out.
        Raylib.SetExitKey(Raylib_cs.KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        // Vsync may be ignored (virtual displays); the frame cap keeps the loop from spinning.
        Raylib.SetTargetFPS(!capFrameRate ? 0 : hz > 0 ? hz : 60);

        renderer = new RaylibRenderer();
        input = new RaylibInput();
        audio = OpenAudio();
        error = null;
        return true;
    }

    private static IAudioOutput OpenAudio()
    {
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        // With no sound card the device stays unready and every later call would be a no-op.
        if (!Raylib.IsAudioDeviceReady()) return new SilentAudioOutput();
        return new RaylibAudioOutput();
    }
}

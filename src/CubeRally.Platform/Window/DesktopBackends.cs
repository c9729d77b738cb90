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
        => TryCreateWindow(out renderer, out input, out audio, out _, out error, new WindowRequest
        {
            Width = width, Height = height, Title = title, VSync = capFrameRate, MinWidth = 320, MinHeight = 180,
        });

    /// <summary>What the game asks of its window when it opens.</summary>
    public sealed record WindowRequest
    {
        public int Width { get; init; } = DefaultWidth;
        public int Height { get; init; } = DefaultHeight;
        public string Title { get; init; } = DefaultTitle;
        /// <summary>Null lets the system place the window.</summary>
        public int? X { get; init; }
        public int? Y { get; init; }
        public bool Fullscreen { get; init; }
        /// <summary>Off also leaves the frame rate uncapped (benchmarks).</summary>
        public bool VSync { get; init; } = true;
        public int MinWidth { get; init; } = 800;
        public int MinHeight { get; init; } = 600;
        /// <summary>Off leaves the sound device to <see cref="OpenAudio"/>, opened beforehand; the window then hands out silence.</summary>
        public bool WithAudio { get; init; } = true;
    }

    /// <summary>As above, with the window's own controls (focus, fullscreen, vsync, its place).</summary>
    public static bool TryCreateWindow(
        [NotNullWhen(true)] out IRenderer? renderer,
        [NotNullWhen(true)] out IInputSource? input,
        [NotNullWhen(true)] out IAudioOutput? audio,
        [NotNullWhen(true)] out IGameWindow? window,
        [NotNullWhen(false)] out string? error,
        WindowRequest request)
    {
        window = null;
        int width = request.Width, height = request.Height;
        string title = request.Title;
        bool capFrameRate = request.VSync;
        renderer = null;
        input = null;
        audio = null;
        // Held until the window is up, so the display cannot reset between the check and the window.
        using var display = X11Display.Connect(out string why);
        if (display is null)
        {
            error = NoDisplay(why);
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
        Raylib.SetWindowMinSize(request.MinWidth, request.MinHeight);
        if (request.X is { } x && request.Y is { } y && OnSomeMonitor(x, y)) Raylib.SetWindowPosition(x, y);
        CapFrameRate(capFrameRate);

        renderer = new RaylibRenderer();
        window = new RaylibWindow(capFrameRate);
        if (request.Fullscreen) window.Fullscreen = true;
        input = new RaylibInput();
        audio = request.WithAudio ? OpenAudio() : new SilentAudioOutput();
        error = null;
        return true;
    }

    /// <summary>
    /// Vsync may be ignored (virtual displays); a cap at the monitor's rate keeps the loop from
    /// spinning. Without vsync the frame rate is left free.
    /// </summary>
    internal static void CapFrameRate(bool vsync)
    {
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(!vsync ? 0 : hz > 0 ? hz : 60);
    }

    /// <summary>A remembered place is used only if its top-left corner still lies on a monitor.</summary>
    private static bool OnSomeMonitor(int x, int y)
    {
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (x >= at.X && y >= at.Y && x < at.X + w - 40 && y < at.Y + h - 40) return true;
        }
        return false;
    }

    /// <summary>
    /// Readies the process for its window: the window's input method is given an empty compose table
    /// (see <see cref="ComposeTable"/>). Call first, on the main thread, before the game starts other threads.
    /// </summary>
    public static void PrepareProcess() => ComposeTable.LeaveEmpty();

    /// <summary>
    /// A connection to the display, held until disposed, so a window can be opened later (a virtual display
    /// resets when its last client leaves); null with the reason, as the window would give it, when none answers.
    /// </summary>
    public static IDisposable? HoldDisplay(out string? error)
    {
        var display = X11Display.Connect(out string why);
        error = display is null ? NoDisplay(why) : null;
        return display;
    }

    private static string NoDisplay(string why) =>
        $"No display to open the window on ({why}). Run it on a desktop, under a virtual display (xvfb-run -a cuberally ...), or with --headless.";

    /// <summary>
    /// Starts rasterising the game's faces on a worker now; the window's renderer, made later, takes them
    /// over, so the first text drawn need not wait for them.
    /// </summary>
    public static void PrepareFonts()
    {
        // raylib logs to standard output, which the game keeps for its own lines.
        Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        FontSet.PrepareEarly();
    }

    /// <summary>
    /// The sound device, or silence when there is none. It needs no window, so it can open before one
    /// (and on another thread than the window's, as long as only one thread uses it at a time).
    /// </summary>
    public static IAudioOutput OpenAudio()
    {
        // raylib logs to standard output, which the game keeps for its own lines.
        Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        // With no sound card the device stays unready and every later call would be a no-op.
        if (!Raylib.IsAudioDeviceReady()) return new SilentAudioOutput();
        return new RaylibAudioOutput();
    }
}

using System.Runtime.InteropServices;

namespace CubeRally.Platform.Window;

/// <summary>
/// Asks the X server whether a display can be opened. Opening a window without one
/// crashes inside the native library, beyond the reach of any exception handler.
/// </summary>
internal static partial class X11Display
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>True when a display answers; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool IsAvailable(out string reason)
    {
        using var connection = Connect(out reason);
        return connection is not null;
    }

    /// <summary>
    /// A connection to the display, or null with <paramref name="reason"/> saying why there is none.
    /// Hold it until the window is open: a virtual display resets itself when its last client
    /// leaves, and a window opened during that reset finds no display; the native library then
    /// goes on without its GL entry points and crashes.
    /// </summary>
    public static Connection? Connect(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return new Connection(IntPtr.Zero);
        try
        {
            string? name = Environment.GetEnvironmentVariable("DISPLAY");
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            // Another program may just have been the last client to leave (one run of the game right
            // after another); give a named display a second to come back from its reset.
            for (int attempt = 0; display == IntPtr.Zero && !string.IsNullOrEmpty(name) && attempt < 20; attempt++)
            {
                Thread.Sleep(50);
                display = XOpenDisplay(IntPtr.Zero);
            }
            if (display == IntPtr.Zero)
            {
                reason = string.IsNullOrEmpty(name) ? "DISPLAY is not set" : $"the display '{name}' cannot be opened";
                return null;
            }
            return new Connection(display);
        }
        catch (DllNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is unusable";
            return null;
        }
    }

    /// <summary>An open display connection; disposing it closes it.</summary>
    public sealed class Connection : IDisposable
    {
        private IntPtr _display;

        internal Connection(IntPtr display) => _display = display;

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }
}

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
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            string? name = Environment.GetEnvironmentVariable("DISPLAY");
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            // A virtual display resets itself for a moment after its last client leaves (one run of
            // the game right after another); give a named display a second before giving up.
            for (int attempt = 0; display == IntPtr.Zero && !string.IsNullOrEmpty(name) && attempt < 20; attempt++)
            {
                Thread.Sleep(50);
                display = XOpenDisplay(IntPtr.Zero);
            }
            if (display == IntPtr.Zero)
            {
                reason = string.IsNullOrEmpty(name) ? "DISPLAY is not set" : $"the display '{name}' cannot be opened";
                return false;
            }
            XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is unusable";
            return false;
        }
    }
}

using System.Runtime.InteropServices;
using CubeRally.Platform.Window;
using Xunit;

namespace CubeRally.Tests.Window;

/// <summary>Why window tests cannot run here, or null when a display answers.</summary>
internal static partial class DisplayCheck
{
    private static readonly Lazy<string?> Reason = new(Check);

    public static string? SkipReason => Reason.Value;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    private static string? Check()
    {
        if (!X11Display.IsAvailable(out string why)) return $"no display ({why}); run the tests under xvfb-run to include the window";
        // A virtual display resets itself when its last client leaves, refusing connections for a
        // moment; each test opens and closes a window, so one connection stays open for the whole run.
        XOpenDisplay(IntPtr.Zero);
        return null;
    }
}

/// <summary>A test that opens the real window; skipped, with the reason, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayCheck.SkipReason is { } why) Skip = why;
    }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DisplayCheck.SkipReason is { } why) Skip = why;
    }
}

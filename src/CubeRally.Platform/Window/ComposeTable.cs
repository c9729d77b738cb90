using System.Runtime.InteropServices;

namespace CubeRally.Platform.Window;

/// <summary>
/// The game reads keys, never typed text, so the window's input method needs no compose table (the
/// sequences that build accented letters from several keys). The X library still reads the locale's
/// table when the window opens, thousands of lines parsed a character at a time, which is about a
/// sixth of a bare window's launch; an empty table, named before the window opens, skips that. Key
/// presses reach the game as before. A table named in the environment already is left alone.
/// </summary>
internal static partial class ComposeTable
{
    private const string Variable = "XCOMPOSEFILE";

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// Call on the main thread before any other thread of the game starts: the C library's environment
    /// is not safe to change while another thread reads it.
    /// </summary>
    public static void LeaveEmpty()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        try
        {
            SetEnv(Variable, "/dev/null", overwrite: 0);
        }
        catch (DllNotFoundException)
        {
            // No C library by that name: the table is read as before.
        }
        catch (EntryPointNotFoundException)
        {
        }
    }
}

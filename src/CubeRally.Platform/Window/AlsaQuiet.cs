using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CubeRally.Platform.Window;

/// <summary>
/// The sound library prints a screenful of lines to standard error while it looks for a sound card
/// on a machine that has none. The game handles a missing device itself (it runs silent), so that
/// noise is switched off before the device is opened.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    // The library calls this with a format and variable arguments; the fixed ones are all it reads.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(&Ignore);
        }
        catch (DllNotFoundException)
        {
            // No ALSA at all: nothing will print.
        }
        catch (EntryPointNotFoundException)
        {
        }
    }
}

using System.Runtime.InteropServices;

namespace CubeRally.Platform.Window;

/// <summary>
/// Gives the memory the C heap holds free back to the system. Uploads are staged in native buffers,
/// and the driver keeps its own copy of every buffer; once freed, that memory mostly sits in the
/// middle of the heap, where the C library keeps it resident until asked. Linux's C library only;
/// elsewhere this does nothing.
/// </summary>
public static class NativeHeap
{
    private const int MmapThreshold = -3;
    private const int LargeBlock = 128 * 1024;

    [DllImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>
    /// From here on every block of 128 KiB or more gets a mapping of its own, given back the moment
    /// it is freed. Left to itself, the C library raises that size after the first large free, so
    /// the staging buffers and the driver's copies that come later land in the heap and stay resident
    /// after they are freed (about 4 MiB in the hub). Call once, at launch.
    /// </summary>
    public static void GiveLargeBlocksTheirOwnMappings()
    {
        if (_unavailable) return;
        try
        {
            MallOpt(MmapThreshold, LargeBlock);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    /// <summary>A millisecond or two: call it after a large free, not every frame.</summary>
    public static void GiveBackFreed()
    {
        if (_unavailable) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (no such call): memory stays as the library keeps it.
            _unavailable = true;
        }
    }
}

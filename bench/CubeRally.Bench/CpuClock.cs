using System.Runtime.InteropServices;

namespace CubeRally.Bench;

/// <summary>CPU time used so far, in ms: by the whole process (the rasteriser's threads too) or by the calling thread alone.</summary>
internal static class CpuClock
{
    private const int ProcessCpuTimeId = 2, ThreadCpuTimeId = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    public static double ProcessMs() => Read(ProcessCpuTimeId);

    public static double ThreadMs() => Read(ThreadCpuTimeId);

    private static double Read(int clock)
    {
        ClockGetTime(clock, out var t);
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }
}

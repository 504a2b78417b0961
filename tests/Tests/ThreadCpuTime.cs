using System.Runtime.InteropServices;

namespace Tests;

/// <summary>
/// The CPU time the calling thread has used so far: what a piece of main-thread work costs, whatever
/// else the machine runs meanwhile (other suites, other processes). Wall time where the platform has no
/// thread clock.
/// </summary>
static class ThreadCpuTime
{
    const int ClockThreadCpuTimeId = 3;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    static readonly System.Diagnostics.Stopwatch Wall = System.Diagnostics.Stopwatch.StartNew();

    public static double Milliseconds()
    {
        if (OperatingSystem.IsLinux() && ClockGetTime(ClockThreadCpuTimeId, out var t) == 0) return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
        return Wall.Elapsed.TotalMilliseconds;
    }
}

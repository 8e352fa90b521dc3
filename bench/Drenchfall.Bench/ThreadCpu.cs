using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Drenchfall.Bench;

/// <summary>
/// CPU time of the calling thread, which leaves out the time the thread waited while other
/// programs had the core: on a loaded machine it ranks work far more steadily than the wall clock.
/// Linux only (clock_gettime); elsewhere it falls back to the wall clock.
/// </summary>
public static partial class ThreadCpu
{
    private const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Milliseconds of CPU this thread has used so far.</summary>
    public static double Ms()
    {
        if (OperatingSystem.IsLinux() && ClockGetTime(ClockThreadCpuTime, out var t) == 0) return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
        return Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
    }
}

using System.Diagnostics;

namespace Drenchfall.Bench;

/// <summary>
/// Warm-up until the JIT has settled: frames measured before the runtime has replaced its quick
/// first code with optimised code mostly measure the compiler (on one core the runtime waits about
/// ten times longer before it recompiles hot methods). A frame benchmark runs its work through
/// <see cref="Warm"/> first, on throwaway state, and measures fresh state afterwards.
/// </summary>
public static class JitSettle
{
    /// <summary>The JIT counts as settled once no method has been compiled for this long (wall clock).</summary>
    public const double QuietSeconds = 2.5;
    public const double MaxSeconds = 40;

    /// <summary>Runs <paramref name="frame"/> at least <paramref name="minFrames"/> times and until nothing was compiled for <see cref="QuietSeconds"/>.</summary>
    public static (int Frames, double Seconds, bool Settled) Warm(Func<bool> frame, int minFrames = 300)
    {
        var clock = Stopwatch.StartNew();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        double lastCompile = 0;
        int n = 0;
        while (n < minFrames || clock.Elapsed.TotalSeconds - lastCompile < QuietSeconds)
        {
            if (clock.Elapsed.TotalSeconds > MaxSeconds) return (n, clock.Elapsed.TotalSeconds, false);
            if (!frame()) break;
            n++;
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled) { compiled = now; lastCompile = clock.Elapsed.TotalSeconds; }
        }
        return (n, clock.Elapsed.TotalSeconds, clock.Elapsed.TotalSeconds - lastCompile >= QuietSeconds);
    }

    /// <summary>As <see cref="Warm(Func{bool}, int)"/> for work that never runs out.</summary>
    public static (int Frames, double Seconds, bool Settled) Warm(Action frame, int minFrames = 300)
        => Warm(() => { frame(); return true; }, minFrames);

    /// <summary>The line every frame benchmark prints about its warm-up.</summary>
    public static void Report(string what, (int Frames, double Seconds, bool Settled) w)
        => Console.WriteLine(w.Settled
            ? $"  JIT settled after {w.Frames} warm-up frames of {what} ({w.Seconds:0.0} s, nothing compiled in the last {QuietSeconds} s)"
            : $"  JIT NOT settled after {w.Frames} warm-up frames of {what} ({w.Seconds:0.0} s): figures include compiling");
}

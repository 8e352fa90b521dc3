using System.Globalization;

namespace Drenchfall.Bench;

/// <summary>
/// The busiest level with the stream on the whole time, headless: the nozzle sweeps the track so the
/// water reaches every piece, and the player cannot lose. Milliseconds per full frame (physics,
/// particles, game code) and bytes per frame, measured on a fresh run once the JIT has settled.
/// Usage: Drenchfall.Bench water [LEVEL]
/// </summary>
public sealed class WaterBench : IBenchCase
{
    /// <summary>A level that ranked among the costliest in every "levels stream" ranking here (the top dozen lie within the noise).</summary>
    public const int DefaultLevel = 23;

    public string Name => "water";
    public string Description => $"level {DefaultLevel} (or the level given) with the stream always on: ms per frame and bytes per frame";

    public void Run(string[] args)
    {
        int level = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : DefaultLevel;
        LevelPlay.WarmJit(PlayMode.Stream, level);
        using var run = new LevelPlay(level, PlayMode.Stream).PlayOut();
        FrameStats.Print($"level {level}, stream on", run.Ms, run.Bytes, run.Ms.Count);
        Console.WriteLine($"  thread CPU {run.CpuMs / run.Ms.Count:0.000} ms per frame (the wall clock less time other programs had the core)");
        Console.WriteLine($"  frames that allocated: {run.AllocatingFrames} of {run.Ms.Count}, largest {run.LargestFrameBytes} B; inside the Jitter2 step {run.JitterBytes} B in all; methods compiled while measuring {run.CompiledWhileMeasured}");
        if (run.Allocations.Count > 0) Console.WriteLine($"  allocating frames (frame: bytes){(run.EndedAt >= 0 ? $", the level ended at frame {run.EndedAt}" : "")}: {string.Join(", ", run.Allocations.Select(a => $"{a.Frame}: {a.Bytes}"))}");
    }
}

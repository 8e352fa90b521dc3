using System.Globalization;

namespace Drenchfall.Bench;

/// <summary>
/// The whole headless frame of a late level played by the autopilot: input, physics, particles,
/// the game's behaviours, tweens and the interface's draw list, from the press of play to a second
/// after the level ends (the end-of-level frames count). The JIT is settled on throwaway runs first
/// and the level is then played fresh; the bytes are every allocation of the frame on this thread,
/// with Jitter2's own share named apart.
/// With "idle" the octopus never sprays and rides into the first red piece: the lose path, crash view and lose screen included.
/// Usage: Drenchfall.Bench frame [LEVEL] [RUNS] [idle]; pin it with <c>taskset -c N</c> for the one-core figure.
/// </summary>
public sealed class FrameBench : IBenchCase
{
    /// <summary>
    /// A late level that ranked among the costliest in every "levels" ranking of autopilot runs here
    /// (the costliest dozen lie within the noise of a shared machine, so the top spot changes).
    /// </summary>
    public const int DefaultLevel = 69;

    public string Name => "frame";
    public string Description => $"whole headless frame of level {DefaultLevel} (or the one given) played by the autopilot to its end";

    public void Run(string[] args)
    {
        var mode = args.Length > 2 && args[2] == "idle" ? PlayMode.Idle : PlayMode.Autopilot;
        if (args.Length > 2 && mode != PlayMode.Idle) throw new ArgumentException($"frame: the third argument may only be \"idle\", not \"{args[2]}\"");
        int level = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : DefaultLevel;
        int runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        LevelPlay.WarmJit(mode, level);
        for (int r = 0; r < runs; r++)
        {
            using var run = new LevelPlay(level, mode, seed: 7 + r).PlayOut();
            FrameStats.Print($"level {level} autopilot{(mode == PlayMode.Idle ? " idle" : "")}, run {r + 1} ({run.Outcome})", run.Ms, run.Bytes, run.Ms.Count);
            Console.WriteLine($"  thread CPU {run.CpuMs / run.Ms.Count:0.000} ms per frame (the wall clock less time other programs had the core)");
            Console.WriteLine($"  frames that allocated: {run.AllocatingFrames} of {run.Ms.Count}, largest {run.LargestFrameBytes} B at frame {run.LargestFrameAt}; inside the Jitter2 step {run.JitterBytes} B in all; methods compiled while measuring {run.CompiledWhileMeasured}");
            if (run.Allocations.Count > 0) Console.WriteLine($"  allocating frames (frame: bytes){(run.EndedAt >= 0 ? $", the level ended at frame {run.EndedAt}" : "")}: {string.Join(", ", run.Allocations.Select(a => $"{a.Frame}: {a.Bytes}"))}");
        }
    }
}

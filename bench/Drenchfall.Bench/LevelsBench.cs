using System.Globalization;

namespace Drenchfall.Bench;

/// <summary>
/// Ranks every level by the settled CPU cost of its headless frames, to find the busiest one:
/// each level is played twice, the second time measured (the autopilot from play to the end of the level, or the stream on
/// for ten seconds) after the JIT settled, and the ten costliest are listed.
/// Usage: Drenchfall.Bench levels [autopilot|stream] [FIRST LAST]
/// </summary>
public sealed class LevelsBench : IBenchCase
{
    public string Name => "levels";
    public string Description => "every level played once, settled: the costliest frames first (autopilot or stream)";

    public void Run(string[] args)
    {
        var mode = args.Length > 0 && args[0] == "stream" ? PlayMode.Stream : PlayMode.Autopilot;
        int first = args.Length > 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        int last = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 100;
        LevelPlay.WarmJit(mode, 30, 97);
        var rows = new List<(int Level, double Cpu, double Median, double Mean, double P99, int Frames, string Outcome)>();
        for (int level = first; level <= last; level++)
        {
            // Once to compile what is new in this level (its pieces' first uses), then measured.
            new LevelPlay(level, mode, seed: 3).PlayOut().Dispose();
            using var run = new LevelPlay(level, mode).PlayOut();
            var sorted = run.Ms.ToArray();
            Array.Sort(sorted);
            double Pct(double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
            rows.Add((level, run.CpuMs / Math.Max(1, run.Ms.Count), Pct(0.5), run.MeanMs(), Pct(0.99), run.Ms.Count, run.Outcome ?? "played"));
        }
        // By the thread's CPU time per frame: on a shared machine the wall clock also counts the time
        // other programs had the core.
        rows.Sort((a, b) => b.Cpu.CompareTo(a.Cpu));
        Console.WriteLine($"  {rows.Count} levels, {mode.ToString().ToLowerInvariant()} runs; costliest first:");
        for (int i = 0; i < Math.Min(10, rows.Count); i++)
        {
            var r = rows[i];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {i + 1,2}. level {r.Level,3}: CPU {r.Cpu:0.000} ms per frame; wall clock median {r.Median:0.000} ms, mean {r.Mean:0.000} ms, p99 {r.P99:0.000} ms over {r.Frames} frames ({r.Outcome})"));
        }
        double all = 0;
        foreach (var r in rows) all += r.Cpu;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  CPU per frame over all levels {all / rows.Count:0.000} ms; busiest level {rows[0].Level}"));
    }
}

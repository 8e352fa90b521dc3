using System.Diagnostics;
using System.Globalization;
using Drenchfall.Engine;

namespace Drenchfall.Bench;

/// <summary>
/// What saving costs the game's frame: the frame that wins a level (it saves the progress and the
/// coins) with the saved game on disk against the same frame with it in memory, runs of the two taken
/// in turn, and the setters of the two stores (four changes at a time, as a level's end makes).
/// Usage: Drenchfall.Bench saves [LEVEL] [RUNS]; pin it with <c>taskset -c N</c>.
/// </summary>
public sealed class SavesBench : IBenchCase
{
    public string Name => "saves";
    public string Description => $"the frame that wins level {FrameBench.DefaultLevel} (or the one given) and the setters, saved game on disk against in memory";

    public void Run(string[] args)
    {
        int level = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : FrameBench.DefaultLevel;
        int runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 7;
        LevelPlay.WarmJit(PlayMode.Autopilot, level);
        var end = new[] { new List<double>(), new List<double>() };
        var endBytes = new[] { new List<long>(), new List<long>() };
        var sets = new[] { new List<double>(), new List<double>() };
        for (int r = 0; r < runs; r++)
        {
            for (int k = 0; k < 2; k++)
            {
                bool onDisk = k == 0;
                using (var run = new LevelPlay(level, PlayMode.Autopilot, seed: 7 + r, savedGameOnDisk: onDisk).PlayOut())
                {
                    if (run.Outcome != "won" || run.EndFrame < 0) throw new InvalidOperationException($"saves: level {level} was {run.Outcome} on run {r + 1}, not won");
                    end[k].Add(run.Ms[run.EndFrame]);
                    endBytes[k].Add(run.Allocations.Find(a => a.Frame == run.EndFrame).Bytes);
                }
                sets[k].Add(SetterMicroseconds(onDisk));
            }
        }
        for (int k = 0; k < 2; k++)
        {
            Console.WriteLine($"saved game {(k == 0 ? "on disk  " : "in memory")}: winning frame median {Median(end[k]):0.000} ms (of {runs} runs: {string.Join(", ", end[k].Select(x => x.ToString("0.000", CultureInfo.InvariantCulture)))}), "
                + $"{endBytes[k].Max()} B at most; four changes {Median(sets[k]):0.00} us (median of the runs' means)");
        }
        Console.WriteLine($"  on disk / in memory: winning frame {Median(end[0]) / Median(end[1]):0.00} x, four changes {Median(sets[0]) / Median(sets[1]):0.00} x");
    }

    /// <summary>The mean time of four changes (two numbers, a text twice) over 500 rounds, the writer thread working beside them.</summary>
    private static double SetterMicroseconds(bool onDisk)
    {
        var folder = Path.Combine(Path.GetTempPath(), "drenchfall-bench-" + Guid.NewGuid().ToString("N"));
        using var world = new GameWorld(1) { LogSink = new MemoryLogSink() };
        IPreferenceStore store = onDisk ? new FilePreferenceStore(folder) : new MemoryPreferenceStore();
        try
        {
            double total = 0;
            for (int i = -100; i < 500; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                store.SetInt("Coin", i);
                store.SetInt("Level", i);
                store.SetString("Stamp", "a");
                store.SetString("Stamp", "b");
                if (i >= 0) total += Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                if ((i & 31) == 0) Thread.Sleep(1); // the writer has time to write now and then
            }
            return total / 500;
        }
        finally
        {
            (store as IDisposable)?.Dispose();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static double Median(List<double> xs)
    {
        var sorted = xs.OrderBy(x => x).ToArray();
        return sorted[sorted.Length / 2];
    }
}

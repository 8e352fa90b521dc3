using System.Diagnostics;
using System.Globalization;
using Drenchfall.Game.Tests;

// Prints one line per run ("level seed fps outcome seconds") and a won/played total.
// --upgrades N (anywhere) plays with the tank's volume and refill upgraded to level N (default 1).
int upgrades = 1;
int at = Array.IndexOf(args, "--upgrades");
if (at >= 0)
{
    if (at + 1 >= args.Length || !int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out upgrades) || upgrades < 1)
    {
        Console.Error.WriteLine("LevelSweep: --upgrades needs a whole number of 1 or more");
        return 2;
    }
    args = args.Where((_, i) => i != at && i != at + 1).ToArray();
}
if (args.Length < 4)
{
    Console.Error.WriteLine("usage: LevelSweep FIRST LAST SEEDS FPS [trace [FILE]] [--upgrades N]   (SEEDS and FPS comma-separated, e.g. 11 100 1,2 30,60)");
    return 2;
}
int first = int.Parse(args[0], CultureInfo.InvariantCulture), last = int.Parse(args[1], CultureInfo.InvariantCulture);
int[] seeds = Array.ConvertAll(args[2].Split(','), s => int.Parse(s, CultureInfo.InvariantCulture));
int[] rates = Array.ConvertAll(args[3].Split(','), s => int.Parse(s, CultureInfo.InvariantCulture));
int played = 0, won = 0;
for (int level = first; level <= last; level++)
    foreach (int fps in rates)
        foreach (int seed in seeds)
        {
            var sw = Stopwatch.StartNew();
            if (args.Length > 4 && args[4] == "trace")
            {
                // The run's frame-by-frame fingerprint, to compare a repeat (in this or another process) against.
                var frames = RepeatableRun.Trace(level, seed, 1f / fps, 45f);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level} {seed} {fps} trace {frames.Count} frames {RepeatableRun.Fingerprint(frames)}"));
                if (args.Length > 5) File.WriteAllLines(args[5], frames);
                continue;
            }
            string outcome = WaterAutopilotRun.Play(level, seed, 1f / fps, upgrades);
            played++;
            if (outcome == "won") won++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level} {seed} {fps} {outcome} {sw.Elapsed.TotalSeconds:0.0}s"));
        }
Console.WriteLine($"won {won}/{played}");
return won == played ? 0 : 1;

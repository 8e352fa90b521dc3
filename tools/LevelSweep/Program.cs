/*
 * Plays a range of levels with the autopilot, one run for each level, frame rate and seed, and
 * reports how many were won. The arguments are sorted into options and positional values and
 * checked before the first run, so bad input ends in Fail with exit code 2 and nothing played.
 * Each run gets its upgrade levels from --upgrades or from SweepProfiles, and its outcome is
 * counted in total and per block of ten levels. The exit code is 0 when all counted runs were won
 * and 1 otherwise. In trace mode runs are fingerprinted instead of counted, so the summary is
 * skipped and the code is 0.
 */
using System.Diagnostics;
using System.Globalization;
using Drenchfall.Engine;
using Drenchfall.Game;
using Drenchfall.Game.Tests;

// Prints one line per run ("level seed fps outcome seconds"), the win rate of every block of ten
// levels and a won/played total.
const string Usage = "usage: LevelSweep FIRST LAST SEEDS FPS [--profile fresh|earned|high | --upgrades N] [--handicap DELAY,AIM] [trace [FILE]]\n"
    + "  SEEDS and FPS comma-separated, e.g. 11 100 1,2 30,60\n"
    + "  --profile   upgrades bought before each run: fresh (none, the default), earned (what a player who won every\n"
    + "              level before would have bought from the level rewards alone, in turn on volume, refill and\n"
    + "              offline earnings) or high (volume and refill at 40)\n"
    + "  --upgrades  plays with the tank's volume and refill upgraded to level N (1 or more)\n"
    + "  --handicap  the autopilot reacts DELAY seconds late and aims AIM times worse, e.g. 0.5,6";
var positional = new List<string>();
string profile = "fresh";
int upgrades = 0;
float delay = 0f, aimScale = 1f;
bool handicapped = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--profile" when i + 1 < args.Length:
            profile = args[++i];
            if (profile is not ("fresh" or "earned" or "high")) return Fail($"--profile: '{profile}' is not fresh, earned or high");
            break;
        case "--handicap" when i + 1 < args.Length:
            var parts = args[++i].Split(',');
            // Invariant culture keeps the dot as decimal mark, so the comma is free to split:
            // "0.5,6" gives delay 0.5 and aimScale 6.
            if (parts.Length != 2 || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out delay)
                || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out aimScale) || delay < 0f || delay > 2f || aimScale < 0f)
                return Fail($"--handicap: '{args[i]}' is not DELAY,AIM (seconds 0 to 2, a factor 0 or more)");
            handicapped = true;
            break;
        case "--upgrades" when i + 1 < args.Length:
            // NumberStyles.None takes digits alone, so "+5", "-1" and " 5" are refused.
            if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out upgrades) || upgrades < 1)
                return Fail($"--upgrades: '{args[i]}' is not a whole number of 1 or more");
            break;
        // Reached when the option is the last argument, since the guarded cases above take it
        // whenever a value follows.
        case "--profile" or "--handicap" or "--upgrades":
            return Fail($"{args[i]} needs a value");
        // Positional values keep their order here, so options may stand before, between or after
        // them.
        default:
            positional.Add(args[i]);
            break;
    }
}
if (positional.Count < 4) return Fail(null);
// Looks in args because profile is "fresh" by default, which would hide an explicit "--profile
// fresh".
if (upgrades > 0 && Array.IndexOf(args, "--profile") >= 0) return Fail("--upgrades and --profile both set the upgrades: give one");
if (!TryInt(positional[0], out int first) || !TryInt(positional[1], out int last) || first < 1 || last < first)
    return Fail($"FIRST LAST: '{positional[0]} {positional[1]}' is not a range of levels");
if (!TryList(positional[2], out int[] seeds)) return Fail($"SEEDS: '{positional[2]}' is not a comma-separated list of numbers");
// A rate below 1 is refused because the runs step by 1f / fps seconds.
if (!TryList(positional[3], out int[] rates) || Array.Exists(rates, r => r < 1)) return Fail($"FPS: '{positional[3]}' is not a comma-separated list of frame rates");

int played = 0, won = 0;
// Sorted, so the summary lists the blocks in level order whatever order they were filled in.
var blockPlayed = new SortedDictionary<int, int>();
var blockWon = new SortedDictionary<int, int>();
for (int level = first; level <= last; level++)
    foreach (int fps in rates)
        foreach (int seed in seeds)
        {
            var sw = Stopwatch.StartNew();
            if (positional.Count > 4 && positional[4] == "trace")
            {
                // The run's frame-by-frame fingerprint, to compare a repeat (in this or another process) against.
                var frames = RepeatableRun.Trace(level, seed, 1f / fps, 45f);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level} {seed} {fps} trace {frames.Count} frames {RepeatableRun.Fingerprint(frames)}"));
                // WriteAllLines replaces the file, so after several runs it holds the frames of
                // the last one.
                if (positional.Count > 5) File.WriteAllLines(positional[5], frames);
                continue;
            }
            // --upgrades 5 gives (5, 5, 1). The earned profile at level 3 gives (2, 2, 1): two
            // rewards of 100 coins each buy one upgrade at price 100, volume first, then refill.
            var (volume, refill, offline) = upgrades > 0 ? (upgrades, upgrades, 1) : SweepProfiles.Upgrades(profile, level);
            int lv = level;
            string outcome = WaterAutopilotRun.Play(level, seed, 1f / fps,
                prepare: w =>
                {
                    var prefs = w.RequireService<IPreferenceStore>();
                    prefs.SetInt(MyGameData.PREF_WATER_VOLUME_LEVEL, volume);
                    prefs.SetInt(MyGameData.PREF_WATER_RECOVER_LEVEL, refill);
                    prefs.SetInt(MyGameData.PREF_OFFLINE_MONEY_LEVEL, offline);
                },
                tune: handicapped ? p => { p.reactionDelay = delay; p.aimErrorScale = aimScale; } : null);
            played++;
            // Levels 1 to 10 fall in block 0 and level 11 starts block 1.
            int block = (lv - 1) / 10;
            blockPlayed[block] = blockPlayed.GetValueOrDefault(block) + 1;
            if (outcome == "won")
            {
                won++;
                blockWon[block] = blockWon.GetValueOrDefault(block) + 1;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level} {seed} {fps} {outcome} {sw.Elapsed.TotalSeconds:0.0}s"));
        }
if (played == 0) return 0;
if (upgrades > 0) profile = $"upgrades {upgrades}";
string who = handicapped ? string.Create(CultureInfo.InvariantCulture, $"handicap {delay:0.##} s late, aim x{aimScale:0.##}") : "full autopilot";
Console.WriteLine($"profile {profile}, {who}");
// A block has an entry only once a run was played in it, so n is at least 1. The label names the
// whole block: a sweep of level 15 alone prints 11-20.
foreach (var (block, n) in blockPlayed)
{
    int w = blockWon.GetValueOrDefault(block);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"levels {block * 10 + 1,3}-{block * 10 + 10,3}: won {w,3}/{n,3} = {100.0 * w / n,5:0.0} %"));
}
Console.WriteLine($"won {won}/{played}");
return won == played ? 0 : 1;

static bool TryInt(string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

// An item that is no number, as in "1,,2", stops the parse with false, and values is then only
// partly filled.
static bool TryList(string s, out int[] values)
{
    var parts = s.Split(',');
    values = new int[parts.Length];
    for (int i = 0; i < parts.Length; i++)
        if (!TryInt(parts[i], out values[i])) return false;
    return parts.Length > 0;
}

// Writes to the error stream, which keeps standard output to results; a null problem prints the
// usage alone.
static int Fail(string? problem)
{
    if (problem != null) Console.Error.WriteLine(problem);
    Console.Error.WriteLine(Usage);
    return 2;
}

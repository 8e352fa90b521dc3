/*
 * Runs the whole game in process through Program.Run and judges it only by what it leaves on disk.
 * The parsed command line points the run at a private data folder, where it writes drenchfall.log
 * and prefs.json. The test reads the order of events from the log, then checks the diamond count
 * logged there against the stored preference.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Drenchfall.Tests;

/// <summary>The bonus visit end to end: the executable, headless, on autoplay, from a fresh data folder.</summary>
public sealed class BonusVisitRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each seed, so no run sees the log or preferences of another.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenchfall-bonus-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a run that failed before creating the
        // folder does not fail again here.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Winning_level_4_plays_the_bonus_visit_credits_diamonds_and_goes_on_at_level_5(int seed)
    {
        var (options, _) = new CommandLine().Read(
            new[] { "--headless", "--exit-after", "70", "--data-dir", dataDir, "--seed", seed.ToString(), "--level", "4", "--autoplay" },
            TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, Program.Run(options!));

        // Drops the leading time and level from each line and keeps three kinds of message, so
        // that the fixed positions in visit hold whatever else is logged between them.
        var lines = File.ReadAllLines(Path.Combine(dataDir, "drenchfall.log"))
            .Select(l => Regex.Replace(l, @"^\S+ \[\w+\] ", ""))
            .Where(l => l.StartsWith("Scene '") || l.StartsWith("Level ") || l.StartsWith("Bonus level"))
            .ToList();
        int won = lines.IndexOf("Level 4 won");
        Assert.True(won >= 0, "level 4 was not won: " + string.Join(" | ", lines));
        var visit = lines.Skip(won + 1).Take(5).ToList();
        Assert.Equal("Scene 'MyGameBonus' loaded", visit[0]);
        Assert.Matches(@"^Bonus level started \(track [123]\)$", visit[1]);
        var ended = Regex.Match(visit[2], @"^Bonus level ended: (\d+) diamonds$");
        Assert.True(ended.Success, visit[2]);
        int diamonds = int.Parse(ended.Groups[1].Value);
        Assert.True(diamonds > 0, "the visit credited no diamonds");
        Assert.Equal("Scene 'MyGame' loaded", visit[3]);
        // The next run is level 5: the visit left the stored level alone.
        Assert.Matches(@"^Level 5 (won|lost)$", visit[4]);

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
        // Equality holds only because the folder began empty: the stored total is then exactly
        // this one visit's diamonds.
        Assert.Equal(diamonds, prefs.RootElement.GetProperty("PREF_ALL_DIAMOND_COUNT").GetInt32());
    }
}

/*
 * Lets the autopilot play whole levels without a window and judges the run by how it ends. The
 * level sweeps go through WaterAutopilotRun.Play, which builds a fresh host for each level and
 * returns "won" or a description of the failure. The slit and offline earnings tests set up their
 * own game, attach the autopilot after the scene has loaded, and run until a condition holds or a
 * time limit in seconds passes.
 */
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>The autopilot plays the real game scene through the touch input and wins every early level.</summary>
public class WaterAutopilotTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(23)]
    [InlineData(47)]
    public void Autopilot_wins_levels_1_to_10_at_fresh_install_upgrades(int seed)
    {
        // Losses are gathered and reported together, so one failing run names all the lost levels
        // instead of stopping at the first.
        var lost = new List<string>();
        for (int level = 1; level <= 10; level++)
        {
            // The seed and the level together fix the run: seed 11 on level 1 gives the host 11 *
            // 31 + 1 = 342 and the autopilot 11 * 1000 + 1 = 11001.
            var outcome = WaterAutopilotRun.Play(level, seed);
            if (outcome != "won") lost.Add($"level {level}: {outcome}");
        }
        Assert.True(lost.Count == 0, string.Join("; ", lost));
    }

    [Fact]
    public void Autopilot_threads_a_gap_narrower_than_the_room_it_likes_but_wider_than_the_player()
    {
        // Two red blocks leave 1.75 units between x -0.3 and 1.45: less than the autopilot's usual
        // room either side of the player, more than the player's sphere (1.5 across) needs.
        using var g = new FixtureGame(adsReady: false, (1, "Slit"), (2, "Empty"));
        g.Host.LoadScene(GameSetup.GameScene);
        Autopilot.Attach(g.Host.World, 5);
        PlayerController? player = null;
        bool done = g.Host.RunUntil(() =>
        {
            player ??= SceneObject.Find("Player")?.GetComponent<PlayerController>();
            // A win shows as the saved level moving on from 1, a loss as the player's death.
            // Either ends the wait, so the assertions below must tell them apart.
            return Constants.GetGameLevel() != 1 || (player != null && player.isPlayerDead);
        }, 30f);
        Assert.Equal(0, g.Host.World.ExceptionCount);
        Assert.True(done, "the run neither ended nor was won");
        Assert.False(player!.isPlayerDead, "the player ran into the blocks instead of through the gap");
        Assert.Equal(2, Constants.GetGameLevel());
    }

    [Fact]
    public void Autopilot_collects_the_offline_earnings_dialog_and_then_starts_the_level()
    {
        var clock = new FixedClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        var prefs = new MemoryPreferenceStore();
        // The clock is fixed, so the absence is exactly 7200 seconds: noon now, ten in the morning
        // at the last visit.
        long twoHoursAgo = (long)(clock.UtcNow - DateTime.UnixEpoch).TotalSeconds - 7200;
        prefs.SetString("last_open_timestamp", twoHoursAgo.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 3, Clock = clock, Preferences = prefs, FrameTime = 1f / 30f, RethrowExceptions = false });
        GameSetup.Configure(host.World, new GameOptions { Level = 1, AdsReady = false });
        host.LoadScene(GameSetup.GameScene);
        Autopilot.Attach(host.World, 3);
        LevelMove? move = null;
        // The lookup is repeated until the component exists and then kept. A missing component
        // compares as null == true, which is false, so the wait simply goes on.
        bool started = host.RunUntil(() => (move ??= SceneObject.Find("MainContainer")?.GetComponent<LevelMove>())?.isMoveing == true, 20f);
        Assert.Equal(0, host.World.ExceptionCount);
        Assert.True(started, "the level never started");
        Assert.True(Constants.GetMoneyCount() > 0, "the offline earnings were not collected");
    }
}

/// <summary>The drawn levels 11 to 100: a spread sample is won at fresh-install upgrades (the tool LevelSweep plays them all).</summary>
public class WaterLevelSampleTests
{
    [Fact]
    public void Autopilot_wins_a_spread_of_the_drawn_levels()
    {
        var lost = new List<string>();
        foreach (int level in new[] { 11, 20, 35, 50, 75, 100 })
        {
            // Seed 7 gives level 11 the host seed 7 * 31 + 11 = 228 and the autopilot seed 7011,
            // so a loss here can be replayed exactly with the same arguments.
            var outcome = WaterAutopilotRun.Play(level, 7);
            if (outcome != "won") lost.Add($"level {level}: {outcome}");
        }
        Assert.True(lost.Count == 0, string.Join("; ", lost));
    }
}

/*
 * Plays whole visits to the bonus scene, from the draw of a track to the return to the game scene.
 * Host builds a world whose draws follow from the seed, Visit reloads the scene until the wanted
 * track comes up, and then the Autopilot or key presses play the run. Results are read from
 * outside: the controller found in the scene, the diamond count in Constants and the log.
 * Controller looks in the scene as it is now, so it comes after a load and a step, and a
 * controller fetched earlier belongs to the visit it was fetched in.
 */
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>The bonus scene "MyGameBonus" of the real content, played headless.</summary>
public class BonusLevelTests
{
    /// <summary>
    /// Preferences stay in memory, so the diamond count starts at nothing and the tests can read it
    /// as the winnings of one visit. Exceptions are rethrown, which makes a failing script stop the
    /// test at the frame it fails in.
    /// </summary>
    private static HeadlessHost Host(int seed, bool adsReady = true)
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = seed, InMemoryPreferences = true, RethrowExceptions = true });
        GameSetup.Configure(host.World, new GameOptions { Level = 5, AdsReady = adsReady, AdSeconds = 0.5f });
        return host;
    }

    private static MainBonusController Controller() => SceneObject.Find("MainContainer")!.GetComponent<MainBonusController>()!;

    /// <summary>Loads the bonus scene until its draw picks <paramref name="track"/>.</summary>
    private static MainBonusController Visit(HeadlessHost host, int track)
    {
        // The track can't be asked for, only drawn again. With three equally likely tracks, 50
        // draws miss the wanted one about twice in a billion, and a fixed seed repeats the same
        // draws on every run.
        for (int i = 0; i < 50; i++)
        {
            host.LoadScene(WinView.BonusScene);
            host.Step();
            if (Controller().TrackIndex == track) return Controller();
        }
        throw new InvalidOperationException($"track {track} was never drawn");
    }

    private static int CoinsOn(SceneObject track)
    {
        // Inactive objects are included because a track that lost the draw is switched off and
        // would otherwise count as empty.
        var bubbles = new List<RewardBubbleScript>();
        track.GetComponentsInChildren(bubbles, includeInactive: true);
        return bubbles.Sum(b => b.goldCount);
    }

    [Fact]
    public void EachVisitSwitchesOnExactlyOneOfTheThreeTracksAtRandom()
    {
        using var host = Host(seed: 4);
        // For 90 visits at one in three the standard deviation is about 4.5, so the range of 18 to
        // 42 allows some 2.7 of them to either side of 30.
        var drawn = new int[3];
        for (int visit = 0; visit < 90; visit++)
        {
            host.LoadScene(WinView.BonusScene);
            host.Step();
            var c = Controller();
            Assert.Equal(3, c.bonusLevelGos.Length);
            Assert.Equal(1, c.bonusLevelGos.Count(t => t.ActiveSelf));
            Assert.True(c.bonusLevelGos[c.TrackIndex].ActiveSelf);
            drawn[c.TrackIndex]++;
        }
        Assert.All(drawn, n => Assert.InRange(n, 18, 42)); // 30 each expected
    }

    [Fact]
    public void TheTracksAreDistinctAndEachOffersBigBubblesWorthChasing()
    {
        using var host = Host(seed: 1);
        host.LoadScene(WinView.BonusScene);
        host.Step();
        // A layout is the list of bubble positions rounded to a tenth. Two tracks with the same
        // list would collapse into one entry and leave fewer than three.
        var layouts = new HashSet<string>();
        foreach (var track in Controller().bonusLevelGos)
        {
            var bubbles = new List<RewardBubbleScript>();
            track.GetComponentsInChildren(bubbles, includeInactive: true);
            Assert.InRange(bubbles.Count, 20, 60);
            Assert.True(bubbles.Count(b => b.goldCount >= 20) >= 3, $"{track.Name}: too few big bubbles");
            Assert.True(bubbles.Select(b => b.value).Distinct().Count() >= 3, $"{track.Name}: one fill for every bubble");
            Assert.All(bubbles, b => Assert.InRange(b.Transform.LocalPosition.Z, 4f, 58f)); // all before the end line at 60
            layouts.Add(string.Join(";", bubbles.Select(b => $"{b.Transform.LocalPosition.X:0.0},{b.Transform.LocalPosition.Z:0.0}")));
        }
        Assert.Equal(3, layouts.Count);
        var end = SceneObject.FindWithTag(PlayerController.TAG_END_LINE)!;
        Assert.Equal(60f, end.Transform.LocalPosition.Z);
        Assert.Equal(60f, Controller().mapLength);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TheAutopilotPlaysAVisitCreditsTheTripledTallyAndGoesBackToTheReachedLevel(int track)
    {
        using var host = Host(seed: 10 + track);
        var bonus = Visit(host, track);
        int offered = CoinsOn(bonus.bonusLevelGos[track]);
        Autopilot.Attach(host.World, 7);
        var canvas = bonus.bonusCanvasScript!;
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene.Name == GameSetup.GameScene, 40f), "the visit never ended");
        // The Autopilot is expected to take the video claim, so the balance is three times the
        // tally: 36 diamonds mean 12 coins. The remainder check below shows that the division lost
        // nothing.
        int tally = Constants.GetDiamondCount() / 3;
        Assert.Equal(0, Constants.GetDiamondCount() % 3);
        Assert.True(tally >= offered * 0.5f, $"track {track + 1}: the autopilot won {tally} of {offered} coins");
        Assert.Equal(5, Constants.GetGameLevel());
        Assert.Equal(0, host.World.ExceptionCount);
        var lines = host.Log!.Lines.Select(l => l.Message).Where(m => m.StartsWith("Bonus level", StringComparison.Ordinal)).ToList();
        // Visit may have loaded the scene several times, and earlier loads can have logged their
        // own start, so the lines are counted from the end. The log numbers tracks from 1,
        // TrackIndex from 0.
        Assert.Equal($"Bonus level started (track {track + 1})", lines[^2]);
        Assert.Equal($"Bonus level ended: {3 * tally} diamonds", lines[^1]);
    }

    [Fact]
    public void EnterStartsTheVisitAndAtTheEndTakesThePlainClaim()
    {
        using var host = Host(seed: 3);
        var bonus = Visit(host, 0);
        var canvas = bonus.bonusCanvasScript!;
        // Ten frames without input show that the run waits for the player and doesn't start by
        // itself.
        host.Step(10);
        Assert.False(bonus.LevelMove!.isMoveing);
        host.PressKey(Key.Enter);
        host.Step(2);
        Assert.True(bonus.LevelMove!.isMoveing, "Enter did not start the run");
        Assert.True(host.RunUntil(() => canvas.IsEndViewShown, 40f), "the reward panel never showed");
        host.Step(30);
        host.PressKey(Key.Enter);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene.Name == GameSetup.GameScene, 5f), "Enter took no claim");
        Assert.Equal(0, Constants.GetDiamondCount()); // no bubble was sprayed: the plain tally of nothing
        Assert.Equal(0, host.World.ExceptionCount);
    }

    [Fact]
    public void FramesOfTheRunningBonusLevelAllocateNothingWithBubblesPopping()
    {
        using var host = Host(seed: 3, adsReady: false);
        var bonus = Visit(host, 1);
        Autopilot.Attach(host.World, 3);
        var physics = PhysicsWorld.Of(host.World);
        // Measuring must not begin before the Autopilot has started the run, or the windows would
        // cover a standing scene.
        Assert.True(host.RunUntil(() => bonus.LevelMove!.isMoveing, 5f));
        host.StepSeconds(2.5f); // the first pops of the stream, the first flight of the coins
        // Windows of two seconds, each with bubbles popping: the first may still meet something for
        // the first time (the most coins in flight so far), and the runtime may allocate once while
        // it recompiles hot code; an allocation per pop or per coin shows in every window.
        var windows = new List<string>();
        bool cleanWithPops = false;
        for (int w = 0; w < 4 && !cleanWithPops; w++)
        {
            var frames = new List<string>();
            int coins = bonus.bonusCanvasScript!.earnMoneyCount;
            int measured = 0;
            for (int i = 0; i < 120; i++)
            {
                // A skipped frame has still been played, so its coins count in the window although
                // its bytes don't.
                if (FrameBytes.OwnBytes(physics, () => host.Step()) is not { } bytes) continue; // a collection fell inside it
                measured++;
                if (bytes != 0) frames.Add($"{w * 120 + i}: {bytes}");
            }
            // With too few measured frames an empty list would prove little, so at least half of
            // them must count.
            Assert.True(measured >= 60, $"only {measured} of 120 frames had no garbage collection in them");
            int came = bonus.bonusCanvasScript.earnMoneyCount - coins;
            windows.Add($"{came} coins; " + string.Join(", ", frames));
            // A window passes only if it isn't the first, has no allocating frame and brought in
            // at least 8 coins; without the coins, a stretch where nothing popped would pass for
            // free.
            cleanWithPops = w > 0 && frames.Count == 0 && came >= 8;
        }
        Assert.True(bonus.LevelMove!.isMoveing, "the run ended while measuring");
        Assert.True(cleanWithPops, "no window of popping bubbles without allocation (coins in; frame: bytes): " + string.Join(" | ", windows));
    }
}

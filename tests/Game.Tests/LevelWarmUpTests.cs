/*
 * Runs the warm-up for level 2 beside a live host on level 4, then checks that the caller's
 * current world, stored level, log and exception count are undisturbed.
 */
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

public class LevelWarmUpTests
{
    [Fact]
    public void The_warm_up_plays_a_level_on_its_own_thread_and_leaves_the_callers_world_alone()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 5 });
        GameSetup.Configure(host.World, new GameOptions { Level = 4, AdsReady = false });
        host.LoadScene(GameSetup.GameScene);
        host.Step(5);
        // Taken after the first five frames, so the later comparison covers only what is logged
        // during the warm-up.
        int logLines = host.Log!.Lines.Count;

        var thread = LevelWarmUp.Start(2);
        Assert.True(thread.Join(TimeSpan.FromSeconds(60)), "the warm-up did not finish");

        Assert.StartsWith("level 2 warmed in", LevelWarmUp.LastResult);
        Assert.Same(host.World, GameWorld.Current);
        Assert.Equal(4, Constants.GetGameLevel());
        Assert.Equal(logLines, host.Log.Lines.Count);
        host.Step(5);
        Assert.Equal(0, host.World.ExceptionCount);
    }
}

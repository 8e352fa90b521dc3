using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>Once a run is going, a frame of the real level scene allocates no managed memory.</summary>
public class RunAllocationTests
{
    [Fact]
    public void AFrameOfTheRunningLevelAllocatesNothing()
    {
        // An empty track on level 2 (end line at 100): the level controller, scroller, camera, sweeper,
        // in-level display, tank and octopus animation run for four seconds without touches.
        using var g = new FixtureGame(adsReady: false, (2, "Empty"));
        Constants.SetGameLevel(2);
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome();
        g.Host.Tap(FixtureGame.Centre(home.tapPlayBtn!));
        g.Host.StepSeconds(3f); // warm-up: the screen's enter animation, the sweeper's first passes
        var frames = new List<string>();
        for (int i = 0; i < 240; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            g.Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) frames.Add($"{i}: {bytes}");
        }
        Assert.Equal("GameView", g.Top);
        Assert.True(SceneObject.Find("MainContainer")!.Transform.Position.Z < -30f, "the level kept scrolling");
        Assert.True(frames.Count == 0, "frames that allocated (frame: bytes): " + string.Join(", ", frames));
    }
}

using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>
/// Touches during a run allocate no managed memory once the first one has warmed up: putting the
/// finger down, sliding it (the octopus moves, the stream sprays, the spray sound plays) and lifting it.
/// </summary>
public class WaterTouchAllocationTests
{
    [Fact]
    public void A_touch_down_slide_and_lift_allocate_nothing_after_the_first_touch()
    {
        using var g = new FixtureGame(adsReady: false, (2, "Empty"));
        Constants.SetGameLevel(2);
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome();
        g.Host.Tap(FixtureGame.Centre(home.tapPlayBtn!));
        g.Host.StepSeconds(3f);
        var tank = SceneObject.Find("Player")!.GetComponent<PlayerWaterScript>()!;
        Touch(g, null); // the first touch of the run may build its caches
        g.Host.StepSeconds(1.5f); // the tank refills

        // Two batches of three touches; one must be clean. Lookups cached once per behaviour type for
        // the whole process (contact hooks, message receivers) are paid by whichever test meets a type
        // first, which depends on how the test classes interleave; code that allocates on every touch
        // shows in both batches.
        var batches = new List<string>();
        for (int batch = 0; batch < 2; batch++)
        {
            var frames = new List<string>();
            int measured = 0;
            for (int round = 0; round < 3; round++)
            {
                measured += Touch(g, frames, round);
                g.Host.StepSeconds(0.5f); // short enough that both batches end before the end line
            }
            Assert.True(measured >= 100, $"only {measured} of 159 touch frames had no garbage collection in them");
            batches.Add(string.Join(", ", frames));
            if (frames.Count == 0) break;
        }
        Assert.Equal("GameView", g.Top);
        Assert.True(tank.waterPs!.particleCount > 0 || tank.waterValue < 1f, "the touches sprayed");
        Assert.True(batches[^1].Length == 0, "frames that allocated (touch/frame: bytes), per batch: " + string.Join(" | ", batches));
    }

    /// <summary>Down in the middle, 20 frames sliding right then left, held still, then lifted.</summary>
    private static int Touch(FixtureGame g, List<string>? frames, int round = 0)
    {
        int measured = 0;
        var host = g.Host;
        var at = new Vector2(host.World.ScreenWidth * 0.5f, host.World.ScreenHeight * 0.45f);
        int frame = 0;
        var physics = PhysicsWorld.Of(host.World);
        void Step()
        {
            long? bytes = FrameBytes.OwnBytes(physics, () => host.Step()); // null: a collection fell inside the frame
            if (frames != null && bytes is not null and not 0) frames.Add($"{round}/{frame}: {bytes}");
            if (bytes != null) measured++;
            frame++;
        }
        host.Down(at);
        Step();
        for (int i = 0; i < 40; i++)
        {
            at.X += i < 20 ? 4f : -4f;
            host.Move(at);
            Step();
        }
        for (int i = 0; i < 10; i++) Step();
        host.Up();
        Step();
        Step();
        return measured;
    }
}

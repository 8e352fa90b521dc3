using Drenchfall.Engine;
using Drenchfall.Testing;

namespace Drenchfall.Game.Tests;

/// <summary>
/// Once a run is going, a frame of the real level scene allocates no managed memory (what the
/// Jitter2 step itself allocates while its internal pools grow is counted apart, see FrameBytes).
/// </summary>
public class RunAllocationTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)] // the camera's wide view
    [InlineData(500, 2000)] // its tall view, with its own lens
    public void AFrameOfTheRunningLevelAllocatesNothing(int width, int height)
    {
        // An empty track on level 2 (end line at 100): the level controller, scroller, camera, sweeper,
        // in-level display, tank and octopus animation run for four seconds without touches.
        using var g = new FixtureGame(false, width, height, (2, "Empty"));
        Constants.SetGameLevel(2);
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome();
        g.Host.Tap(FixtureGame.Centre(home.tapPlayBtn!));
        g.Host.StepSeconds(3f); // warm-up: the screen's enter animation, the sweeper's first passes
        // Two windows of 120 frames; one must be clean (a lookup cached once per type for the whole
        // process is paid by whichever test meets the type first; a per-frame allocation shows in both).
        var physics = PhysicsWorld.Of(g.Host.World);
        var windows = new List<string>();
        for (int w = 0; w < 2; w++)
        {
            var frames = new List<string>();
            int measured = 0;
            for (int i = 0; i < 120; i++)
            {
                if (FrameBytes.OwnBytes(physics, () => g.Host.Step()) is not { } bytes) continue;
                measured++;
                if (bytes != 0) frames.Add($"{w * 120 + i}: {bytes}");
            }
            Assert.True(measured >= 60, $"only {measured} of 120 frames had no garbage collection in them");
            windows.Add(string.Join(", ", frames));
            if (frames.Count == 0) break;
        }
        Assert.Equal("GameView", g.Top);
        Assert.True(SceneObject.Find("MainContainer")!.Transform.Position.Z < -30f, "the level kept scrolling");
        Assert.True(windows[^1].Length == 0, "frames that allocated (frame: bytes), per window: " + string.Join(" | ", windows));
    }

    /// <summary>Steps two windows of frames; returns the frames that allocated in the last (empty when one window was clean).</summary>
    private static string CleanWindow(FixtureGame g, int frames)
    {
        var physics = PhysicsWorld.Of(g.Host.World);
        string last = "";
        for (int w = 0; w < 2; w++)
        {
            var dirty = new List<string>();
            int measured = 0;
            for (int i = 0; i < frames; i++)
            {
                if (FrameBytes.OwnBytes(physics, () => g.Host.Step()) is not { } bytes) continue;
                measured++;
                if (bytes != 0) dirty.Add($"{w * frames + i}: {bytes}");
            }
            Assert.True(measured >= frames / 2, $"only {measured} of {frames} frames had no garbage collection in them");
            last = string.Join(", ", dirty);
            if (dirty.Count == 0) break;
        }
        return last;
    }

    [Fact]
    public void TheHomeScreensFramingAndTheLoseScreensCrashViewAndCountUpAllocateNothing()
    {
        using var g = new FixtureGame(adsReady: false, (1, "Wall"));
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome();
        g.Host.StepSeconds(0.5f);
        Assert.Equal(1f, Camera.main!.GetComponent<CameraMove>()!.HomeWeight); // the camera frames the octopus
        Assert.True(CleanWindow(g, 60).Length == 0, "home frames allocated");

        g.Host.Tap(FixtureGame.Centre(home.tapPlayBtn!));
        Assert.True(g.Host.RunUntil(() => g.Top == "LoseView", 10f), "the wall never ended the run");
        var lose = g.Screen<LoseView>(UIType.LoseView);
        g.Host.Step();
        // The bar fills from 0.45 s for 0.8 s while the card's animation and the flashing wall run on.
        Assert.True(CleanWindow(g, 45).Length == 0, "lose frames allocated");
        Assert.NotEqual("0% OF THE WAY", lose.progressText!.text);
    }

    [Fact]
    public void TheWinScreensCountAndCoinFlightMakeNoCopiesAndNoTexts()
    {
        // The empty level 2 track runs to its end line untouched; the win screen was made with the level.
        using var g = new FixtureGame(adsReady: false, (2, "Empty"));
        Constants.SetGameLevel(2);
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome();
        g.Host.Tap(FixtureGame.Centre(home.tapPlayBtn!));
        Assert.True(g.Host.RunUntil(() => g.Top == "WinView", 30f), "the run was never won");
        var win = g.Screen<WinView>(UIType.WinView);
        var bursts = TemplatePool.Shared(win.coinBurst!);
        Assert.Equal(1, bursts.IdleCount);
        g.Host.Step(); // the screen's first frame after the win
        // The count-up (from 0.5 s for 0.8 s) and the coins' one-second flight, and the burst given back.
        var physics = PhysicsWorld.Of(g.Host.World);
        var frames = new List<string>();
        int measured = 0;
        bool burstSeen = false;
        long total = 0;
        for (int i = 0; i < 150; i++)
        {
            if (FrameBytes.OwnBytes(physics, () => g.Host.Step()) is not { } bytes) continue;
            measured++;
            if (bytes != 0) frames.Add($"{i}: {bytes}");
            total += bytes;
            burstSeen |= bursts.IdleCount == 0;
        }
        Assert.True(measured >= 100, $"only {measured} of 150 frames had no garbage collection in them");
        Assert.True(burstSeen, "the coin burst never flew");
        Assert.Equal((1, 0), (bursts.IdleCount, bursts.GrownCount));
        int reward = MyGameData.GetMoneyFullCount();
        Assert.Equal("+" + reward, win.moneyText!.text);
        Assert.Equal(Constants.GetMoneyCount().ToString(System.Globalization.CultureInfo.InvariantCulture), win.balanceText!.text);
        // Made on the spot, the burst and its ten coins cost about 75 KB; what is left is a few small records.
        Assert.True(total < 4096, $"{total} B allocated; frames that allocated (frame: bytes): " + string.Join(", ", frames));
    }
}

/// <summary>Bytes a step allocates on this thread outside the Jitter2 step.</summary>
internal static class FrameBytes
{
    /// <remarks>
    /// Jitter2 keeps scratch buffers per thread and grows its pools to a high-water mark; which worlds
    /// ran earlier on a test thread decides when that happens, so it is measured by the physics world
    /// (JitterAllocatedBytes) and left out here. Everything else in the frame must allocate nothing.
    /// Null when a garbage collection fell inside the step, as the count is not to be trusted then
    /// (see AllocationWindow); the frame is not measured.
    /// </remarks>
    public static long? OwnBytes(PhysicsWorld physics, Action step)
    {
        long jitter0 = physics.JitterAllocatedBytes;
        var window = AllocationWindow.Open();
        step();
        return window.Close() - (physics.JitterAllocatedBytes - jitter0);
    }

    /// <summary>Runs <paramref name="step"/> again until one run has no garbage collection in it; its bytes outside the Jitter2 step.</summary>
    public static long OwnBytesOfOne(PhysicsWorld physics, Action step, int tries = 20)
    {
        for (int i = 0; i < tries; i++)
            if (OwnBytes(physics, step) is { } bytes) return bytes;
        throw new InvalidOperationException($"a garbage collection fell inside each of {tries} runs: nothing could be measured");
    }
}

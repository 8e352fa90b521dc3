using System.Diagnostics;
using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Game;

namespace Drenchfall.Bench;

/// <summary>
/// The busiest water level (level 10: two doors, a gate with its gauge, the spinner, the hopper, the
/// emitter) with the stream on the whole time, headless: milliseconds per full frame (physics,
/// particles, game code) and bytes allocated per frame. The level is played once to warm up (first
/// uses: code generation, caches) and then measured on a freshly loaded scene.
/// </summary>
public sealed class WaterBench : IBenchCase
{
    public string Name => "water";
    public string Description => "level 10 (or the level given) with the stream always on: ms per frame and bytes per frame";

    private const float FrameTime = 1f / 60f;
    private const int Frames = 660, WarmUpFrames = 60;

    public void Run(string[] args)
    {
        int level = args.Length > 0 && int.TryParse(args[0], out var l) ? l : 10;
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 7, InMemoryPreferences = true, FrameTime = FrameTime });
        GameSetup.Configure(host.World, new GameOptions { Level = level, AdsReady = false });
        Play(host, level, report: false);
        Play(host, level, report: true);
    }

    private static void Play(HeadlessHost host, int level, bool report)
    {
        host.LoadScene(GameSetup.GameScene);
        host.Step(10);
        var container = SceneObject.Find("MainContainer")!;
        container.GetComponent<MainGameController>()!.StartGame();
        var player = SceneObject.Find("Player")!;
        var tank = player.GetComponent<PlayerWaterScript>()!;
        tank.isBonusMode = true; // the tank never runs dry: the stream stays on
        // The player cannot lose here (a lost run would stop the stream): it counts as already down,
        // so red pieces pass through it while the level scrolls on.
        player.GetComponent<PlayerController>()!.isPlayerDead = true;
        tank.TouchDown();

        var times = new List<double>(Frames);
        long allocated = 0, largest = 0, particleSum = 0;
        int measured = 0, allocatingFrames = 0, particleMax = 0;
        var sw = new Stopwatch();
        var physics = PhysicsWorld.Of(host.World);
        long jitterBytes = 0;
        var dir = new Vector3(1, 0, 0);
        for (int frame = 0; frame < Frames; frame++)
        {
            // Sweep the nozzle across the track so the water reaches every piece.
            if (tank.Transform.Position.X > 3.5f) dir = new Vector3(-1, 0, 0);
            else if (tank.Transform.Position.X < -3.5f) dir = new Vector3(1, 0, 0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long jitterBefore = physics.JitterAllocatedBytes;
            sw.Restart();
            host.Step(1);
            tank.TouchMove(dir);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (frame < WarmUpFrames) continue; // the run gets going
            times.Add(sw.Elapsed.TotalMilliseconds);
            allocated += bytes;
            jitterBytes += physics.JitterAllocatedBytes - jitterBefore;
            measured++;
            if (bytes > 0) { allocatingFrames++; largest = Math.Max(largest, bytes); }
            int alive = tank.waterPs?.ParticleCount ?? 0;
            particleSum += alive;
            particleMax = Math.Max(particleMax, alive);
        }
        if (!report) return;
        FrameStats.Print($"level {level}, stream on", times, allocated, measured);
        Console.WriteLine($"frames that allocated: {allocatingFrames} of {measured}, largest {largest} B; inside the Jitter2 step: {jitterBytes} B in all");
        Console.WriteLine($"stream particles alive: mean {(double)particleSum / measured:0}, max {particleMax}; level moved {-container.Transform.Position.Z:0.0} units");
    }
}

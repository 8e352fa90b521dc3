using System.Diagnostics;
using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Game;

namespace Drenchfall.Bench;

/// <summary>
/// The busiest water level (level 10: six machines and movers, the emitter) with the stream on the
/// whole time, headless: milliseconds per full frame (physics, particles, game code) and bytes
/// allocated per frame once the run is going.
/// </summary>
public sealed class WaterBench : IBenchCase
{
    public string Name => "water";
    public string Description => "level 10 with the stream always on: ms per frame and bytes per frame";

    public void Run(string[] args)
    {
        int level = args.Length > 0 && int.TryParse(args[0], out var l) ? l : 10;
        const float frameTime = 1f / 60f;
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 7, InMemoryPreferences = true, FrameTime = frameTime });
        GameSetup.Configure(host.World, new GameOptions { Level = level, AdsReady = false });
        host.LoadScene(GameSetup.GameScene);
        host.Step(10);
        var container = SceneObject.Find("MainContainer")!;
        container.GetComponent<MainGameController>()!.StartGame();
        var tank = SceneObject.Find("Player")!.GetComponent<PlayerWaterScript>()!;
        tank.isBonusMode = true; // the tank never runs dry: the stream stays on
        tank.TouchDown();

        var times = new List<double>(1200);
        long allocated = 0;
        int measured = 0;
        var sw = new Stopwatch();
        var dir = new Vector3(1, 0, 0);
        for (int frame = 0; frame < 660; frame++)
        {
            // Sweep the nozzle across the track so the water reaches every piece.
            if (tank.Transform.Position.X > 3.5f) dir = new Vector3(-1, 0, 0);
            else if (tank.Transform.Position.X < -3.5f) dir = new Vector3(1, 0, 0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step(1);
            tank.TouchMove(dir);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (frame < 60) continue; // warm-up: pools and caches fill
            times.Add(sw.Elapsed.TotalMilliseconds);
            allocated += bytes;
            measured++;
        }
        FrameStats.Print($"level {level}, stream on", times, allocated, measured);
        Console.WriteLine($"particles alive at the end: {tank.waterPs?.ParticleCount}");
    }
}

using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Bench;

/// <summary>
/// The engine's frame loop alone: 2,000 behaviours with an Update in one scene (each moves its
/// object a little), plus a second run where 1,000 of them also keep a routine that yields every
/// frame. Frames of 1/60 s; prints the cost per frame and the bytes allocated per frame (target 0).
/// Usage: Drenchfall.Bench core-loop [frames]
/// </summary>
public sealed class CoreLoopBench : IBenchCase
{
    public string Name => "core-loop";
    public string Description => "2,000 behaviours with an Update, frames of 1/60 s: µs and bytes per frame";

    private sealed class Drifter : Behaviour
    {
        public Vector3 velocity = new(0.1f, 0f, 0.2f);
        private float age;

        /// <summary>Update calls of every drifter, to show that each frame really stepped them all.</summary>
        public static long Steps;

        protected override void Update()
        {
            Steps++;
            age += Time.deltaTime;
            Transform.LocalPosition += velocity * Time.deltaTime;
            if (age > 1f) { age = 0f; velocity = -velocity; }
        }

        public IEnumerator Pulse()
        {
            while (true) yield return null;
        }
    }

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 6000;
        Measure("2000 Update", frames, routines: 0);
        Measure("2000 Update + 1000 routines", frames, routines: 1000);
    }

    private static void Measure(string label, int frames, int routines)
    {
        using var world = new GameWorld(1) { LogSink = new MemoryLogSink() };
        var all = new List<Drifter>(2000);
        for (int i = 0; i < 2000; i++)
        {
            var o = new SceneObject("Drifter" + i);
            o.Transform.LocalPosition = new Vector3(i % 50, 0, i / 50);
            all.Add(o.AddComponent<Drifter>());
        }
        for (int i = 0; i < routines; i++) all[i].StartRoutine(all[i].Pulse());
        const float dt = 1f / 60f;
        JitSettle.Report("the same world", JitSettle.Warm(() => world.Frame(dt), minFrames: 2000));

        var times = new double[frames];
        var sw = new Stopwatch();
        Drifter.Steps = 0;
        long before = GC.GetTotalAllocatedBytes(precise: true);
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            world.Frame(dt);
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before; // every thread, not only this one
        int gcs = GC.CollectionCount(0) - gcBefore;
        long steps = Drifter.Steps;
        FrameStats.Print(label, times, allocated, frames);
        Console.WriteLine($"  {gcs} gen-0 collections, {(double)steps / frames:0} Update calls per frame");
    }
}

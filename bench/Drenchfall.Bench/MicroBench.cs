using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Drenchfall.Engine;

namespace Drenchfall.Bench;

/// <summary>
/// Small engine operations under BenchmarkDotNet, which runs each until its timings are steady
/// (pilot, warm-up and measured iterations) and reports the bytes per operation: one frame of 2,000
/// behaviours with an Update, one 0.3-unit ray through a level's worth of colliders, one overlap
/// box query and a transform's world position behind three parents. In-process, so nothing is built.
/// Usage: Drenchfall.Bench micro [BenchmarkDotNet options, e.g. --filter *Ray*]
/// </summary>
public sealed class MicroBench : IBenchCase
{
    public string Name => "micro";
    public string Description => "BenchmarkDotNet: a 2,000-behaviour frame, a ray, an overlap query, a nested transform";

    public void Run(string[] args)
    {
        var config = ManualConfig.Create(DefaultConfig.Instance)
            .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance))
            .WithOptions(ConfigOptions.DisableOptimizationsValidator);
        BenchmarkSwitcher.FromTypes(new[] { typeof(EngineMicro) }).Run(args.Length > 0 ? args : new[] { "--filter", "*" }, config);
    }
}

[MemoryDiagnoser]
public class EngineMicro
{
    private GameWorld world = null!;
    private Transform deep = null!;
    private readonly Collider[] hits = new Collider[64];

    private sealed class Drifter : Behaviour
    {
        private Vector3 velocity = new(0.1f, 0f, 0.2f);
        protected override void Update() => Transform.LocalPosition += velocity * Time.deltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        world = new GameWorld(1) { LogSink = new MemoryLogSink() };
        for (int i = 0; i < 2000; i++)
        {
            var o = new SceneObject("Drifter" + i);
            o.Transform.LocalPosition = new Vector3(i % 50, 5, i / 50);
            o.AddComponent<Drifter>();
        }
        for (int i = 0; i < 200; i++)
        {
            var c = new SceneObject("Box" + i);
            c.Transform.Position = new Vector3(-8 + i % 9 * 2, 0.5f, i / 9 * 4);
            c.AddComponent<BoxCollider>().size = Vector3.One;
        }
        Transform t = new SceneObject("Root").Transform;
        for (int i = 0; i < 3; i++)
        {
            var child = new SceneObject("Child" + i).Transform;
            child.SetParent(t, false);
            child.LocalPosition = new Vector3(1, 2, 3);
            child.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f);
            t = child;
        }
        deep = t;
        world.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Description = "frame of 2,000 Update behaviours and 200 colliders")]
    public void Frame() => world.Frame(1f / 60f);

    [Benchmark(Description = "0.3-unit ray")]
    public bool Ray()
    {
        world.MakeCurrent();
        return Physics.Raycast(new Vector3(0.2f, 0.5f, 39.8f), Vector3.UnitZ, 0.3f);
    }

    [Benchmark(Description = "overlap box over 26 units of track")]
    public int Overlap()
    {
        world.MakeCurrent();
        return Physics.OverlapBoxNonAlloc(new Vector3(0, 2, 30), new Vector3(8, 4, 14), hits);
    }

    [Benchmark(Description = "world position behind 3 parents, parent moved")]
    public Vector3 NestedPosition()
    {
        deep.Parent!.Parent!.LocalPosition += new Vector3(0.001f, 0, 0);
        return deep.Position;
    }
}

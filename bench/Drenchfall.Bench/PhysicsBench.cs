using System.Diagnostics;
using System.Numerics;
using Drenchfall.Engine;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Drenchfall.Bench;

/// <summary>
/// A level-like world stepped as a 60 Hz game: a scrolling container carrying a floor, 150 loose
/// boxes and 40 obstacles (half of them also sliding to and fro) spread along the track so that they
/// keep reaching the player for the whole run, a still player body, and a spray of about 600 live
/// particles that collide with everything. Reports the frame time of physics plus particles (the
/// whole frame: nothing else runs), the Jitter2 step alone inside it, bytes allocated per frame once
/// running, the process CPU time per wall-clock second while measuring (1.0 = one core busy), and a
/// bare Jitter2 world with the same bodies stepped the same way, with the deterministic solver the
/// bridge uses and with Jitter2's regular one, and the ratios to both.
/// <para>
/// Before measuring, a throwaway copy of each world runs until the JIT has stopped compiling (tier-1
/// code is in place): on a single core the runtime waits ten times longer before tiering up, and
/// frames measured before that mostly measure unoptimised code. The measured world is then built
/// fresh, so what it measures does not depend on how long the warm-up took.
/// </para>
/// Usage: Drenchfall.Bench physics [frames]; pin it to one core with <c>taskset -c N</c>.
/// </summary>
public sealed class PhysicsBench : IBenchCase
{
    public string Name => "physics";
    public string Description => "150 boxes, 40 moving colliders, 600 colliding particles at 60 Hz; bare Jitter2 reference";

    private const int Boxes = 150, Movers = 40, WarmFrames = 300, Frames = 1800;
    private const float FrameTime = 1f / 60f, ScrollSpeed = 3f;
    private const float BoxRowStep = 7f, MoverRowStep = 21f;

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : Frames;
        Thread.CurrentThread.Priority = ThreadPriority.Highest;
        Console.WriteLine($"  processors seen by the runtime {Environment.ProcessorCount}; the bridge steps Jitter2 single-threaded");
        var (frameMs, bridgeMs, bridgeMedian) = RunBridge(frames);
        var (deterministic, deterministicMedian) = RunBare(frames, deterministic: true);
        var (regular, _) = RunBare(frames, deterministic: false);
        Console.WriteLine($"  ratios to the bare step with the bridge's own solver setting (deterministic): physics bridge {bridgeMs / deterministic:0.00} x, whole frame with the 600 particles {frameMs / deterministic:0.00} x; to the regular solver: {bridgeMs / regular:0.00} x and {frameMs / regular:0.00} x");
        // Means take in every frame in which the machine gave the core to another process for a while;
        // the medians of the frames with a step leave those out.
        Console.WriteLine($"  medians of the frames with a step: physics bridge {bridgeMedian:0.000} ms, bare deterministic step {deterministicMedian:0.000} ms, {bridgeMedian / deterministicMedian:0.00} x");
    }

    private static TimeSpan ProcessCpu() => Process.GetCurrentProcess().TotalProcessorTime;

    public sealed class Slider : Behaviour
    {
        public float amplitude = 2f, speed = 1.5f, phase;
        private float baseX;
        protected override void Start() => baseX = Transform.LocalPosition.X;
        protected override void Update()
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(baseX + amplitude * MathF.Sin(Time.time * speed + phase), p.Y, p.Z);
        }
    }

    public sealed class Scroll : Behaviour
    {
        protected override void Update() => Transform.Position += new Vector3(0, 0, -ScrollSpeed * Time.DeltaTime);
    }

    public sealed class HitCounter : Behaviour
    {
        public ParticleSystem? system;
        public readonly List<ParticleCollisionEvent> events = new(700);
        public long records;
        protected override void OnParticleCollision(SceneObject other) => records += system!.GetCollisionEvents(other, events);
    }

    private sealed class BridgeScene : IDisposable
    {
        public readonly GameWorld World;
        public readonly ParticleSystem Spray;
        public readonly HitCounter Counter;

        public BridgeScene(GameWorld world, ParticleSystem spray, HitCounter counter)
        {
            World = world;
            Spray = spray;
            Counter = counter;
        }

        public void Dispose() => World.Dispose();
    }

    private static BridgeScene BuildBridge()
    {
        var world = new GameWorld(7);
        var level = new SceneObject("Level");
        level.AddComponent<Scroll>();
        var floor = new SceneObject("Floor");
        floor.Transform.SetParent(level.Transform, false);
        floor.Transform.LocalPosition = new Vector3(0, -0.5f, 60);
        floor.AddComponent<BoxCollider>().size = new Vector3(30, 1, 160);

        for (int i = 0; i < Boxes; i++)
        {
            var box = new SceneObject("Box" + i);
            box.Transform.SetParent(level.Transform, false);
            box.Transform.LocalPosition = new Vector3(-9f + (i % 10) * 2f, 0.5f, 6f + (i / 10) * BoxRowStep);
            box.AddComponent<BoxCollider>().size = Vector3.One;
            box.AddComponent<Rigidbody>();
        }
        for (int i = 0; i < Movers; i++)
        {
            var m = new SceneObject("Mover" + i);
            m.Transform.SetParent(level.Transform, false);
            m.Transform.LocalPosition = new Vector3(-12f + (i % 8) * 3.4f, 1f, 7.5f + (i / 8) * MoverRowStep);
            m.AddComponent<BoxCollider>().size = new Vector3(1.5f, 2f, 0.5f);
            if (i % 2 == 0) m.AddComponent<Slider>().phase = i;
        }
        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(0, 0.6f, -2f);
        player.AddComponent<CapsuleCollider>().height = 1.2f;
        var prb = player.AddComponent<Rigidbody>();
        prb.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;

        var hose = new SceneObject("Hose");
        hose.Transform.Position = new Vector3(0, 2f, -1f);
        hose.Transform.Rotation = MathUtil.FromEuler(new Vector3(12f, 0f, 0f));
        var ps = hose.AddComponent<ParticleSystem>();
        ps.emissionRate = 600f;
        ps.maxParticles = 1000;
        ps.startLifetime = 1f;
        ps.startSpeed = 16f;
        ps.startSize = 0.2f;
        ps.shapeAngle = 12f;
        ps.shapeRadius = 0.2f;
        ps.gravityModifier = 1f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.collisionEnabled = true;
        ps.bounce = 0.3f;
        ps.colorOverLifetime = new Gradient(
            new[] { new GradientColorKey(new Engine.Color(0.2f, 0.5f, 1f), 0f), new GradientColorKey(Engine.Color.White, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        var counter = hose.AddComponent<HitCounter>();
        counter.system = ps;
        return new BridgeScene(world, ps, counter);
    }

    /// <summary>Returns the mean frame and the mean physics bridge milliseconds per frame, and the median bridge time of the frames with a step.</summary>
    private static (double FrameMs, double BridgeMs, double BridgeMedian) RunBridge(int frames)
    {
        using (var warm = BuildBridge())
        {
            JitSettle.Report("a throwaway bridge world", JitSettle.Warm(() => warm.World.Frame(FrameTime), WarmFrames));
        }
        using var scene = BuildBridge();
        var world = scene.World;
        var ps = scene.Spray;
        var counter = scene.Counter;
        for (int i = 0; i < WarmFrames; i++) world.Frame(FrameTime);
        var physics = PhysicsWorld.Of(world);
        var ms = new double[frames];
        var stepFrames = new List<double>(frames);
        double jitterMs = 0, bridgeMs = 0;
        int steps = 0, liveSum = 0;
        long records0 = counter.records;
        var cpu0 = ProcessCpu(); // before the byte count: reading the process allocates
        long wall0 = Stopwatch.GetTimestamp();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        long jitterAlloc0 = physics.JitterAllocatedBytes;
        int gc0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            long stepsBefore = physics.StepCount;
            world.Frame(FrameTime);
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (physics.StepCount != stepsBefore)
            {
                jitterMs += physics.LastJitterStepMs;
                bridgeMs += physics.LastFixedStepMs;
                steps += (int)(physics.StepCount - stepsBefore);
                if (physics.StepCount - stepsBefore == 1) stepFrames.Add(physics.LastFixedStepMs);
            }
            liveSum += ps.ParticleCount;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        long jitterAlloc = physics.JitterAllocatedBytes - jitterAlloc0;
        double cpuPerWall = (ProcessCpu() - cpu0).TotalSeconds / Stopwatch.GetElapsedTime(wall0).TotalSeconds;
        FrameStats.Print("bridge frame (physics + particles)", ms, alloc, frames);
        Console.WriteLine($"  bytes allocated: {alloc} in all, {jitterAlloc} of them inside the Jitter2 step, {alloc - jitterAlloc} by the bridge, particles and behaviours");
        Console.WriteLine($"  physics bridge {bridgeMs / frames:0.000} ms per frame, of which the Jitter2 step {jitterMs / frames:0.000} ms ({steps} steps, {jitterMs / Math.Max(1, steps):0.000} ms per step); particles and the rest {(Sum(ms) - bridgeMs) / frames:0.000} ms per frame");
        Console.WriteLine($"  live particles {liveSum / (double)frames:0} on average, {(counter.records - records0) / (double)frames:0.0} hit records per frame, bodies {physics.BodyCount}, colliders {physics.ColliderCount}, gen0 collections {GC.CollectionCount(0) - gc0}, process CPU {cpuPerWall:0.00} s per wall second");
        return (Sum(ms) / frames, bridgeMs / frames, Median(stepFrames));
    }

    private static double Median(List<double> v)
    {
        if (v.Count == 0) return double.NaN;
        v.Sort();
        return v[v.Count / 2];
    }

    private static double Sum(double[] v)
    {
        double s = 0;
        foreach (var x in v) s += x;
        return s;
    }

    /// <summary>The same bodies in a bare Jitter2 world: dynamic boxes and a floor, 40 kinematic movers, a 50 Hz step in 60 Hz frames.</summary>
    private sealed class BareScene : IDisposable
    {
        private readonly World world;
        private readonly RigidBody floor;
        private readonly RigidBody[] movers = new RigidBody[Movers];
        private double acc, time;

        public BareScene(bool deterministic)
        {
            world = new World { SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular };
            world.Gravity = new JVector(0, -9.81f, 0);
            floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(30, 1, 160));
            floor.Position = new JVector(0, -0.5f, 60);
            floor.MotionType = MotionType.Kinematic;
            for (int i = 0; i < Boxes; i++)
            {
                var b = world.CreateRigidBody();
                b.AddShape(new BoxShape(1));
                b.Position = new JVector(-9f + (i % 10) * 2f, 0.5f, 6f + (i / 10) * BoxRowStep);
                b.Damping = (0f, 0.001f);
            }
            for (int i = 0; i < Movers; i++)
            {
                var m = world.CreateRigidBody();
                m.AddShape(new BoxShape(1.5f, 2f, 0.5f));
                m.Position = new JVector(-12f + (i % 8) * 3.4f, 1f, 7.5f + (i / 8) * MoverRowStep);
                m.MotionType = MotionType.Kinematic;
                movers[i] = m;
            }
            var player = world.CreateRigidBody();
            player.AddShape(new CapsuleShape(0.5f, 0.2f));
            player.Position = new JVector(0, 0.6f, -2f);
            player.AllowedMotion = MotionAxes.LinearX | MotionAxes.LinearY; // as the bridge's player: z and rotation frozen
        }

        /// <summary>One 60 Hz frame; returns the number of steps it ran.</summary>
        public int Frame()
        {
            time += FrameTime;
            acc += FrameTime;
            int steps = 0;
            while (acc >= 0.02 - 1e-7)
            {
                acc -= 0.02;
                steps++;
                floor.Velocity = new JVector(0, 0, -ScrollSpeed);
                for (int k = 0; k < Movers; k++)
                {
                    float vx = k % 2 == 0 ? 2f * 1.5f * MathF.Cos((float)time * 1.5f + k) : 0f;
                    movers[k].Velocity = new JVector(vx, 0, -ScrollSpeed);
                }
                world.Step(0.02f, false);
            }
            return steps;
        }

        public void Dispose() => world.Dispose();
    }

    /// <summary>Returns the mean milliseconds per frame and the median of the frames with a step.</summary>
    private static (double Mean, double StepMedian) RunBare(int frames, bool deterministic)
    {
        string solver = deterministic ? "deterministic" : "regular";
        using (var warm = new BareScene(deterministic)) JitSettle.Report($"a throwaway bare world ({solver} solver)", JitSettle.Warm(() => { warm.Frame(); }, WarmFrames));
        using var scene = new BareScene(deterministic);
        var ms = new double[frames];
        var stepFrames = new List<double>(frames);
        for (int i = 0; i < WarmFrames; i++) scene.Frame();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            int steps = scene.Frame();
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (steps == 1) stepFrames.Add(ms[i]);
        }
        FrameStats.Print($"bare Jitter2, {solver} solver (same bodies, no particles)", ms, GC.GetAllocatedBytesForCurrentThread() - alloc0, frames);
        return (Sum(ms) / frames, Median(stepFrames));
    }
}

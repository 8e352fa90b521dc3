using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Drenchfall.Engine;

/// <summary>
/// The physics of one game world, on a single-threaded, deterministic Jitter2 world. Created lazily
/// by the first collider or rigidbody (<see cref="Of"/>); runs inside each fixed step:
/// <list type="number">
/// <item>bookkeeping: colliders find their rigidbody (on their object or an ancestor), disabled ones
///   leave the simulation, changed sizes, scales and offsets rebuild their body's shapes;</item>
/// <item>transform → body: rigidbody settings are applied; static colliders and kinematic bodies that
///   code (or a moving parent) moved are driven by velocity towards their new pose, so they push what
///   they meet (a jump of more than <see cref="TeleportDistance"/> teleports instead); a dynamic body
///   under a moving parent is carried by the parent's velocity; one moved directly is teleported;
///   pending forces are applied;</item>
/// <item>the Jitter2 step;</item>
/// <item>body → transform for dynamic bodies (the stored version stamp keeps this write from being
///   read back as a move);</item>
/// <item>contact and trigger diffs (with the trigger overlaps of kinematic bodies, which Jitter does not
///   test), then the callbacks on the behaviours of both objects.</item>
/// </list>
/// Nothing outside this folder sees a Jitter2 type.
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem, IDisposable
{
    /// <summary>A static or kinematic collider moved further than this in one step is teleported instead of driven.</summary>
    public const float TeleportDistance = 5f;

    private readonly GameWorld game;
    private readonly JWorld jitter;
    // Room for a busy level's colliders and bodies (an emitter's copies included): growing in play allocates.
    private readonly List<ColliderEntry> colliders = new(1024);
    private readonly List<BodyEntry> bodies = new(1024);
    private readonly Dictionary<ulong, ColliderEntry> shapeOwners = new(1024);
    private bool ownersDirty;
    private bool structureDirty;
    private int nextColliderId = 1;
    private float lastDt = GameTime.DefaultFixedDeltaTime;
    private double lastStepFrameStart = double.NaN;
    private readonly List<BodyEntry> driven = new(64);
    private readonly List<BodyEntry> carriedRest = new(256);
    private readonly Filters filters;

    /// <summary>The physics world of <paramref name="world"/>, created on first use.</summary>
    public static PhysicsWorld Of(GameWorld world) => world.GetOrAddSystem<PhysicsWorld>();

    public PhysicsWorld(GameWorld world)
    {
        game = world;
        jitter = new JWorld();
        jitter.Gravity = new JVector(0f, -9.81f, 0f);
        filters = new Filters(this);
        jitter.BroadPhaseFilter = filters;
        jitter.NarrowPhaseFilter = filters;
        // The regular solver's order of contacts and constraints is not repeatable from one process to
        // the next, even stepped on one thread: a seeded run then drifts by a last bit at the first
        // contact between two loose bodies and plays out differently. A seeded run must repeat exactly.
        jitter.SolveMode = Jitter2.SolveMode.Deterministic;
        PrepareJitterPools();
        InitQueries();
    }

    /// <summary>Gravity in world units per second squared; (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => ToV(jitter.Gravity);
        set => jitter.Gravity = ToJ(value);
    }

    /// <summary>Whether queries hit trigger colliders when they do not say otherwise.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Number of Jitter bodies in the world (rigidbodies and static colliders).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Number of registered colliders.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Milliseconds the last Jitter2 step itself took (without the bridge's work).</summary>
    public double LastJitterStepMs { get; private set; }

    /// <summary>
    /// Managed bytes the Jitter2 steps have allocated so far (on the stepping thread). Jitter2 allocates
    /// inside its step when a contact island splits (a new island) or two bodies touch for the first
    /// time; the bridge's own work allocates nothing once running.
    /// </summary>
    public long JitterAllocatedBytes { get; private set; }


    // ---- the fixed step ----------------------------------------------------------------------------

    /// <summary>Milliseconds the last whole fixed step of the physics world took (bookkeeping, Jitter2 step, callbacks).</summary>
    public double LastFixedStepMs { get; private set; }

    /// <summary>Number of fixed steps run so far.</summary>
    public long StepCount { get; private set; }

    public void FixedStep(float dt)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        StepCount++;
        lastDt = dt;
        // Code moves transforms once per frame; the time those moves span (the frames' scaled time since
        // the last step) gives the speed to drive bodies at. Moves made between two steps of one frame
        // (in FixedUpdate) span the step itself.
        double frameStart = game.Time.TimeAsDouble - game.Time.FrameDeltaTime;
        float span = (float)(frameStart - lastStepFrameStart);
        lastStepFrameStart = frameStart;
        float moveTime = span > 1e-6f ? span : dt;
        SyncStructure();
        for (int i = 0; i < bodies.Count; i++) PreStep(bodies[i], dt, moveTime);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        filters.Layers = game.Layers;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        jitter.Step(dt, false);
        LastJitterStepMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        JitterAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - bytes0;
        for (int i = 0; i < carriedRest.Count; i++) AddCarryRest(carriedRest[i]);
        carriedRest.Clear();
        for (int i = 0; i < bodies.Count; i++) PostStep(bodies[i]);
        for (int i = 0; i < driven.Count; i++) SnapToTarget(driven[i]);
        driven.Clear();
        ScanContacts();
        DetectKinematicTriggers();
        DiffTriggers();
        DispatchEvents();
        LastFixedStepMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Brings colliders and bodies up to date with the components (owners, enabled flags, shape fields).</summary>
    private void SyncStructure()
    {
        bool resolveAll = ownersDirty;
        ownersDirty = false;
        structureDirty = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var e = colliders[i];
            var c = e.Collider;
            var t = c.Transform;
            if (resolveAll || e.Body == null || e.ParentSeen != t.Parent) ResolveOwner(e);
            if (!c.enabled)
            {
                if (e.Shape != null) DetachShape(e);
                continue;
            }
            e.Layer = c.SceneObject.Layer;
            var b = e.Body!;
            bool changed = e.Shape == null;
            int hash = c.ShapeHash();
            if (hash != e.ShapeHash) { e.ShapeHash = hash; changed = true; }
            if (c.isTrigger != e.IsTrigger) { e.IsTrigger = c.isTrigger; changed = true; }
            var scale = Collider.Abs(t.LossyScale);
            if (!Near(scale, e.AbsScale)) { e.AbsScale = scale; changed = true; }
            Vector3 relPos;
            Quaternion relRot;
            if (t == b.Transform)
            {
                relPos = c.LocalCenter * t.LossyScale;
                relRot = Quaternion.Identity;
            }
            else
            {
                var bt = b.Transform;
                var inv = Quaternion.Inverse(bt.Rotation);
                relPos = Vector3.Transform(t.TransformPoint(c.LocalCenter) - bt.Position, inv);
                relRot = Quaternion.Normalize(inv * t.Rotation);
            }
            if (!Near(relPos, e.RelPos) || !Near(relRot, e.RelRot)) { e.RelPos = relPos; e.RelRot = relRot; changed = true; }
            if (changed) b.ShapesDirty = true;
        }
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].ShapesDirty) RebuildShapes(bodies[i]);
    }

    /// <summary>Structure changes (new colliders, removed rigidbodies) become visible to queries before they run.</summary>
    internal void EnsureStructure()
    {
        if (structureDirty || ownersDirty) SyncStructure();
    }

    private void ResolveOwner(ColliderEntry e)
    {
        var c = e.Collider;
        e.ParentSeen = c.Transform.Parent;
        Rigidbody? rb = null;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb != null) break;
        }
        if (rb != null && !rb.SceneObject.ActiveInHierarchy && !prebuilding) rb = null;
        BodyEntry? target;
        if (rb != null)
        {
            if (rb.entry == null) AddRigidbody(rb);
            target = rb.entry;
        }
        else target = e.Body != null && e.Body.Rigidbody == null ? e.Body : null;
        if (target != null && target == e.Body) return;
        DetachShape(e);
        LeaveBody(e);
        if (target == null)
        {
            var body = TakeBody();
            target = new BodyEntry(body, null, c.Transform) { Index = bodies.Count };
            body.Tag = target;
            bodies.Add(target);
        }
        e.Body = target;
        target.Colliders.Add(e);
        target.ShapesDirty = true;
    }

    // ---- helpers ---------------------------------------------------------------------------------------

    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToQ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-12f * MathF.Max(1f, a.LengthSquared());
    private static bool Near(Quaternion a, Quaternion b)
    {
        const float eps = 1e-6f;
        if (MathF.Abs(a.X - b.X) <= eps && MathF.Abs(a.Y - b.Y) <= eps && MathF.Abs(a.Z - b.Z) <= eps && MathF.Abs(a.W - b.W) <= eps) return true;
        return MathF.Abs(a.X + b.X) <= eps && MathF.Abs(a.Y + b.Y) <= eps && MathF.Abs(a.Z + b.Z) <= eps && MathF.Abs(a.W + b.W) <= eps;
    }

    public void Dispose()
    {
        if (!jitter.IsDisposed) jitter.Dispose();
        colliders.Clear();
        bodies.Clear();
        shapeOwners.Clear();
    }
}

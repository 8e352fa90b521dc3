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

    // ---- registration (called by the components) -------------------------------------------------
    //
    // An object that goes inactive parks its physics: its collider entries, their shapes and the Jitter
    // bodies stay built (a body static and without shapes, so the step never sees it), and coming back
    // re-adds them. Pooled objects switched on and off in play so cost no managed memory after their
    // first activation (or after Prebuild); destroying a component or its object frees everything.

    internal void AddCollider(Collider c)
    {
        var e = c.entry;
        if (e != null && !e.Removed) return;
        if (e != null && e.Parked)
        {
            e.Parked = false;
            e.Removed = false;
            e.Index = colliders.Count;
            colliders.Add(e);
            if (e.Body != null && e.Body.Parked) Unpark(e.Body);
            structureDirty = true;
            return;
        }
        e = new ColliderEntry(c, nextColliderId++) { Index = colliders.Count };
        c.entry = e;
        colliders.Add(e);
        structureDirty = true;
    }

    /// <summary>Takes a collider out of the simulation: parked when its object went inactive (<paramref name="park"/>), freed otherwise.</summary>
    internal void RemoveCollider(Collider c, bool park = false)
    {
        var e = c.entry;
        if (e == null) return;
        if (e.Removed)
        {
            if (!park && e.Parked) ForgetParked(e);
            return;
        }
        DetachShape(e);
        if (park) LeaveBodyParked(e);
        else LeaveBody(e);
        e.Removed = true;
        e.Parked = park;
        if (!park) { c.entry = null; e.Built = null; }
        int i = e.Index, last = colliders.Count - 1;
        colliders[i] = colliders[last];
        colliders[i].Index = i;
        colliders.RemoveAt(last);
        e.Index = -1;
    }

    /// <summary>A parked collider is destroyed: its static body goes too.</summary>
    private void ForgetParked(ColliderEntry e)
    {
        var b = e.Body;
        if (b != null)
        {
            b.Colliders.Remove(e);
            if (b.Rigidbody == null) DestroyBody(b);
            e.Body = null;
        }
        e.Parked = false;
        e.Built = null;
        e.Collider.entry = null;
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.entry != null)
        {
            if (rb.entry.Parked) Unpark(rb.entry);
            return;
        }
        var body = TakeBody();
        var b = new BodyEntry(body, rb, rb.Transform) { Index = bodies.Count };
        body.Tag = b;
        rb.entry = b;
        bodies.Add(b);
        ownersDirty = true;
        structureDirty = true;
    }

    /// <summary>Takes a rigidbody out of the simulation: parked when its object went inactive (<paramref name="park"/>), freed otherwise.</summary>
    internal void RemoveRigidbody(Rigidbody rb, bool park = false)
    {
        var b = rb.entry;
        if (b == null) return;
        if (b.Parked)
        {
            if (!park) { DestroyBody(b); rb.entry = null; }
            return;
        }
        rb.velocity = b.ReadVelocity() - b.CarryVelocity;
        rb.angularVelocity = b.ReadAngularVelocity();
        for (int i = b.Colliders.Count - 1; i >= 0; i--)
        {
            var e = b.Colliders[i];
            DetachShape(e);
            e.Body = null;
        }
        b.Colliders.Clear();
        if (park) Park(b);
        else
        {
            DestroyBody(b);
            rb.entry = null;
        }
        ownersDirty = true;
        structureDirty = true;
    }

    private void DestroyBody(BodyEntry b)
    {
        if (b.Index >= 0)
        {
            int i = b.Index, last = bodies.Count - 1;
            bodies[i] = bodies[last];
            bodies[i].Index = i;
            bodies.RemoveAt(last);
            b.Index = -1;
        }
        b.Parked = false;
        if (!b.Gone)
        {
            b.Gone = true;
            SpareBody(b.Body);
        }
    }

    // Jitter bodies of destroyed colliders and rigidbodies wait here for the next ones (the next level's):
    // a recycled body has its contact and connection lists grown already, so new pieces touching
    // things allocate nothing inside the step.
    private readonly Stack<RigidBody> spareBodies = new(256);

    private RigidBody TakeBody()
    {
        if (spareBodies.Count == 0)
        {
            var fresh = jitter.CreateRigidBody();
            fresh.MotionType = MotionType.Static;
            return fresh;
        }
        return spareBodies.Pop();
    }

    /// <summary>Empties a body (shapes, motion, settings) and keeps it static and out of reach for reuse.</summary>
    private void SpareBody(RigidBody body)
    {
        if (body.Shapes.Count > 0) body.ClearShapes(MassInertiaUpdateMode.Preserve);
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.MotionType = MotionType.Static;
        }
        body.AllowedMotion = MotionAxes.All;
        body.AffectedByGravity = true;
        body.Damping = (0.002f, 0.005f); // Jitter's defaults
        body.Tag = null;
        spareBodies.Push(body);
    }

    /// <summary>Leaves the step but keeps the Jitter body: at rest, static and without shapes, nothing can touch it.</summary>
    private void Park(BodyEntry b)
    {
        if (b.Index < 0) return;
        int i = b.Index, last = bodies.Count - 1;
        bodies[i] = bodies[last];
        bodies[i].Index = i;
        bodies.RemoveAt(last);
        b.Index = -1;
        b.Parked = true;
        var body = b.Body;
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.MotionType = MotionType.Static;
        }
        b.Driven = false;
        b.CarryVelocity = Vector3.Zero;
    }

    /// <summary>A parked body comes back as if new: placed at its transform, its settings and shapes applied afresh.</summary>
    private void Unpark(BodyEntry b)
    {
        b.Parked = false;
        b.Index = bodies.Count;
        bodies.Add(b);
        b.SyncedVersion = int.MinValue;
        b.ShapesDirty = true;
        b.Mass = float.NaN;
        b.Drag = float.NaN;
        if (b.Rigidbody != null) ownersDirty = true;
        structureDirty = true;
    }

    /// <summary>Takes a collider's shape out of the simulation and the queries at once (it stays built for a return).</summary>
    private void DetachShape(ColliderEntry e)
    {
        if (e.Shape == null) return;
        shapeOwners.Remove(e.Shape.ShapeId);
        var b = e.Body!;
        if (b.Index >= 0) b.Body.RemoveShape(e.Shape, MassInertiaUpdateMode.Preserve);
        e.Shape = null;
        b.ShapesDirty = true;
    }

    /// <summary>Leaves the current body; a static collider's own body goes with it.</summary>
    private void LeaveBody(ColliderEntry e)
    {
        var b = e.Body;
        if (b == null) return;
        b.Colliders.Remove(e);
        b.ShapesDirty = true;
        if (b.Rigidbody == null) DestroyBody(b);
        e.Body = null;
    }

    /// <summary>Leaves a rigidbody's body (it finds it again on return); a static collider parks its own body and keeps it.</summary>
    private void LeaveBodyParked(ColliderEntry e)
    {
        var b = e.Body;
        if (b == null) return;
        if (b.Rigidbody == null)
        {
            Park(b);
            return;
        }
        b.Colliders.Remove(e);
        b.ShapesDirty = true;
        e.Body = null;
    }

    private readonly List<Collider> prebuildColliders = new();
    private readonly List<Rigidbody> prebuildBodies = new();
    private bool prebuilding;

    /// <summary>
    /// Builds the physics of an inactive object tree now (collider entries, shapes, Jitter bodies) and
    /// parks it, so that switching it on in play allocates nothing. Meant for copies made ahead at load.
    /// An active tree is simply brought up to date.
    /// </summary>
    public void Prebuild(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.ActiveInHierarchy || !root.IsLive) { EnsureStructure(); return; }
        prebuildColliders.Clear();
        prebuildBodies.Clear();
        root.GetComponentsInChildren(prebuildBodies, includeInactive: true);
        root.GetComponentsInChildren(prebuildColliders, includeInactive: true);
        for (int i = 0; i < prebuildBodies.Count; i++) AddRigidbody(prebuildBodies[i]);
        for (int i = 0; i < prebuildColliders.Count; i++) AddCollider(prebuildColliders[i]);
        prebuilding = true;
        try { SyncStructure(); }
        finally { prebuilding = false; }
        for (int i = 0; i < prebuildBodies.Count; i++) RemoveRigidbody(prebuildBodies[i], park: true);
        for (int i = 0; i < prebuildColliders.Count; i++) RemoveCollider(prebuildColliders[i], park: true);
        prebuildColliders.Clear();
        prebuildBodies.Clear();
    }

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

    /// <summary>Replaces a body's shapes with fresh ones for its enabled colliders, keeping the centre of mass at the body origin.</summary>
    private void RebuildShapes(BodyEntry b)
    {
        b.ShapesDirty = false;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var e = b.Colliders[i];
            if (e.Shape == null) continue;
            shapeOwners.Remove(e.Shape.ShapeId);
            b.Body.RemoveShape(e.Shape, MassInertiaUpdateMode.Preserve); // one by one: ClearShapes allocates
            e.Shape = null;
        }
        if (b.Body.Shapes.Count > 0) b.Body.ClearShapes(MassInertiaUpdateMode.Preserve);

        // Centre of mass: volume-weighted centre of the solid shapes (rigidbodies only).
        Vector3 com = Vector3.Zero;
        if (b.Rigidbody != null)
        {
            float total = 0f;
            Vector3 sum = Vector3.Zero;
            for (int i = 0; i < b.Colliders.Count; i++)
            {
                var e = b.Colliders[i];
                if (!e.Collider.enabled || e.IsTrigger) continue;
                float v = Volume(e);
                sum += e.RelPos * v;
                total += v;
            }
            if (total > 0f) com = sum / total;
        }
        var oldCom = b.Com;
        b.Com = com;

        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var e = b.Colliders[i];
            if (!e.Collider.enabled) continue;
            var shape = ShapeFor(e, e.RelPos - com);
            e.Shape = shape;
            shapeOwners[shape.ShapeId] = e;
            b.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        // A body placed here already sits on the new centre of mass; only one placed before moves with it.
        bool placedBefore = b.SyncedVersion != int.MinValue;
        if (!placedBefore) PlaceNew(b);
        if (b.Rigidbody != null)
        {
            b.Mass = float.NaN; // re-apply mass and inertia for the new shapes
            if (oldCom != com && placedBefore)
            {
                var rotNow = ToQ(b.Body.Orientation);
                b.Body.Position = ToJ(ToV(b.Body.Position) + Vector3.Transform(com - oldCom, rotNow));
            }
        }
    }

    /// <summary>The collider's shape at <paramref name="pos"/> in its body: the one built last when nothing that shapes it changed, else a new one.</summary>
    private static ColliderShape ShapeFor(ColliderEntry e, Vector3 pos)
    {
        var built = e.Built;
        if (built != null && e.BuiltHash == e.ShapeHash && e.BuiltScale == e.AbsScale && e.BuiltPos == pos && e.BuiltRot == e.RelRot)
            return built;
        var (inner, axis) = BuildInner(e);
        var shape = new ColliderShape(inner, ToJ(pos), JMatrix.CreateFromQuaternion(ToJ(e.RelRot * axis)), e);
        e.Built = shape;
        e.BuiltHash = e.ShapeHash;
        e.BuiltScale = e.AbsScale;
        e.BuiltPos = pos;
        e.BuiltRot = e.RelRot;
        return shape;
    }

    private static float Volume(ColliderEntry e)
    {
        var s = e.AbsScale;
        switch (e.Collider)
        {
            case BoxCollider box:
                var size = Collider.Abs(box.size) * s;
                return MathF.Max(size.X * size.Y * size.Z, 1e-9f);
            case SphereCollider sph:
                float r = sph.WorldRadius(s);
                return MathF.Max(4f / 3f * MathF.PI * r * r * r, 1e-9f);
            case CapsuleCollider cap:
                var (cr, h) = cap.WorldSize(s);
                return MathF.Max(MathF.PI * cr * cr * (h - 2f * cr) + 4f / 3f * MathF.PI * cr * cr * cr, 1e-9f);
            default:
                return 1f;
        }
    }

    private const float MinSize = 1e-4f;

    /// <summary>The Jitter shape of a collider in its own frame, and the turn that lays a capsule along its axis.</summary>
    private static (RigidBodyShape Shape, Quaternion Axis) BuildInner(ColliderEntry e)
    {
        var s = e.AbsScale;
        switch (e.Collider)
        {
            case BoxCollider box:
                var size = Vector3.Max(Collider.Abs(box.size) * s, new Vector3(MinSize));
                return (new BoxShape(size.X, size.Y, size.Z), Quaternion.Identity);
            case SphereCollider sph:
                return (new SphereShape(MathF.Max(sph.WorldRadius(s), MinSize)), Quaternion.Identity);
            case CapsuleCollider cap:
                var (r, h) = cap.WorldSize(s);
                r = MathF.Max(r, MinSize);
                float length = h - 2f * r;
                var axis = cap.direction switch
                {
                    0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
                    2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
                    _ => Quaternion.Identity,
                };
                return length > MinSize ? (new CapsuleShape(r, length), axis) : (new SphereShape(r), Quaternion.Identity);
            default:
                throw new InvalidOperationException($"Unknown collider type {e.Collider.GetType().Name} on '{e.Collider.Name}'");
        }
    }

    // ---- transform → body ----------------------------------------------------------------------------

    private void PreStep(BodyEntry b, float dt, float moveTime)
    {
        var body = b.Body;
        var rb = b.Rigidbody;
        if (rb != null) ApplySettings(b, rb, dt);
        var t = b.Transform;
        bool first = b.SyncedVersion == int.MinValue;
        bool moved = false;
        Vector3 pos = b.LastPos;
        Quaternion rot = b.LastRot;
        if (t.WorldVersion != b.SyncedVersion)
        {
            pos = t.Position;
            rot = t.Rotation;
            moved = first || !Near(pos, b.LastPos) || !Near(rot, b.LastRot);
            b.SyncedVersion = t.WorldVersion;
        }
        if (first)
        {
            Teleport(b, pos, rot);
        }
        else if (rb == null || rb.isKinematic)
        {
            if (moved) Drive(b, pos, rot, moveTime);
            else if (body.MotionType == MotionType.Kinematic && (body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero))
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
        }
        else
        {
            var carried = Vector3.Zero;
            if (moved)
            {
                bool onlyParentMoved = t.Parent != null && t.LocalPosition == b.LastLocalPos && t.LocalRotation == b.LastLocalRot;
                var target = pos + Vector3.Transform(b.Com, rot);
                var delta = target - ToV(body.Position);
                if (onlyParentMoved && delta.Length() <= TeleportDistance)
                {
                    // Lent the parent's speed for the step, so it moves with its floor (both driven alike);
                    // what the step's length does not cover of the parent's move (a frame longer than a step,
                    // two steps in one frame, a step after a short frame) is added after the step, as a
                    // driven floor is put on its pose: the body keeps its place on what carries it.
                    // Jitter does not move a body along an axis its freezes lock: a frozen body is carried
                    // along those axes by position alone.
                    carried = FreeAxes(delta / moveTime, rb.constraints);
                    b.CarryRest = delta - carried * dt;
                    b.CarryStep = carried * dt;
                    b.CarryFrom = body.Position;
                    carriedRest.Add(b);
                    if (!Near(rot, ToQ(body.Orientation))) body.Orientation = ToJ(rot);
                }
                else Teleport(b, pos, rot);
                b.WakeUp();
            }
            if (carried != b.CarryVelocity)
            {
                body.Velocity = ToJ(ToV(body.Velocity) - b.CarryVelocity + carried);
                b.CarryVelocity = carried;
            }
        }
        if (moved)
        {
            b.LastPos = pos;
            b.LastRot = rot;
        }
        if (rb != null) ApplyVelocitiesAndForces(b, rb, dt);
    }

    /// <summary>A new body starts at its transform's pose, so queries find it before the first step.</summary>
    private void PlaceNew(BodyEntry b)
    {
        var t = b.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        Teleport(b, pos, rot);
        b.SyncedVersion = t.WorldVersion;
        b.LastPos = pos;
        b.LastRot = rot;
    }

    /// <summary>A teleport of more than this drops the body's cached contacts (a real jump, not a nudge by code).</summary>
    private const float JumpDistance = 0.5f;

    private void Teleport(BodyEntry b, Vector3 pos, Quaternion rot)
    {
        var body = b.Body;
        var target = pos + Vector3.Transform(b.Com, rot);
        bool jump = Vector3.Distance(ToV(body.Position), target) > JumpDistance;
        body.Position = ToJ(target);
        body.Orientation = ToJ(rot);
        if (body.MotionType != MotionType.Static)
        {
            if (b.Rigidbody == null || b.Rigidbody.isKinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            b.WakeUp();
        }
        if (jump) body.ClearContactCache();
        b.CarryVelocity = Vector3.Zero;
        b.LastLocalPos = b.Transform.LocalPosition;
        b.LastLocalRot = b.Transform.LocalRotation;
    }

    /// <summary>
    /// Moves a static or kinematic body towards its transform's new pose by velocity, so contacts push:
    /// the speed is the move over the time it took (<paramref name="dt"/>), and the body is put on the
    /// pose itself after the step.
    /// </summary>
    private void Drive(BodyEntry b, Vector3 pos, Quaternion rot, float dt)
    {
        var body = b.Body;
        var target = pos + Vector3.Transform(b.Com, rot);
        var current = ToV(body.Position);
        var delta = target - current;
        var currentRot = ToQ(body.Orientation);
        var dq = Quaternion.Normalize(rot * Quaternion.Inverse(currentRot));
        if (dq.W < 0f) dq = -dq;
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        if (delta.Length() > TeleportDistance || angle > MathF.PI / 2f)
        {
            if (body.MotionType == MotionType.Static) body.MotionType = MotionType.Kinematic;
            b.Driven = true;
            Teleport(b, pos, rot);
            return;
        }
        if (body.MotionType == MotionType.Static)
        {
            body.MotionType = MotionType.Kinematic;
            b.Driven = true;
        }
        body.Velocity = ToJ(delta / dt);
        Vector3 w = Vector3.Zero;
        if (angle > 1e-6f)
        {
            float s = MathF.Sqrt(MathF.Max(1f - dq.W * dq.W, 1e-12f));
            w = new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt);
        }
        body.AngularVelocity = ToJ(w);
        b.WakeUp();
        b.TargetPos = target;
        b.TargetRot = rot;
        driven.Add(b);
    }

    /// <summary>
    /// After the step a carried body gets the rest of its parent's move (see PreStep); one that Jitter
    /// put to sleep at the start of the step (it wakes a step later) did not move at all and gets the whole.
    /// </summary>
    private static void AddCarryRest(BodyEntry b)
    {
        if (b.Index < 0) return;
        var body = b.Body;
        var rest = b.CarryRest;
        if (!body.IsActive && body.Position == b.CarryFrom) rest += b.CarryStep;
        if (rest != Vector3.Zero) body.Position = ToJ(ToV(body.Position) + rest);
    }

    /// <summary>After the step a driven body sits exactly where its transform says (the drive speed is the frames' mean).</summary>
    private static void SnapToTarget(BodyEntry b)
    {
        if (b.Index < 0) return;
        b.Body.Position = ToJ(b.TargetPos);
        b.Body.Orientation = ToJ(b.TargetRot);
    }

    private static void ApplySettings(BodyEntry b, Rigidbody rb, float dt)
    {
        var body = b.Body;
        if (rb.isKinematic != b.Kinematic || float.IsNaN(b.Mass))
        {
            b.Kinematic = rb.isKinematic;
            body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (rb.isKinematic) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; b.CarryVelocity = Vector3.Zero; }
            b.WakeUp();
        }
        if (rb.mass != b.Mass)
        {
            if (!(rb.mass > 0f) || !float.IsFinite(rb.mass))
                throw new InvalidOperationException($"Rigidbody on '{rb.Name}' has mass {rb.mass}; the mass must be a positive number");
            b.Mass = rb.mass;
            body.SetMassInertia(rb.mass);
            b.Constraints = (RigidbodyConstraints)(-1); // inertia changed: re-apply the freezes
        }
        if (rb.useGravity != b.Gravity || b.Constraints == (RigidbodyConstraints)(-1))
        {
            b.Gravity = rb.useGravity;
            body.AffectedByGravity = rb.useGravity;
        }
        if (rb.constraints != b.Constraints)
        {
            b.Constraints = rb.constraints;
            body.AllowedMotion = ToAxes(rb.constraints);
            b.WakeUp();
        }
        if (rb.drag != b.Drag || rb.angularDrag != b.AngularDrag)
        {
            b.Drag = rb.drag;
            b.AngularDrag = rb.angularDrag;
            body.Damping = (DampingPerStep(rb.drag, dt), DampingPerStep(rb.angularDrag, dt));
        }
    }

    private static float DampingPerStep(float drag, float dt) => drag <= 0f ? 0f : Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);

    private static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private static void ApplyVelocitiesAndForces(BodyEntry b, Rigidbody rb, float dt)
    {
        var body = b.Body;
        bool dynamic = !rb.isKinematic;
        if (rb.velocityDirty)
        {
            rb.velocityDirty = false;
            if (dynamic) { body.Velocity = ToJ(rb.velocity + b.CarryVelocity); b.WakeUp(); }
        }
        if (rb.angularVelocityDirty)
        {
            rb.angularVelocityDirty = false;
            if (dynamic) { body.AngularVelocity = ToJ(rb.angularVelocity); b.WakeUp(); }
        }
        if (rb.pendingLinearImpulse != Vector3.Zero || rb.pendingVelocityChange != Vector3.Zero)
        {
            if (dynamic)
            {
                var impulse = ToJ(rb.pendingLinearImpulse + rb.pendingVelocityChange * rb.mass);
                body.ApplyImpulse(impulse, true);
            }
            rb.pendingLinearImpulse = Vector3.Zero;
            rb.pendingVelocityChange = Vector3.Zero;
        }
        if (rb.pendingAngularImpulse != Vector3.Zero || rb.pendingAngularVelocityChange != Vector3.Zero)
        {
            if (dynamic)
            {
                var dw = ToV(JVector.Transform(ToJ(rb.pendingAngularImpulse), body.InverseInertia)) + rb.pendingAngularVelocityChange;
                body.AngularVelocity = ToJ(ToV(body.AngularVelocity) + Mask(dw, rb.constraints));
                b.WakeUp();
            }
            rb.pendingAngularImpulse = Vector3.Zero;
            rb.pendingAngularVelocityChange = Vector3.Zero;
        }
    }

    /// <summary>The components of <paramref name="v"/> along the axes the freezes leave free to move.</summary>
    private static Vector3 FreeAxes(Vector3 v, RigidbodyConstraints c) => new(
        (c & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : v.X,
        (c & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : v.Y,
        (c & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : v.Z);

    private static Vector3 Mask(Vector3 w, RigidbodyConstraints c) => new(
        (c & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : w.X,
        (c & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : w.Y,
        (c & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : w.Z);

    // ---- body → transform ----------------------------------------------------------------------------

    private static void PostStep(BodyEntry b)
    {
        var rb = b.Rigidbody;
        if (rb == null || rb.isKinematic) return;
        var body = b.Body;
        if (!body.IsActive && b.CarryVelocity == Vector3.Zero) return;
        var rot = ToQ(body.Orientation);
        var pos = ToV(body.Position) - Vector3.Transform(b.Com, rot);
        var t = b.Transform;
        var parent = t.Parent;
        if (parent == null) t.SetLocalPositionAndRotation(pos, rot);
        else t.SetLocalPositionAndRotation(Vector3.Transform(pos, parent.WorldToLocal), Quaternion.Inverse(parent.Rotation) * rot);
        b.SyncedVersion = t.WorldVersion;
        b.LastPos = pos;
        b.LastRot = rot;
        b.LastLocalPos = t.LocalPosition;
        b.LastLocalRot = t.LocalRotation;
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

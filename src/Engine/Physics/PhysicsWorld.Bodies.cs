using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Drenchfall.Engine;

/// <summary>
/// The physics world's body pool: colliders and rigidbodies join and leave here; an inactive object's
/// bodies are parked (kept built, out of the step) and come back as new; the bodies of destroyed ones
/// are kept for the next pieces; copies made ahead are prebuilt.
/// </summary>
public sealed partial class PhysicsWorld
{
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
            PrepareBody(fresh);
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
}

using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Drenchfall.Engine;

/// <summary>The physics world's record of one registered collider.</summary>
internal sealed class ColliderEntry
{
    public readonly Collider Collider;
    public readonly int Id;
    public int Index = -1;             // slot in PhysicsWorld.colliders
    public BodyEntry? Body;            // the Jitter body carrying the shape
    public ColliderShape? Shape;       // null while detached (disabled, or not built yet)
    public Transform? ParentSeen;      // the parent when the owner was resolved (re-resolve on reparenting)
    public int ShapeHash;
    public Vector3 AbsScale;
    public Vector3 RelPos;             // shape centre in the body frame (before the centre-of-mass shift)
    public Quaternion RelRot = Quaternion.Identity;
    public bool IsTrigger;
    public int Layer;
    public bool Removed;               // out of the simulation (destroyed, or parked)
    public bool Parked;                // its object is inactive: the entry, its shape and a static collider's body wait to come back

    // The shape built last, kept while the collider is disabled or parked so that coming back reuses it,
    // with what it was built from.
    public ColliderShape? Built;
    public int BuiltHash;
    public Vector3 BuiltScale, BuiltPos;
    public Quaternion BuiltRot;

    public ColliderEntry(Collider c, int id)
    {
        Collider = c;
        Id = id;
    }

    /// <summary>Whether queries and contacts may see this collider now.</summary>
    public bool Live => !Removed && Shape != null && Collider.enabled;

    /// <summary>The object a query or a particle hit reports: the rigidbody's when the collider belongs to one.</summary>
    public SceneObject HitObject => Body?.Rigidbody?.SceneObject ?? Collider.SceneObject;
}

/// <summary>A Jitter shape that knows its collider.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly ColliderEntry Entry;

    public ColliderShape(RigidBodyShape inner, in JVector translation, in JMatrix orientation, ColliderEntry entry)
        : base(inner, translation, orientation)
    {
        Entry = entry;
    }
}

/// <summary>One Jitter body: a rigidbody with its colliders, or a single static collider.</summary>
internal sealed class BodyEntry
{
    public readonly RigidBody Body;
    public readonly Rigidbody? Rigidbody;   // null: a static collider's body
    public readonly Transform Transform;
    public readonly List<ColliderEntry> Colliders = new(1);
    public int Index = -1;                  // slot in PhysicsWorld.bodies
    public bool Parked;                     // its object is inactive: the Jitter body waits, static and without shapes
    public bool Gone;                       // the Jitter body has been removed from the Jitter world
    public bool ShapesDirty = true;
    public Vector3 Com;                     // centre of mass in the transform's rigid frame

    // The transform pose as the physics world last wrote or read it (the echo guard).
    public int SyncedVersion = int.MinValue;
    public Vector3 LastPos;
    public Quaternion LastRot = Quaternion.Identity;
    public Vector3 LastLocalPos;
    public Quaternion LastLocalRot = Quaternion.Identity;
    public Vector3 CarryVelocity;           // velocity lent by a moving parent during the last step
    public Vector3 CarryRest;               // the part of the parent's move the step's length did not cover
    public Vector3 CarryStep;               // the part it covers (lent velocity × step)
    public JVector CarryFrom;               // where the body was before the step
    public bool Driven;                     // a static collider body that has started to move (now kinematic)
    public Vector3 TargetPos;               // where a driven body must be after the step
    public Quaternion TargetRot = Quaternion.Identity;

    // Cached rigidbody settings, to notice changes made by code.
    public float Mass = float.NaN;
    public bool Kinematic, Gravity;
    public RigidbodyConstraints Constraints = (RigidbodyConstraints)(-1);
    public float Drag = float.NaN, AngularDrag = float.NaN;

    public BodyEntry(RigidBody body, Rigidbody? rb, Transform transform)
    {
        Body = body;
        Rigidbody = rb;
        Transform = transform;
    }

    public bool IsDynamic => Rigidbody != null && !Rigidbody.isKinematic;

    public Vector3 ReadVelocity() => PhysicsWorld.ToV(Body.Velocity);
    /// <summary>The body's own velocity: without what a moving parent lends it.</summary>
    public Vector3 ReadOwnVelocity() => PhysicsWorld.ToV(Body.Velocity) - CarryVelocity;
    public Vector3 ReadAngularVelocity() => PhysicsWorld.ToV(Body.AngularVelocity);
    public bool IsSleeping => Body.MotionType == MotionType.Dynamic && !Body.IsActive;

    public void WakeUp()
    {
        if (Body.MotionType != MotionType.Static && !Body.IsActive) Body.SetActivationState(true);
    }
}

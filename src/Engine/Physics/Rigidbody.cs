using System.Numerics;

namespace Drenchfall.Engine;

/// <summary>Axes on which a body may not move or turn (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over the next physics step (mass-dependent).</summary>
    Force,
    /// <summary>An acceleration acting over the next physics step (mass-independent).</summary>
    Acceleration,
    /// <summary>An instant change of momentum (mass-dependent).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass-independent).</summary>
    VelocityChange,
}

/// <summary>
/// Puts its object under the physics simulation. Colliders on the object and on its descendants
/// (those without a rigidbody of their own) make up its shape. A kinematic body is moved by code
/// (its transform) and pushes dynamic bodies; a dynamic one is moved by the simulation, which writes
/// its pose back to the transform after each physics step. Fields may change at any time; the
/// physics world picks the changes up before its next step.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public bool useGravity = true;
    public bool isKinematic;
    public RigidbodyConstraints constraints;
    /// <summary>Linear drag: each second the velocity is divided by (1 + drag · dt) per step.</summary>
    public float drag;
    public float angularDrag = 0.05f;

    internal BodyEntry? entry;

    // Velocity requests and force accumulators, applied before the next step.
    internal Vector3 velocity, angularVelocity;
    internal bool velocityDirty, angularVelocityDirty;
    internal Vector3 pendingLinearImpulse, pendingVelocityChange, pendingAngularImpulse, pendingAngularVelocityChange;

    /// <summary>Linear velocity in world units per second (a body carried by a moving parent: relative to that motion).</summary>
    public Vector3 Velocity
    {
        get => entry is { Parked: false } && !velocityDirty ? entry.ReadOwnVelocity() : velocity;
        set { velocity = value; velocityDirty = true; }
    }

    public Vector3 velocityValue { get => Velocity; set => Velocity = value; }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => entry is { Parked: false } && !angularVelocityDirty ? entry.ReadAngularVelocity() : angularVelocity;
        set { angularVelocity = value; angularVelocityDirty = true; }
    }

    /// <summary>World position of the body (its transform's position).</summary>
    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>True when the body rests and the simulation has put it to sleep.</summary>
    public bool IsSleeping => entry?.IsSleeping ?? false;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) throw new ArgumentException($"Force on '{Name}' must be finite, got {force}", nameof(force));
        float dt = World.Time.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force: pendingLinearImpulse += force * dt; break;
            case ForceMode.Acceleration: pendingVelocityChange += force * dt; break;
            case ForceMode.Impulse: pendingLinearImpulse += force; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a torque (world axes) in the given mode; Force and Impulse are scaled by the inverse inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) throw new ArgumentException($"Torque on '{Name}' must be finite, got {torque}", nameof(torque));
        float dt = World.Time.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force: pendingAngularImpulse += torque * dt; break;
            case ForceMode.Acceleration: pendingAngularVelocityChange += torque * dt; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: pendingAngularVelocityChange += torque; break;
        }
    }

    /// <summary>Moves the body to a world position; a kinematic body travels there during the next step, pushing what it meets.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>Wakes the body if it sleeps.</summary>
    public void WakeUp() => entry?.WakeUp();

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal override void OnAttachedInternal()
    {
        if (SceneObject.IsLive && SceneObject.ActiveInHierarchy) PhysicsWorld.Of(World).AddRigidbody(this);
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active) PhysicsWorld.Of(World).AddRigidbody(this);
        else World.GetSystem<PhysicsWorld>()?.RemoveRigidbody(this, park: true);
    }

    internal override void DestroyInternal()
    {
        World.GetSystem<PhysicsWorld>()?.RemoveRigidbody(this);
        base.DestroyInternal();
    }
}

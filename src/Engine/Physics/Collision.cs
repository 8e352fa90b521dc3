using System.Numerics;

namespace Drenchfall.Engine;

/// <summary>
/// A contact reported to collision hooks: the other collider, its object, a contact point and the
/// contact normal (pointing from the other collider towards the receiver). The engine reuses one
/// instance for all callbacks of a step: copy what you need instead of keeping the object.
/// </summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The receiver's own collider in this contact (a child's, for a behaviour on a compound body).</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    public SceneObject SceneObject => Collider.SceneObject;
    public SceneObject gameObject => Collider.SceneObject;
    public Collider collider => Collider;
    public Transform Transform => Collider.Transform;
    /// <summary>The other collider's rigidbody, or null when it is static.</summary>
    public Rigidbody? Rigidbody { get; internal set; }
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    /// <summary>Velocity of the other body relative to the receiver's, at the end of the step that made the contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}

/// <summary>What a ray or shape cast hit. For a collider that belongs to a rigidbody, <see cref="SceneObject"/> and <see cref="Transform"/> are the rigidbody's.</summary>
public struct RaycastHit
{
    public Collider Collider { get; internal set; }
    public SceneObject SceneObject { get; internal set; }
    public Transform Transform => SceneObject.Transform;
    public Rigidbody? Rigidbody { get; internal set; }
    public Vector3 Point { get; internal set; }
    /// <summary>Normal of the hit surface, pointing out of it (against the cast for a hit ahead; opposite the cast direction for a shape overlapping at its start).</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>Distance travelled along the cast before the hit (0 for a shape overlapping at its start).</summary>
    public float Distance { get; internal set; }

    public readonly Collider collider => Collider;
    public readonly Transform transform => SceneObject.Transform;
    public readonly Vector3 point => Point;
    public readonly Vector3 normal => Normal;
    public readonly float distance => Distance;
}

/// <summary>Whether a query hits trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

using System.Numerics;

namespace Drenchfall.Engine;

/// <summary>A contact reported to collision hooks: the other collider, its object, a contact point and normal.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public SceneObject SceneObject => Collider.SceneObject;
    public SceneObject gameObject => Collider.SceneObject;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public Vector3 RelativeVelocity { get; internal set; }
}

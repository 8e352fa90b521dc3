using System.Numerics;

namespace Drenchfall.Engine;

/// <summary>
/// A collision shape attached to an object, sized in the object's local units and scaled by its
/// lossy (world) scale. A collider on an object with a <see cref="Rigidbody"/> (or under one) is part
/// of that body; otherwise it is a static collider that follows its transform when code or a parent
/// moves it. Triggers report overlaps (OnTriggerEnter/Exit) and push nothing.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public bool enabled = true;

    // ---- physics bookkeeping (owned by PhysicsWorld) --------------------------------------------
    internal ColliderEntry? entry;

    /// <summary>The rigidbody this collider belongs to (on its object or an ancestor), or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => entry?.Body?.Rigidbody ?? GetComponentInParent<Rigidbody>();

    /// <summary>Whether the collider takes part (the same switch as <see cref="enabled"/>).</summary>
    public bool Enabled { get => enabled; set => enabled = value; }

    /// <summary>World-space axis-aligned bounds of the shape (zero-size at the object's position when disabled or inactive).</summary>
    public Bounds Bounds
    {
        get
        {
            var t = Transform;
            if (!enabled || !SceneObject.ActiveInHierarchy) return new Bounds(t.Position, Vector3.Zero);
            var scale = t.LossyScale;
            var rot = t.Rotation;
            var centre = t.TransformPoint(LocalCenter);
            var he = WorldHalfExtentsLocalAxes(Abs(scale));
            // Extents of an oriented box along the world axes.
            var m = Matrix4x4.CreateFromQuaternion(rot);
            var ex = new Vector3(
                MathF.Abs(m.M11) * he.X + MathF.Abs(m.M21) * he.Y + MathF.Abs(m.M31) * he.Z,
                MathF.Abs(m.M12) * he.X + MathF.Abs(m.M22) * he.Y + MathF.Abs(m.M32) * he.Z,
                MathF.Abs(m.M13) * he.X + MathF.Abs(m.M23) * he.Y + MathF.Abs(m.M33) * he.Z);
            return new Bounds(centre, ex * 2f);
        }
    }

    public Bounds bounds => Bounds;

    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Half extents of the shape's box along the object's local axes, for a given absolute world scale.</summary>
    internal abstract Vector3 WorldHalfExtentsLocalAxes(Vector3 absScale);

    /// <summary>A number that changes whenever a field that shapes the collider changes.</summary>
    internal abstract int ShapeHash();

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>The point of this collider closest to <paramref name="position"/> (the point itself when inside); bounds-based for rotated shapes.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    internal override void OnAttachedInternal()
    {
        if (SceneObject.IsLive && SceneObject.ActiveInHierarchy) PhysicsWorld.Of(World).AddCollider(this);
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active) PhysicsWorld.Of(World).AddCollider(this);
        else World.GetSystem<PhysicsWorld>()?.RemoveCollider(this, park: true);
    }

    internal override void DestroyInternal()
    {
        World.GetSystem<PhysicsWorld>()?.RemoveCollider(this);
        base.DestroyInternal();
    }
}

/// <summary>A box of <see cref="size"/> around <see cref="center"/> (object-local units).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override Vector3 LocalCenter => center;
    internal override Vector3 WorldHalfExtentsLocalAxes(Vector3 absScale) => Abs(size) * absScale * 0.5f;
    internal override int ShapeHash() => HashCode.Combine(1, center, size);
}

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override Vector3 LocalCenter => center;
    internal float WorldRadius(Vector3 absScale) => MathF.Abs(radius) * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z));
    internal override Vector3 WorldHalfExtentsLocalAxes(Vector3 absScale) => new(WorldRadius(absScale));
    internal override int ShapeHash() => HashCode.Combine(2, center, radius);
}

/// <summary>
/// A capsule along local axis <see cref="direction"/> (0 = x, 1 = y, 2 = z) of total
/// <see cref="height"/> (caps included) and <see cref="radius"/>, around <see cref="center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    internal override Vector3 LocalCenter => center;

    /// <summary>World radius and total height for an absolute world scale: the radius follows the larger of the two cross axes.</summary>
    internal (float Radius, float Height) WorldSize(Vector3 absScale)
    {
        float axisScale, r1, r2;
        switch (direction)
        {
            case 0: axisScale = absScale.X; r1 = absScale.Y; r2 = absScale.Z; break;
            case 2: axisScale = absScale.Z; r1 = absScale.X; r2 = absScale.Y; break;
            default: axisScale = absScale.Y; r1 = absScale.X; r2 = absScale.Z; break;
        }
        float r = MathF.Abs(radius) * MathF.Max(r1, r2);
        float h = MathF.Max(MathF.Abs(height) * axisScale, 2f * r);
        return (r, h);
    }

    internal override Vector3 WorldHalfExtentsLocalAxes(Vector3 absScale)
    {
        var (r, h) = WorldSize(absScale);
        return direction switch
        {
            0 => new Vector3(h * 0.5f, r, r),
            2 => new Vector3(r, r, h * 0.5f),
            _ => new Vector3(r, h * 0.5f, r),
        };
    }

    internal override int ShapeHash() => HashCode.Combine(3, center, radius, height, direction);
}

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 Center { readonly get => center; set => center = value; }
    public Vector3 Size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public Vector3 size { readonly get => Size; set => Size = value; }
    public Vector3 Extents { readonly get => extents; set => extents = value; }
    public readonly Vector3 Min => center - extents;
    public readonly Vector3 Max => center + extents;
    public readonly Vector3 min => Min;
    public readonly Vector3 max => Max;

    public readonly bool Contains(Vector3 p)
        => p.X >= center.X - extents.X && p.X <= center.X + extents.X
        && p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y
        && p.Z >= center.Z - extents.Z && p.Z <= center.Z + extents.Z;

    public readonly bool Intersects(Bounds o)
        => MathF.Abs(center.X - o.center.X) <= extents.X + o.extents.X
        && MathF.Abs(center.Y - o.center.Y) <= extents.Y + o.extents.Y
        && MathF.Abs(center.Z - o.center.Z) <= extents.Z + o.extents.Z;

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    public void Encapsulate(Vector3 p)
    {
        var lo = Vector3.Min(Min, p);
        var hi = Vector3.Max(Max, p);
        center = (lo + hi) * 0.5f;
        extents = (hi - lo) * 0.5f;
    }

    public void Encapsulate(Bounds b)
    {
        Encapsulate(b.Min);
        Encapsulate(b.Max);
    }

    public readonly bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {center}, size {Size})";
}

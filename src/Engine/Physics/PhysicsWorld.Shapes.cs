using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Drenchfall.Engine;

/// <summary>The physics world's shape builder: a body's Jitter2 shapes from its enabled colliders, rebuilt only when something that shapes them changed.</summary>
public sealed partial class PhysicsWorld
{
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
}

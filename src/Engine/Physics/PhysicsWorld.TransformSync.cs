using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Drenchfall.Engine;

/// <summary>
/// The physics world's transform sync, the one seam between transforms and Jitter2 bodies: before the
/// step settings, drives, carries and teleports go from transforms to bodies; after it, dynamic bodies'
/// poses go back to their transforms (stamped, so the write is not read back as a move).
/// </summary>
public sealed partial class PhysicsWorld
{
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
    private void AddCarryRest(BodyEntry b)
    {
        if (b.Index < 0) return;
        var body = b.Body;
        var rest = b.CarryRest;
        if (!body.IsActive && body.Position == b.CarryFrom) rest += b.CarryStep;
        if (rest != Vector3.Zero) PlaceAfterStep(body, ToJ(ToV(body.Position) + rest), body.Orientation);
    }

    /// <summary>After the step a driven body sits exactly where its transform says (the drive speed is the frames' mean).</summary>
    private void SnapToTarget(BodyEntry b)
    {
        if (b.Index < 0) return;
        PlaceAfterStep(b.Body, ToJ(b.TargetPos), ToJ(b.TargetRot));
    }

    /// <summary>
    /// Puts a body on a pose corrected after the step, with what setting Jitter's Position and
    /// Orientation does (cached contact points dropped, the body woken, its shapes' boxes renewed)
    /// but without taking each shape out of the broad-phase tree and putting it back once per
    /// property: a shape is reinserted only when its box has left the enlarged box the tree keeps
    /// for it, as the step itself does. Most bodies of a level get such a correction every step
    /// (the bodies a moving floor carries, the driven floor and obstacles themselves), and the
    /// reinsertions were most of what the bridge added to the step. A dynamic body that turns goes
    /// through the properties, which also turn its inertia.
    /// </summary>
    private void PlaceAfterStep(RigidBody body, in JVector position, in JQuaternion orientation)
    {
        ref var data = ref body.Data;
        bool turned = data.Orientation != orientation;
        if (turned && data.MotionType == MotionType.Dynamic)
        {
            body.Position = position;
            body.Orientation = orientation;
            return;
        }
        data.Position = position;
        data.Orientation = orientation; // a kinematic body's world inertia stays zero
        body.ClearContactCache();
        var tree = jitter.DynamicTree;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.UpdateWorldBoundingBox(lastDt);
            if (!tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox)) tree.Update(shape, lastDt);
        }
        body.SetActivationState(true);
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

    // The parent a body's pose was last turned into local values for, and its inverse pose: most bodies
    // of a level share one moving parent, and inverting its matrix once per step instead of once per
    // body is most of what writing the poses back costs.
    private Transform? postParent;
    private int postParentVersion;
    private Matrix4x4 postParentInverse;
    private Quaternion postParentInverseTurn;

    private void PostStep(BodyEntry b)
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
        else
        {
            if (!ReferenceEquals(parent, postParent) || parent.WorldVersion != postParentVersion)
            {
                postParent = parent;
                postParentVersion = parent.WorldVersion;
                Matrix4x4.Invert(parent.LocalToWorld, out postParentInverse);
                postParentInverseTurn = Quaternion.Inverse(parent.Rotation);
            }
            t.SetLocalPositionAndRotation(Vector3.Transform(pos, postParentInverse), postParentInverseTurn * rot);
        }
        b.SyncedVersion = t.WorldVersion;
        b.LastPos = pos;
        b.LastRot = rot;
        b.LastLocalPos = t.LocalPosition;
        b.LastLocalRot = t.LocalRotation;
    }
}

using System.Numerics;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Drenchfall.Engine;

public sealed partial class PhysicsWorld
{
    private struct PairInfo
    {
        public ColliderEntry A, B;
    }

    private enum EventKind : byte { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerExit }

    private struct ContactEvent
    {
        public EventKind Kind;
        public ColliderEntry A, B;
        public Vector3 Point, Normal;   // normal points from A towards B
        public Vector3 VelocityA, VelocityB;
    }

    // Collider pairs in contact (solid) and overlapping (triggers), this step and the last. Sized for a
    // level up front, so the first contacts of a run do not grow them.
    private Dictionary<long, PairInfo> contactsNow = new(1024), contactsBefore = new(1024);
    private Dictionary<long, PairInfo> triggersNow = new(64), triggersBefore = new(64);
    private readonly object triggerLock = new();
    private readonly List<ContactEvent> events = new(256);
    private readonly List<Behaviour> receivers = new(64);
    private readonly Collision collision = new();

    /// <summary>
    /// While a contact or trigger hook runs: the receiver's own collider that made the contact. A
    /// behaviour on a rigidbody hears the contacts of every collider of the body (its children's too),
    /// and this tells them apart. Null outside the hooks.
    /// </summary>
    public Collider? ReportingCollider { get; private set; }

    private static long PairKey(ColliderEntry a, ColliderEntry b)
        => a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>Reads Jitter's contacts after the step and turns new and vanished collider pairs into enter and exit events.</summary>
    private void ScanContacts()
    {
        var now = contactsNow;
        now.Clear();
        var contacts = jitter.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            // A pair touches while Jitter keeps its contact (its arbiter): a body pushed along by a moving
            // one ends each step with no contact points left, but the contact lives on.
            ref var c = ref contacts[i];
            if (!shapeOwners.TryGetValue(c.Key.Key1, out var a) || !shapeOwners.TryGetValue(c.Key.Key2, out var b)) continue;
            long key = PairKey(a, b);
            if (now.ContainsKey(key)) continue;
            bool isNew = !contactsBefore.ContainsKey(key);
            now[key] = new PairInfo { A = a, B = b };
            if (isNew || WantsStay(a) || WantsStay(b))
            {
                var ev = new ContactEvent { Kind = isNew ? EventKind.CollisionEnter : EventKind.CollisionStay, A = a, B = b };
                ContactPoint(ref c, a, b, out ev.Point, out ev.Normal);
                ev.VelocityA = a.Body != null ? a.Body.ReadVelocity() : Vector3.Zero;
                ev.VelocityB = b.Body != null ? b.Body.ReadVelocity() : Vector3.Zero;
                events.Add(ev);
            }
        }
        foreach (var kv in contactsBefore)
        {
            if (now.ContainsKey(kv.Key)) continue;
            var p = kv.Value;
            // Jitter drops and remakes the contact of a body pushed along by a moving one; the pair has
            // only separated when the shapes are apart.
            if (StillTouching(p.A, p.B))
            {
                now[kv.Key] = p;
                continue;
            }
            events.Add(new ContactEvent
            {
                Kind = EventKind.CollisionExit,
                A = p.A,
                B = p.B,
                Point = Vector3.Zero,
                Normal = Vector3.Zero,
                VelocityA = p.A.Body != null && !p.A.Removed ? p.A.Body.ReadVelocity() : Vector3.Zero,
                VelocityB = p.B.Body != null && !p.B.Removed ? p.B.Body.ReadVelocity() : Vector3.Zero,
            });
        }
        contactsNow = contactsBefore;
        contactsBefore = now;
    }

    /// <summary>Separation below which a pair whose Jitter contact vanished still counts as touching.</summary>
    private const float TouchTolerance = 0.1f;

    private static bool StillTouching(ColliderEntry a, ColliderEntry b)
    {
        if (!a.Live || !b.Live) return false;
        var sa = a.Shape!; var sb = b.Shape!;
        var ba = sa.RigidBody; var bb = sb.RigidBody;
        if (ba == null || bb == null) return false;
        var oa = ba.Orientation; var ob = bb.Orientation;
        var pa = ba.Position; var pb = bb.Position;
        if (NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb)) return true;
        bool r = NarrowPhase.Distance(sa, sb, oa, ob, pa, pb, out _, out _, out _, out float distance);
        return r && distance <= TouchTolerance;
    }

    /// <summary>The mean of the live contact points (midway between the two surfaces), and the normal from <paramref name="a"/>'s side to the other's.</summary>
    private static void ContactPoint(ref ContactData c, ColliderEntry a, ColliderEntry b, out Vector3 point, out Vector3 normal)
    {
        var body1 = a.Shape?.RigidBody;
        var body2 = b.Shape?.RigidBody;
        var p1 = body1 != null ? ToV(body1.Position) : Vector3.Zero;
        var p2 = body2 != null ? ToV(body2.Position) : Vector3.Zero;
        Vector3 sum = Vector3.Zero, n = Vector3.Zero;
        int count = 0;
        uint mask = c.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) Add(ref c.Contact0, ref sum, ref n, ref count);
        if ((mask & ContactData.MaskContact1) != 0) Add(ref c.Contact1, ref sum, ref n, ref count);
        if ((mask & ContactData.MaskContact2) != 0) Add(ref c.Contact2, ref sum, ref n, ref count);
        if ((mask & ContactData.MaskContact3) != 0) Add(ref c.Contact3, ref sum, ref n, ref count);
        if (count > 0)
        {
            point = (p1 + p2) * 0.5f + sum / count;
            normal = n;
            return;
        }
        // A contact made ahead of the touch has no points yet: take the closest points of the shapes.
        point = (p1 + p2) * 0.5f;
        normal = Vector3.Zero;
        if (body1 == null || body2 == null) return;
        var sa = a.Shape!; var sb = b.Shape!;
        var oa = body1.Orientation; var ob = body2.Orientation;
        var pa = body1.Position; var pb = body2.Position;
        if (NarrowPhase.Distance(sa, sb, oa, ob, pa, pb, out var ca, out var cb, out _, out _)
            || NarrowPhase.Collision(sa, sb, oa, ob, pa, pb, out ca, out cb, out _, out _))
        {
            point = (ToV(ca) + ToV(cb)) * 0.5f;
            var d = ToV(cb) - ToV(ca);
            if (d.LengthSquared() > 1e-12f) normal = Vector3.Normalize(d);
        }
        // From a towards b.
        if (normal == Vector3.Zero || Vector3.Dot(normal, p2 - p1) < 0f && Vector3.Dot(normal, ToV(sb.WorldBoundingBox.Center) - ToV(sa.WorldBoundingBox.Center)) < 0f)
        {
            var centres = ToV(sb.WorldBoundingBox.Center) - ToV(sa.WorldBoundingBox.Center);
            if (normal == Vector3.Zero) normal = centres.LengthSquared() > 1e-12f ? Vector3.Normalize(centres) : Vector3.UnitY;
            else normal = -normal;
        }
    }

    private static void Add(ref ContactData.Contact k, ref Vector3 sum, ref Vector3 n, ref int count)
    {
        sum += (ToV(k.RelativePosition1) + ToV(k.RelativePosition2)) * 0.5f;
        if (count == 0) n = ToV(k.Normal);
        count++;
    }

    /// <summary>Trigger pairs recorded during the step against those of the last; pairs of resting bodies are not re-tested by Jitter and are kept.</summary>
    private void DiffTriggers()
    {
        var now = triggersNow;
        foreach (var kv in triggersBefore)
        {
            if (now.ContainsKey(kv.Key)) continue;
            var p = kv.Value;
            if (p.A.Live && p.B.Live && Resting(p.A) && Resting(p.B))
            {
                now[kv.Key] = p;
                continue;
            }
            events.Add(new ContactEvent { Kind = EventKind.TriggerExit, A = p.A, B = p.B });
        }
        foreach (var kv in now)
        {
            if (triggersBefore.ContainsKey(kv.Key)) continue;
            events.Add(new ContactEvent { Kind = EventKind.TriggerEnter, A = kv.Value.A, B = kv.Value.B });
        }
        triggersBefore.Clear();
        triggersNow = triggersBefore;
        triggersBefore = now;
    }

    /// <summary>
    /// Jitter makes no contacts, and so runs no trigger filter, between two bodies neither of which is
    /// dynamic: a kinematic rigidbody would cross triggers unnoticed. Its trigger overlaps with static
    /// colliders and other kinematic bodies are found here after the step. Static colliders alone
    /// (even when a parent moves them) report no triggers to each other.
    /// </summary>
    private void DetectKinematicTriggers()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Rigidbody == null || !b.Rigidbody.isKinematic) continue;
            for (int k = 0; k < b.Colliders.Count; k++)
            {
                var e = b.Colliders[k];
                if (!e.Live) continue;
                var shape = e.Shape!;
                overlapScratch.Clear();
                jitter.DynamicTree.Query(overlapScratch, shape.WorldBoundingBox);
                for (int j = 0; j < overlapScratch.Count; j++)
                {
                    if (overlapScratch[j] is not ColliderShape other) continue;
                    var o = other.Entry;
                    if (o.Body == b || !o.Live || (!o.IsTrigger && !e.IsTrigger)) continue;
                    if (o.Body == null || o.Body.IsDynamic) continue; // Jitter's narrow phase sees this pair
                    if (!filters.Layers.Collide(e.Layer, o.Layer)) continue;
                    var ba = shape.RigidBody; var bb = other.RigidBody;
                    var oa = ba.Orientation; var ob = bb.Orientation;
                    var pa = ba.Position; var pb = bb.Position;
                    if (NarrowPhase.Overlap(shape, other, oa, ob, pa, pb)) RecordTrigger(e, o);
                }
            }
        }
        overlapScratch.Clear();
    }

    private static bool Resting(ColliderEntry e)
    {
        var body = e.Body!.Body;
        return body.MotionType == MotionType.Static || !body.IsActive;
    }

    private void RecordTrigger(ColliderEntry a, ColliderEntry b)
    {
        lock (triggerLock) triggersNow[PairKey(a, b)] = new PairInfo { A = a, B = b };
    }

    // ---- callbacks ----------------------------------------------------------------------------------

    private void DispatchEvents()
    {
        // Callbacks may add events of their own only through the next step; work on a fixed count.
        int count = events.Count;
        for (int i = 0; i < count; i++)
        {
            var ev = events[i];
            switch (ev.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerExit:
                    SendTrigger(ev.A, ev.B, ev.Kind == EventKind.TriggerEnter);
                    SendTrigger(ev.B, ev.A, ev.Kind == EventKind.TriggerEnter);
                    break;
                default:
                    SendCollision(ev.Kind, ev.A, ev.B, ev.Point, -ev.Normal, ev.VelocityB - ev.VelocityA);
                    SendCollision(ev.Kind, ev.B, ev.A, ev.Point, ev.Normal, ev.VelocityA - ev.VelocityB);
                    break;
            }
        }
        events.Clear();
    }

    /// <summary>Behaviours that hear about contacts of <paramref name="e"/>: those of the collider's object and of its rigidbody's object.</summary>
    private void CollectReceivers(ColliderEntry e)
    {
        receivers.Clear();
        var own = e.Collider.SceneObject;
        AddReceivers(own);
        var rbObject = e.Body?.Rigidbody?.SceneObject;
        if (rbObject != null && !ReferenceEquals(rbObject, own)) AddReceivers(rbObject);
    }

    private void AddReceivers(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        int n = o.ComponentCount;
        for (int i = 0; i < n; i++)
            if (o.GetComponentAt(i) is Behaviour b && !b.IsDestroyed) receivers.Add(b);
    }

    private void SendCollision(EventKind kind, ColliderEntry self, ColliderEntry other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        CollectReceivers(self);
        if (receivers.Count == 0) return;
        ReportingCollider = self.Collider;
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (b.IsDestroyed) continue;
            if (kind == EventKind.CollisionStay && !ContactHooks.Of(b.GetType()).Stay) continue;
            collision.Collider = other.Collider;
            collision.ThisCollider = self.Collider;
            collision.Rigidbody = other.Body?.Rigidbody;
            collision.Point = point;
            collision.Normal = normal;
            collision.RelativeVelocity = relativeVelocity;
            try
            {
                switch (kind)
                {
                    case EventKind.CollisionEnter: b.OnCollisionEnter(collision); break;
                    case EventKind.CollisionStay: b.OnCollisionStay(collision); break;
                    default: b.OnCollisionExit(collision); break;
                }
            }
            catch (Exception ex) when (game.ReportException(ex, b, kind.ToString()))
            {
            }
        }
        ReportingCollider = null;
        receivers.Clear();
    }

    private void SendTrigger(ColliderEntry self, ColliderEntry other, bool enter)
    {
        CollectReceivers(self);
        ReportingCollider = self.Collider;
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (b.IsDestroyed) continue;
            try
            {
                if (enter) b.OnTriggerEnter(other.Collider);
                else b.OnTriggerExit(other.Collider);
            }
            catch (Exception ex) when (game.ReportException(ex, b, enter ? "OnTriggerEnter" : "OnTriggerExit"))
            {
            }
        }
        ReportingCollider = null;
        receivers.Clear();
    }

    private bool WantsStay(ColliderEntry e)
    {
        var o = e.Collider.SceneObject;
        if (HasStay(o)) return true;
        var rbObject = e.Body?.Rigidbody?.SceneObject;
        return rbObject != null && !ReferenceEquals(rbObject, o) && HasStay(rbObject);
    }

    private static bool HasStay(SceneObject o)
    {
        int n = o.ComponentCount;
        for (int i = 0; i < n; i++)
            if (o.GetComponentAt(i) is Behaviour b && ContactHooks.Of(b.GetType()).Stay) return true;
        return false;
    }

    // ---- Jitter filters ----------------------------------------------------------------------------

    /// <summary>
    /// Broad phase: the layer collision matrix. Narrow phase: trigger pairs are recorded (exact overlap)
    /// and dropped so they push nothing. Jitter may call these from worker threads; the record is locked.
    /// </summary>
    private sealed class Filters : IBroadPhaseFilter, INarrowPhaseFilter
    {
        private readonly PhysicsWorld owner;
        public LayerTable Layers;

        public Filters(PhysicsWorld owner)
        {
            this.owner = owner;
            Layers = owner.game.Layers;
        }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is ColliderShape a && proxyB is ColliderShape b)
                return Layers.Collide(a.Entry.Layer, b.Entry.Layer);
            return true;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not ColliderShape a || shapeB is not ColliderShape b) return true;
            if (!a.Entry.IsTrigger && !b.Entry.IsTrigger) return true;
            var ba = a.RigidBody;
            var bb = b.RigidBody;
            var oa = ba.Orientation; var ob = bb.Orientation;
            var pa = ba.Position; var pb = bb.Position;
            if (NarrowPhase.Overlap(a, b, oa, ob, pa, pb)) owner.RecordTrigger(a.Entry, b.Entry);
            return false;
        }
    }
}

/// <summary>Which contact hooks a behaviour type overrides, looked up once per type.</summary>
internal sealed class ContactHooks
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ContactHooks> Cache = new();
    public readonly bool Stay;

    private ContactHooks(Type t)
    {
        var m = t.GetMethod("OnCollisionStay", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { typeof(Collision) });
        Stay = m != null && m.DeclaringType != typeof(Behaviour);
    }

    public static ContactHooks Of(Type t) => Cache.GetOrAdd(t, static x => new ContactHooks(x));
}

using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Drenchfall.Engine;

/// <summary>
/// Ray, line, sphere and box casts and overlap tests through Jitter's bounding-volume tree. Every
/// query takes a layer mask (bit n = layer n) and a trigger choice. Casts see colliders where the last
/// physics step left them; colliders added since are built before the query runs. Filter delegates
/// are made once, so queries allocate nothing (except the array-returning ...All conveniences).
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float Unlimited = 1e7f;
    private const float MinHalfExtent = 1e-4f;

    // Query state read by the cached filter delegates (queries run on the main thread, one at a time).
    private int qMask;
    private bool qTriggers;
    private RaycastHit[]? qHits;
    private int qCount;
    private Vector3 qDirection;
    private bool qKeepNearest;
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private DynamicTree.SweepCastFilterPost sweepCollect = null!;
    private readonly List<IDynamicTreeProxy> overlapScratch = new(32);
    private RaycastHit[] allScratch = new RaycastHit[16];

    // The ray of the running ray query, for the cheap box test ahead of the exact one.
    private Vector3 qRayOrigin, qRayDirection;
    private float qRayReach;

    private void InitQueries()
    {
        rayPre = AcceptRayProxy;
        sweepPre = AcceptProxy;
        sweepCollect = CollectSweep;
    }

    /// <summary>
    /// A shape the tree hands a ray is tested against its own box before its exact shape: the tree's
    /// boxes are enlarged around moving bodies, and most shapes they let through lie beside the ray.
    /// </summary>
    private bool AcceptRayProxy(IDynamicTreeProxy proxy)
        => AcceptProxy(proxy) && RayMeetsBox(proxy.WorldBoundingBox, qRayOrigin, qRayDirection, qRayReach);

    /// <summary>Whether the ray from <paramref name="o"/> along <paramref name="d"/> (up to <paramref name="reach"/> times it) meets the box, widened by a little for rounding.</summary>
    internal static bool RayMeetsBox(in JBoundingBox box, Vector3 o, Vector3 d, float reach)
    {
        const float pad = 1e-3f;
        float enter = 0f, leave = reach;
        return Slab(o.X, d.X, box.Min.X - pad, box.Max.X + pad, ref enter, ref leave)
            && Slab(o.Y, d.Y, box.Min.Y - pad, box.Max.Y + pad, ref enter, ref leave)
            && Slab(o.Z, d.Z, box.Min.Z - pad, box.Max.Z + pad, ref enter, ref leave);
    }

    private static bool Slab(float o, float d, float min, float max, ref float enter, ref float leave)
    {
        if (MathF.Abs(d) < 1e-20f) return o >= min && o <= max;
        float inv = 1f / d;
        float t0 = (min - o) * inv, t1 = (max - o) * inv;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > enter) enter = t0;
        if (t1 < leave) leave = t1;
        return enter <= leave;
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape s) return false;
        var e = s.Entry;
        if (e.Removed || !e.Collider.enabled) return false;
        if ((qMask & (1 << e.Layer)) == 0) return false;
        return qTriggers || !e.IsTrigger;
    }

    private void Begin(int layerMask, QueryTriggerInteraction triggers)
    {
        EnsureStructure();
        qMask = layerMask;
        qTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
    }

    private static RaycastHit MakeHit(ColliderEntry e, Vector3 point, Vector3 normal, float distance) => new()
    {
        Collider = e.Collider,
        SceneObject = e.HitObject,
        Rigidbody = e.Body?.Rigidbody,
        Point = point,
        Normal = normal,
        Distance = distance,
    };

    private static bool CheckDirection(ref Vector3 direction, out float length)
    {
        length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length)) return false;
        direction /= length;
        return true;
    }

    private static float Reach(float maxDistance) => float.IsNaN(maxDistance) ? 0f : Math.Clamp(maxDistance, 0f, Unlimited);

    // ---- rays ----------------------------------------------------------------------------------------

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!CheckDirection(ref direction, out _)) return false;
        Begin(layerMask, triggers);
        float reach = Reach(maxDistance);
        qRayOrigin = origin;
        qRayDirection = direction;
        qRayReach = reach;
        if (!jitter.DynamicTree.RayCast(ToJ(origin), ToJ(direction), reach, rayPre, null, out var proxy, out var normal, out var lambda))
            return false;
        var e = ((ColliderShape)proxy!).Entry;
        hit = MakeHit(e, origin + direction * lambda, SafeNormal(ToV(normal), -direction), lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        float length = d.Length();
        if (!(length > 1e-12f)) { hit = default; return false; }
        return Raycast(start, d / length, out hit, length, layerMask, triggers);
    }

    public bool Linecast(Vector3 start, Vector3 end, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, triggers);

    /// <summary>
    /// The first collider on the segment <paramref name="from"/>→<paramref name="to"/> (no normalising; for
    /// particles). <paramref name="fraction"/> is the hit's place along the segment, 0..1.
    /// </summary>
    internal bool SegmentCast(Vector3 from, Vector3 to, int layerMask, bool hitTriggers, out ColliderEntry entry, out Vector3 point, out Vector3 normal, out float fraction)
    {
        entry = null!;
        point = normal = default;
        fraction = 0f;
        var d = to - from;
        if (d.LengthSquared() < 1e-14f) return false;
        qMask = layerMask;
        qTriggers = hitTriggers;
        qRayOrigin = from;
        qRayDirection = d;
        qRayReach = 1f;
        if (!jitter.DynamicTree.RayCast(ToJ(from), ToJ(d), 1f, rayPre, null, out var proxy, out var n, out fraction)) return false;
        entry = ((ColliderShape)proxy!).Entry;
        point = from + d * fraction;
        normal = SafeNormal(ToV(n), -Vector3.Normalize(d));
        return true;
    }

    private static Vector3 SafeNormal(Vector3 n, Vector3 fallback)
    {
        float l = n.LengthSquared();
        return l > 1e-12f ? n / MathF.Sqrt(l) : fallback;
    }

    // ---- sweeps ------------------------------------------------------------------------------------

    private bool CollectSweep(DynamicTree.SweepCastResult r)
    {
        if (r.Entity is not ColliderShape s) return false;
        var buffer = qHits!;
        if (buffer.Length == 0) return false;
        // Sweep normals point from the swept shape towards the object: turn them to point out of the hit surface.
        var normal = SafeNormal(-ToV(r.Normal), -qDirection);
        var hit = MakeHit(s.Entry, ToV(r.PointB), normal, r.Lambda);
        if (qCount < buffer.Length)
        {
            buffer[qCount++] = hit;
            if (!qKeepNearest) return false;
            for (int i = qCount - 1; i > 0 && buffer[i - 1].Distance > buffer[i].Distance; i--)
                (buffer[i - 1], buffer[i]) = (buffer[i], buffer[i - 1]);
        }
        else if (qKeepNearest && hit.Distance < buffer[qCount - 1].Distance)
        {
            buffer[qCount - 1] = hit;
            for (int i = qCount - 1; i > 0 && buffer[i - 1].Distance > buffer[i].Distance; i--)
                (buffer[i - 1], buffer[i]) = (buffer[i], buffer[i - 1]);
        }
        return false; // reject, so the sweep goes on and reports every collider
    }

    /// <summary>
    /// Sweeps a sphere and fills <paramref name="results"/> with every collider it touches (the nearest
    /// ones when there are more than fit), sorted by distance; colliders overlapping the sphere where it
    /// starts come first with distance 0. Returns the count.
    /// </summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!CheckDirection(ref direction, out _)) return 0;
        Begin(layerMask, triggers);
        qHits = results; qCount = 0; qDirection = direction; qKeepNearest = true;
        var o = ToJ(origin); var d = ToJ(direction);
        jitter.DynamicTree.SweepCastSphere(MathF.Max(radius, MinHalfExtent), o, d, Reach(maxDistance), sweepPre, sweepCollect, out _, out _, out _, out _, out _);
        qHits = null;
        return qCount;
    }

    /// <summary>The nearest collider a swept sphere touches.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!CheckDirection(ref direction, out _)) return false;
        Begin(layerMask, triggers);
        var o = ToJ(origin); var d = ToJ(direction);
        if (!jitter.DynamicTree.SweepCastSphere(MathF.Max(radius, MinHalfExtent), o, d, Reach(maxDistance), sweepPre, null, out var proxy, out _, out var pb, out var n, out var lambda))
            return false;
        hit = MakeHit(((ColliderShape)proxy!).Entry, ToV(pb), SafeNormal(-ToV(n), -direction), lambda);
        return true;
    }

    /// <summary>
    /// Sweeps a box (half extents, orientation) and fills <paramref name="results"/> with every collider
    /// it touches on the way, including those it touches where it starts (distance 0); a box may be flat
    /// (zero on one axis). When more colliders are touched than fit, the nearest are kept. Returns the count.
    /// </summary>
    public int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!CheckDirection(ref direction, out _)) return 0;
        Begin(layerMask, triggers);
        qHits = results; qCount = 0; qDirection = direction; qKeepNearest = true;
        var he = ToJ(Vector3.Max(Collider.Abs(halfExtents), new Vector3(MinHalfExtent)));
        var q = ToJ(orientation == default ? Quaternion.Identity : Quaternion.Normalize(orientation));
        var o = ToJ(center); var d = ToJ(direction);
        jitter.DynamicTree.SweepCastBox(he, q, o, d, Reach(maxDistance), sweepPre, sweepCollect, out _, out _, out _, out _, out _);
        qHits = null;
        return qCount;
    }

    public int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results)
        => BoxCastNonAlloc(center, halfExtents, direction, results, Quaternion.Identity);

    /// <summary>Every collider a swept box touches, in a new array sorted by distance (allocates; see <see cref="BoxCastNonAlloc(Vector3, Vector3, Vector3, RaycastHit[], Quaternion, float, int, QueryTriggerInteraction)"/>).</summary>
    public RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        while (true)
        {
            int n = BoxCastNonAlloc(center, halfExtents, direction, allScratch, orientation, maxDistance, layerMask, triggers);
            if (n < allScratch.Length)
            {
                var result = new RaycastHit[n];
                Array.Copy(allScratch, result, n);
                return result;
            }
            allScratch = new RaycastHit[allScratch.Length * 2];
        }
    }

    public RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction)
        => BoxCastAll(center, halfExtents, direction, Quaternion.Identity);

    // ---- overlaps ------------------------------------------------------------------------------------

    /// <summary>Colliders overlapping a sphere, into <paramref name="results"/>; returns the count (at most its length).</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        Begin(layerMask, triggers);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, MinHalfExtent));
        var p = ToJ(position);
        var box = new JBoundingBox(ToJ(position - new Vector3(radius)), ToJ(position + new Vector3(radius)));
        return Overlap(ref sphere, JQuaternion.Identity, p, box, results);
    }

    /// <summary>Colliders overlapping a box (half extents, orientation), into <paramref name="results"/>; returns the count.</summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation = default, int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        Begin(layerMask, triggers);
        var he = Vector3.Max(Collider.Abs(halfExtents), new Vector3(MinHalfExtent));
        var rot = orientation == default ? Quaternion.Identity : Quaternion.Normalize(orientation);
        var shape = SupportPrimitives.CreateBox(ToJ(he));
        var m = Matrix4x4.CreateFromQuaternion(rot);
        var ex = new Vector3(
            MathF.Abs(m.M11) * he.X + MathF.Abs(m.M21) * he.Y + MathF.Abs(m.M31) * he.Z,
            MathF.Abs(m.M12) * he.X + MathF.Abs(m.M22) * he.Y + MathF.Abs(m.M32) * he.Z,
            MathF.Abs(m.M13) * he.X + MathF.Abs(m.M23) * he.Y + MathF.Abs(m.M33) * he.Z);
        var box = new JBoundingBox(ToJ(center - ex), ToJ(center + ex));
        return Overlap(ref shape, ToJ(rot), ToJ(center), box, results);
    }

    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = -1, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new Collider[Math.Max(16, colliders.Count)];
        int n = OverlapSphereNonAlloc(position, radius, buffer, layerMask, triggers);
        Array.Resize(ref buffer, n);
        return buffer;
    }

    private int Overlap<T>(ref T shape, in JQuaternion orientation, in JVector position, in JBoundingBox box, Collider[] results)
        where T : struct, ISupportMappable
    {
        overlapScratch.Clear();
        jitter.DynamicTree.Query(overlapScratch, box);
        int count = 0;
        for (int i = 0; i < overlapScratch.Count && count < results.Length; i++)
        {
            var proxy = overlapScratch[i];
            if (!AcceptProxy(proxy)) continue;
            var s = (ColliderShape)proxy;
            var body = s.RigidBody;
            var ob = body.Orientation;
            var pb = body.Position;
            if (NarrowPhase.Overlap(shape, s, orientation, ob, position, pb)) results[count++] = s.Entry.Collider;
        }
        overlapScratch.Clear();
        return count;
    }
}

/*
 * Forwards static calls to the physics of whichever world is current, holding no state of its own.
 * Queries, gravity and the trigger setting go through the private W property to a PhysicsWorld,
 * which does the work and keeps the settings. Two paths differ: layer collision rules are read and
 * written on the current world's Layers, and Prebuild takes the world from the object it is given,
 * so it also serves a tree outside the current world.
 */
using System.Numerics;

namespace Drenchfall.Engine;

/// <summary>Static door onto the current world's <see cref="PhysicsWorld"/>: queries, gravity and the trigger setting.</summary>
public static class Physics
{
    /// <summary>All layers.</summary>
    public const int AllLayers = -1;
    /// <summary>
    /// As a bit mask, -1 has all 32 bits set, so this equals AllLayers and excludes nothing.
    /// </summary>
    public const int DefaultRaycastLayers = -1;

    /// <summary>
    /// Looked up again on each use, not cached, so that after GameWorld.Current changes the next
    /// call reaches the new world. A stored reference would keep querying the old one.
    /// </summary>
    private static PhysicsWorld W => PhysicsWorld.Of(GameWorld.Current);

    /// <summary>
    /// The getter returns a Vector3 by value, so a single component can't be assigned through it:
    /// build a whole vector and set that.
    /// </summary>
    public static Vector3 gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>Whether queries hit triggers unless they say otherwise (true by default).</summary>
    public static bool queriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    /// <summary>While a contact or trigger hook runs, the receiver's own collider that made the contact; else null.</summary>
    public static Collider? reportingCollider => W.ReportingCollider;

    /// <summary>
    /// When the collider struck belongs to a rigidbody, hit.SceneObject is the rigidbody's object,
    /// while hit.Collider is still the child's collider.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// The third argument is a distance, and an int converts to float silently: Raycast(o, d, 8)
    /// casts 8 units against all layers. Pass a mask by name, as layerMask: 8.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, maxDistance, layerMask, triggers);

    /// <summary>
    /// The two points set the length, so there is no maxDistance, and the argument after hit is the
    /// layer mask, unlike in Raycast.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.Linecast(start, end, out hit, layerMask, triggers);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.Linecast(start, end, layerMask, triggers);

    /// <summary>
    /// A sphere already overlapping a collider at the origin reports Distance 0 and a normal
    /// opposite to the cast direction, so don't read that normal as the surface's slope.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// The caller supplies the results array and can reuse it between calls.
    /// </summary>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.SphereCastNonAlloc(origin, radius, direction, results, maxDistance, layerMask, triggers);

    public static int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.BoxCastNonAlloc(center, halfExtents, direction, results, orientation, maxDistance, layerMask, triggers);

    /// <summary>
    /// Leaves orientation, distance, layers and triggers to PhysicsWorld's own short overload, so
    /// the defaults declared here don't apply to it.
    /// </summary>
    public static int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results)
        => W.BoxCastNonAlloc(center, halfExtents, direction, results);

    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.BoxCastAll(center, halfExtents, direction, orientation, maxDistance, layerMask, triggers);

    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction)
        => W.BoxCastAll(center, halfExtents, direction);

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.OverlapSphereNonAlloc(position, radius, results, layerMask, triggers);

    /// <summary>
    /// An omitted orientation is default, the quaternion (0, 0, 0, 0) and not Quaternion.Identity,
    /// and it is passed on unchanged.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation = default,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.OverlapBoxNonAlloc(center, halfExtents, results, orientation, layerMask, triggers);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => W.OverlapSphere(position, radius, layerMask, triggers);

    /// <summary>Builds the physics of an inactive object tree ahead (see <see cref="PhysicsWorld.Prebuild"/>), so switching it on in play allocates nothing.</summary>
    public static void Prebuild(SceneObject root) => PhysicsWorld.Of(root.World).Prebuild(root);

    /// <summary>Makes the two layers pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => GameWorld.Current.Layers.IgnoreCollision(layer1, layer2, ignore);

    /// <summary>
    /// Layers stores whether two layers collide, so the answer is inverted: after
    /// IgnoreLayerCollision(3, 5), Collide(3, 5) is false and this returns true.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !GameWorld.Current.Layers.Collide(layer1, layer2);
}

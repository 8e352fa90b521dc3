/*
 * Helpers for the physics tests: a behaviour that logs the contact hooks it receives, one that
 * shifts its transform at a constant velocity, and builders for worlds, boxes and bodies. The
 * object builders take no world argument, so a test makes its world first, then adds objects and
 * behaviours, runs the world and reads the log, the transforms or the velocities.
 */
using System.Numerics;

namespace Drenchfall.Engine.Tests.PhysicsBridge;

/// <summary>Records the contact hooks a behaviour receives.</summary>
public sealed class ContactRecorder : Behaviour
{
    /// <summary>
    /// Kept in order of arrival, so Calls[0] is the first contact. Trigger hooks are handed no
    /// contact data, so their normal and point are zero vectors.
    /// </summary>
    public readonly List<(string Hook, string Other, Vector3 Normal, Vector3 Point)> Calls = new();

    /// <summary>
    /// A null other counts the hook whichever object was met.
    /// </summary>
    public int Count(string hook, string? other = null)
    {
        int n = 0;
        foreach (var c in Calls) if (c.Hook == hook && (other == null || c.Other == other)) n++;
        return n;
    }

    protected internal override void OnCollisionEnter(Collision collision) => Calls.Add(("CollisionEnter", collision.SceneObject.Name, collision.Normal, collision.Point));
    protected internal override void OnCollisionExit(Collision collision) => Calls.Add(("CollisionExit", collision.SceneObject.Name, collision.Normal, collision.Point));
    protected internal override void OnTriggerEnter(Collider other) => Calls.Add(("TriggerEnter", other.SceneObject.Name, default, default));
    protected internal override void OnTriggerExit(Collider other) => Calls.Add(("TriggerExit", other.SceneObject.Name, default, default));
}

/// <summary>Moves its object along a world velocity every frame, as the level container does.</summary>
public sealed class Scroller : Behaviour
{
    public Vector3 velocity;

    protected internal override void Update() => Transform.Position += velocity * Time.DeltaTime;
}

internal static class Build
{
    public static GameWorld World()
    {
        var w = new GameWorld { RethrowExceptions = true };
        w.Layers.SetName(8, "Obstacle");
        w.Layers.SetName(13, "ObstacleMove");
        return w;
    }

    public static SceneObject Box(string name, Vector3 position, Vector3 size, Transform? parent = null, int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        // Parented before the world position is written, so the box ends up at that position
        // whatever the parent's pose.
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        // The size goes on the collider and the object's scale stays as it was, so children are
        // not stretched by it.
        c.size = size;
        c.isTrigger = trigger;
        return o;
    }

    public static Rigidbody Body(SceneObject o, float mass = 1f, bool gravity = true)
    {
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = gravity;
        return rb;
    }

    public static void Run(GameWorld w, float seconds) => Steps.Seconds(w, seconds);
}

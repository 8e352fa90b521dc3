using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// What a water particle hit does, on the stream's particle system. Where the water lands it puffs
/// foam. A gauge or wheel (tag
/// "WaterPointer") is filled at twice the refill rate and gets no push; a moving obstacle (layer 13)
/// is stopped; a body is pushed along the particles' flight, sideways four times as hard as up or
/// forward, clamped by its mass and weakened on later levels.
/// </summary>
public sealed class WaterParticleScript : Behaviour
{
    public const int MovingObstacleLayer = 13;

    /// <summary>White foam puffed where the water lands, once a frame on each thing it strikes (may be none).</summary>
    public ParticleSystem? foam;
    [NonSerializedField] public ParticleSystem? part;
    [NonSerializedField] public List<ParticleCollisionEvent> collisionEvents = null!;

    protected override void Start()
    {
        part = GetComponent<ParticleSystem>();
        // Room for a hit by every particle the stream can have, so no frame's hits grow the list.
        collisionEvents = new List<ParticleCollisionEvent>(Math.Max(64, part?.maxParticles ?? 0));
    }

    protected override void OnParticleCollision(SceneObject other)
    {
        if (part == null || collisionEvents == null) return;
        if (other == SceneObject) return; // this hook also runs for hits reported from the struck side
        int n = part.GetCollisionEvents(other, collisionEvents);
        if (n > 0 && foam != null) foam.EmitAt(collisionEvents[0].Intersection, collisionEvents[0].Normal, 1);

        if (other.CompareTag("WaterPointer"))
        {
            other.GetComponent<BaseWaterPointer>()?.UpdateWater(2f * WaterGameLinks.WaterRecover());
            return;
        }

        var body = other.GetComponent<Rigidbody>();
        var force = Vector3.Zero;
        if (body != null)
            for (int i = 0; i < n; i++)
            {
                var v = collisionEvents[i].Velocity;
                if (v.LengthSquared() > 0f) force += Vector3.Normalize(v) * 200f;
            }

        if (other.Layer == MovingObstacleLayer) other.GetComponent<BaseObstacleMove>()?.StopAction();
        if (body == null) return;

        body.AddForce(PushForce(force, body.mass, WaterGameLinks.WaterRecover(), WaterGameLinks.GameLevel()), ForceMode.Force);
        if (n > 0) KnockFeedback.Struck(body, force, part.subEmitterOnCollision, collisionEvents[0].Intersection);
    }

    /// <summary>
    /// The push of a hit: axes weighted (2, 0.5, 0.5), x clamped to ±2000·mass, y and z to ±500·mass,
    /// times the refill rate over (1 + 0.1 × ⌊level / 3⌋).
    /// </summary>
    public static Vector3 PushForce(Vector3 summed, float mass, float recover, int level)
    {
        var f = new Vector3(2f * summed.X, 0.5f * summed.Y, 0.5f * summed.Z);
        f.X = Math.Clamp(f.X, -2000f * mass, 2000f * mass);
        f.Y = Math.Clamp(f.Y, -500f * mass, 500f * mass);
        f.Z = Math.Clamp(f.Z, -500f * mass, 500f * mass);
        return f * (recover / (1f + 0.1f * (level / 3)));
    }
}

using System.Numerics;

namespace Drenchfall.Engine;

/// <summary>Where a particle system's particles live: moving with their emitter (Local) or left behind in the world.</summary>
public enum ParticleSystemSimulationSpace { Local, World }

/// <summary>One particle's hit during an update of its system.</summary>
public readonly struct ParticleCollisionEvent
{
    /// <summary>Where the particle met the collider's surface.</summary>
    public Vector3 Intersection { get; init; }
    /// <summary>The surface normal there, pointing out of the collider.</summary>
    public Vector3 Normal { get; init; }
    /// <summary>The particle's velocity as it struck.</summary>
    public Vector3 Velocity { get; init; }
    /// <summary>The object of the collider that was struck (the collider's own object).</summary>
    public SceneObject ColliderObject { get; init; }
    public Collider Collider { get; init; }

    public Vector3 intersection => Intersection;
    public Vector3 normal => Normal;
    public Vector3 velocity => Velocity;
}

/// <summary>
/// Emits, moves and colours point particles and lets them strike colliders. Particles leave a cone
/// around the object's +z (<see cref="shapeAngle"/> half-angle) from a disc of <see cref="shapeRadius"/>,
/// at <see cref="startSpeed"/>, and live <see cref="startLifetime"/> seconds; their colour is
/// <see cref="startColor"/> times <see cref="colorOverLifetime"/> at their age. Stopping emission lets
/// the particles in flight fly on.
/// <para>
/// With <see cref="collisionEnabled"/>, each update casts every particle's path (previous to new
/// position) against colliders of the <see cref="collidesWith"/> layers. A hit bounces the particle
/// (or kills it), bursts the <see cref="subEmitterOnCollision"/> at the hit point, and is recorded; after
/// the update each struck object is reported once: <c>OnParticleCollision(struck)</c> on the behaviours
/// of this system's object and <c>OnParticleCollision(this object)</c> on those of the struck one. The
/// struck object is the collider's rigidbody's object when the collider belongs to one.
/// <see cref="GetCollisionEvents"/> hands out that update's records for one object.
/// </para>
/// Updated in the particles phase of the frame, with scaled time.
/// </summary>
public sealed class ParticleSystem : Behaviour, IParticleDrawSource
{
    public bool emitting;
    public bool playOnAwake = true;
    public float emissionRate = 10f;
    public int maxParticles = 1000;
    public float startLifetime = 5f;
    public float startSpeed = 5f;
    public float startSize = 1f;
    /// <summary>How much the start speed varies: each particle leaves at <see cref="startSpeed"/> times 1 − spread·random (0 = all alike).</summary>
    public float startSpeedSpread;
    /// <summary>How much the start size varies: each particle is <see cref="startSize"/> times 1 − spread·random (0 = all alike).</summary>
    public float startSizeSpread;
    /// <summary>A particle's size at the end of its life, as a share of its start size (linear over its life; 1 keeps it).</summary>
    public float endSizeScale = 1f;
    public Color startColor = Color.White;
    public float gravityModifier;
    public float shapeAngle = 25f;
    public float shapeRadius = 1f;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public Gradient? colorOverLifetime;
    public bool collisionEnabled;
    public int collidesWith = -1;
    /// <summary>Share of the speed along the normal kept by a bounce (1 = elastic).</summary>
    public float bounce = 1f;
    /// <summary>Share of the speed lost at each collision.</summary>
    public float dampen;
    public bool killOnCollision;
    public bool collidesWithTriggers;
    public bool sendCollisionMessages = true;
    public ParticleSystem? subEmitterOnCollision;
    /// <summary>Particles the sub-emitter bursts at each hit.</summary>
    public int subEmitterBurst = 3;
    /// <summary>
    /// 0: the system's random numbers are seeded from the world's random source at its first particle.
    /// Otherwise they come from this seed, so a system shown only for looks leaves the world's sequence
    /// (and what depends on it) as it was.
    /// </summary>
    public int randomSeed;
    /// <summary>How the particles are drawn (main texture and tint); null draws soft round dots.</summary>
    public Material? material;

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private float emitDebt;
    // Made with the system and seeded from the world's random at the first draw, as a lazily made one was:
    // the first emission in play makes nothing.
    private readonly GameRandom random = new(0);
    private bool randomSeeded;
    private Matrix4x4 lastLocalToWorld;
    private bool haveLastPose;

    // This update's hits: records and the object each was reported for, and the distinct objects struck.
    private ParticleCollisionEvent[] records = Array.Empty<ParticleCollisionEvent>();
    private SceneObject[] recordObjects = Array.Empty<SceneObject>();
    private int recordCount;
    private readonly List<SceneObject> struck = new(64);
    private readonly List<Behaviour> receivers = new(64);

    public bool IsEmitting => emitting;
    public bool isEmitting => emitting;
    public int ParticleCount => count;
    public int particleCount => count;

    /// <summary>The live particles, in world space, for drawing.</summary>
    public ReadOnlySpan<Particle> LiveParticles => new(particles, 0, count);

    public void Play() => emitting = true;

    /// <summary>Stops emitting; the particles in flight live out their lives.</summary>
    public void Stop() => emitting = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear()
    {
        count = 0;
        recordCount = 0;
    }

    /// <summary>Emits <paramref name="n"/> particles now (beyond <see cref="maxParticles"/> they are dropped).</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        var t = Transform;
        var m = t.LocalToWorld;
        var rot = t.Rotation;
        for (int i = 0; i < n; i++)
        {
            var local = ConeDirection(shapeAngle);
            var disc = DiscPoint(shapeRadius);
            var pos = Vector3.Transform(new Vector3(disc.X, disc.Y, 0f), m);
            Spawn(pos, Vector3.Transform(local, rot) * SpeedDrawn());
        }
    }

    /// <summary>A burst at a world point, in the cone of <see cref="shapeAngle"/> around <paramref name="direction"/> (the splash of a sub-emitter).</summary>
    public void EmitAt(Vector3 position, Vector3 direction, int n)
    {
        if (n <= 0) return;
        var axis = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        var turn = FromTo(Vector3.UnitZ, axis);
        for (int i = 0; i < n; i++)
            Spawn(position, Vector3.Transform(ConeDirection(shapeAngle), turn) * SpeedDrawn());
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with this update's hit records on
    /// <paramref name="other"/> and returns their number. Allocates nothing once the list has grown.
    /// </summary>
    public int GetCollisionEvents(SceneObject other, List<ParticleCollisionEvent> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (other is null) return 0;
        for (int i = 0; i < recordCount; i++)
            if (ReferenceEquals(recordObjects[i], other)) into.Add(records[i]);
        return into.Count;
    }

    // ---- lifecycle ------------------------------------------------------------------------------

    protected internal override void Awake()
    {
        if (playOnAwake) emitting = true;
    }

    protected internal override void OnEnable()
    {
        haveLastPose = false;
        EnsureCapacity(); // the buffers are made when the system is switched on, not at its first particle
        World.GetOrAddSystem<ParticleSystems>().Add(this);
        RenderRegistry.Add(World.GetOrAddSystem<RenderRegistry>().Particles, this);
    }

    protected internal override void OnDisable()
    {
        World.GetSystem<ParticleSystems>()?.Remove(this);
        var registry = World.GetSystem<RenderRegistry>();
        if (registry != null) RenderRegistry.Remove(registry.Particles, this);
        Clear();
    }

    bool IParticleDrawSource.IsDrawn => IsActiveAndEnabled && count > 0;
    ReadOnlySpan<Particle> IParticleDrawSource.DrawnParticles => LiveParticles;
    Material? IParticleDrawSource.DrawMaterial => material;
    int IParticleDrawSource.DrawLayer => SceneObject.Layer;

    // ---- simulation -------------------------------------------------------------------------------

    private void EnsureCapacity()
    {
        int cap = Math.Max(0, maxParticles);
        if (particles.Length == cap) return;
        var next = new Particle[cap];
        int keep = Math.Min(count, cap);
        Array.Copy(particles, next, keep);
        particles = next;
        count = keep;
        records = new ParticleCollisionEvent[cap];
        recordObjects = new SceneObject[cap];
        recordCount = 0;
    }

    private void Spawn(Vector3 position, Vector3 velocity)
    {
        EnsureCapacity();
        if (count >= particles.Length) return;
        float life = MathF.Max(startLifetime, 1e-4f);
        float size = startSize * Spread(startSizeSpread);
        particles[count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Color = colorOverLifetime != null ? startColor * colorOverLifetime.Evaluate(0f) : startColor,
            Size = size,
            StartSize = size,
            Age = 0f,
            Lifetime = life,
        };
    }

    private float SpeedDrawn() => startSpeed * Spread(startSpeedSpread);

    /// <summary>1 − spread·random in [0, 1]; no random number is drawn when nothing varies, so systems without spread keep their sequence.</summary>
    private float Spread(float spread) => spread > 0f ? 1f - Math.Clamp(spread, 0f, 1f) * Random.Value : 1f;

    private GameRandom Random
    {
        get
        {
            if (!randomSeeded)
            {
                random.Reseed(randomSeed != 0 ? randomSeed : unchecked((int)World.Random.NextUInt()));
                randomSeeded = true;
            }
            return random;
        }
    }

    private Vector3 ConeDirection(float halfAngleDegrees)
    {
        var r = Random;
        float angle = Math.Clamp(halfAngleDegrees, 0f, 180f) * MathUtil.Deg2Rad;
        float cosT = 1f - r.Value * (1f - MathF.Cos(angle));
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = r.Value * 2f * MathF.PI;
        return new Vector3(sinT * MathF.Cos(phi), sinT * MathF.Sin(phi), cosT);
    }

    private Vector2 DiscPoint(float radius)
    {
        if (radius <= 0f) return Vector2.Zero;
        var r = Random;
        float d = radius * MathF.Sqrt(r.Value);
        float phi = r.Value * 2f * MathF.PI;
        return new Vector2(d * MathF.Cos(phi), d * MathF.Sin(phi));
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    /// <summary>One update: follow the emitter (local space), age, move, collide, colour, emit, report.</summary>
    internal void Simulate(float dt, PhysicsWorld? physics)
    {
        EnsureCapacity();
        recordCount = 0;
        struck.Clear();
        var t = Transform;
        if (simulationSpace == ParticleSystemSimulationSpace.Local)
        {
            var m = t.LocalToWorld;
            if (haveLastPose && m != lastLocalToWorld && count > 0 && Matrix4x4.Invert(lastLocalToWorld, out var inv))
            {
                var delta = inv * m;
                for (int i = 0; i < count; i++)
                {
                    ref var p = ref particles[i];
                    p.Position = Vector3.Transform(p.Position, delta);
                    p.Velocity = Vector3.TransformNormal(p.Velocity, delta);
                }
            }
            lastLocalToWorld = m;
            haveLastPose = true;
        }
        if (dt <= 0f) return;

        var gravity = (physics?.Gravity ?? new Vector3(0f, -9.81f, 0f)) * gravityModifier;
        bool collide = collisionEnabled && physics != null;
        var grad = colorOverLifetime;
        float keep = 1f - Math.Clamp(dampen, 0f, 1f);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            var from = p.Position;
            p.Velocity += gravity * dt;
            var to = from + p.Velocity * dt;
            if (collide && physics!.SegmentCast(from, to, collidesWith, collidesWithTriggers, out var entry, out var point, out var normal, out _))
            {
                var velocity = p.Velocity;
                Record(entry, point, normal, velocity);
                subEmitterOnCollision?.EmitAt(point, normal, subEmitterBurst);
                if (killOnCollision)
                {
                    particles[i] = particles[--count];
                    i--;
                    continue;
                }
                float vn = Vector3.Dot(velocity, normal);
                var reflected = vn < 0f ? velocity - (1f + bounce) * vn * normal : velocity;
                p.Velocity = reflected * keep;
                to = point + normal * 0.01f;
            }
            p.Position = to;
            float life = p.Age / p.Lifetime;
            p.Color = grad != null ? startColor * grad.Evaluate(life) : startColor;
            p.Size = p.StartSize * (1f + (endSizeScale - 1f) * life);
        }

        if (emitting && emissionRate > 0f)
        {
            emitDebt += emissionRate * dt;
            int n = (int)emitDebt;
            emitDebt -= n;
            Emit(n);
        }
        else emitDebt = 0f;

        if (sendCollisionMessages && struck.Count > 0) Report();
    }

    private void Record(ColliderEntry entry, Vector3 point, Vector3 normal, Vector3 velocity)
    {
        if (recordCount >= records.Length) return;
        var hitObject = entry.HitObject;
        records[recordCount] = new ParticleCollisionEvent
        {
            Intersection = point,
            Normal = normal,
            Velocity = velocity,
            ColliderObject = entry.Collider.SceneObject,
            Collider = entry.Collider,
        };
        recordObjects[recordCount++] = hitObject;
        for (int i = 0; i < struck.Count; i++)
            if (ReferenceEquals(struck[i], hitObject)) return;
        struck.Add(hitObject);
    }

    private void Report()
    {
        var self = SceneObject;
        for (int s = 0; s < struck.Count; s++)
        {
            var other = struck[s];
            Collect(self);
            Send(other);
            if (!ReferenceEquals(other, self))
            {
                Collect(other);
                Send(self);
            }
        }
    }

    private void Collect(SceneObject o)
    {
        receivers.Clear();
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        int n = o.ComponentCount;
        for (int i = 0; i < n; i++)
            if (o.GetComponentAt(i) is Behaviour b && !b.IsDestroyed) receivers.Add(b);
    }

    private void Send(SceneObject other)
    {
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (b.IsDestroyed) continue;
            try
            {
                b.OnParticleCollision(other);
            }
            catch (Exception ex) when (World.ReportException(ex, b, "OnParticleCollision"))
            {
            }
        }
        receivers.Clear();
    }
}

/// <summary>Updates every enabled particle system in the particles phase of the frame.</summary>
public sealed class ParticleSystems : IFrameSystem
{
    private readonly GameWorld world;
    // Room for a busy level's systems from the start, so switching one on in play grows nothing.
    private readonly List<ParticleSystem> systems = new(256);
    private readonly List<ParticleSystem> ticking = new(256);

    public ParticleSystems(GameWorld world) => this.world = world;

    public FramePhase Phase => FramePhase.Particles;

    public int Count => systems.Count;

    internal void Add(ParticleSystem ps)
    {
        if (!systems.Contains(ps)) systems.Add(ps);
    }

    internal void Remove(ParticleSystem ps) => systems.Remove(ps);

    public void Tick(float deltaTime)
    {
        if (systems.Count == 0) return;
        var physics = world.GetSystem<PhysicsWorld>();
        physics?.EnsureStructure();
        ticking.Clear();
        ticking.AddRange(systems);
        for (int i = 0; i < ticking.Count; i++)
        {
            var ps = ticking[i];
            if (!ps.IsActiveAndEnabled) continue;
            ps.Simulate(deltaTime, physics);
        }
        ticking.Clear();
    }
}

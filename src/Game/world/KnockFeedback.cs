using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// What a loose body shows when the water strikes it: its meshes blink towards white and fade back
/// over <see cref="fade"/> seconds, and it gets a small tumble about the axis across the push, at most
/// once per <see cref="tumbleEvery"/> seconds so a held stream rolls it rather than spins it. Each
/// tumbling hit also throws a burst of water beads off the body where the jet struck, punches its model's
/// scale, and for a moment after it the body sheds beads behind it while it flies fast. A fresh knock
/// (the body was not already tumbling) also bursts a gold star of sparks at the struck point, facing the
/// camera, and gives the camera a small kick.
/// </summary>
public sealed class KnockFeedback : Behaviour
{
    public Color glowColor = new(1f, 1f, 1f, 1f);
    public float glowStrength = 0.8f;
    public float fade = 0.28f;
    public float tumbleSpeed = 4f;
    public float tumbleEvery = 0.35f;
    /// <summary>Beads thrown off at a tumbling hit (from the stream's splash).</summary>
    public int burstCount = 26;
    /// <summary>How much the model swells at a tumbling hit, and for how long.</summary>
    public float popScale = 0.3f;
    public float popSeconds = 0.24f;
    /// <summary>Beads shed per second while the body flies faster than <see cref="trailSpeed"/>, for <see cref="trailSeconds"/> after a hit.</summary>
    public float trailRate = 45f;
    public float trailSpeed = 2.5f;
    public float trailSeconds = 0.9f;
    /// <summary>Sparks in the star a fresh knock bursts, and the camera's kick then (world units, seconds).</summary>
    public int starCount = 26;
    public float kickStrength = 0.07f;
    public float kickSeconds = 0.2f;

    /// <summary>The seed of the sparks' own random numbers, so they leave the world's sequence as it was.</summary>
    public const int StarSeed = 0x5A17;

    private readonly List<MeshRenderer> renderers = new();
    private Color[] own = Array.Empty<Color>();
    private float glow;
    private float sinceTumble = float.MaxValue;
    private bool tinted;
    private ParticleSystem? splash;
    private Rigidbody? body;
    private Transform? model;
    private Vector3 modelScale = Vector3.One;
    private float sincePop = float.MaxValue;
    private float trailDebt;
    private ParticleSystem? stars;

    /// <summary>The glow now, 0 (own colours) to 1 (just struck).</summary>
    public float Glow => glow;
    /// <summary>The model's scale now as a multiple of its own (1 when it is not popping).</summary>
    public float Pop => model != null && modelScale.X != 0f ? model.LocalScale.X / modelScale.X : 1f;

    /// <summary>
    /// Gives every loose body under <paramref name="root"/> its feedback when the level is built, so
    /// the first hit in play adds no component and reads no colours.
    /// </summary>
    public static void PrepareBodies(SceneObject root)
    {
        var bodies = new List<Rigidbody>();
        root.GetComponentsInChildren(bodies, includeInactive: true);
        ParticleSystem? sparks = null;
        foreach (var body in bodies)
        {
            if (body.isKinematic) continue;
            var fx = body.SceneObject.GetComponent<KnockFeedback>() ?? body.SceneObject.AddComponent<KnockFeedback>();
            fx.stars = sparks ??= MakeStars(root);
        }
    }

    /// <summary>The one spark system a level's loose bodies share: gold sparks that fly out fast, shrink and fade.</summary>
    public static ParticleSystem MakeStars(SceneObject root)
    {
        var o = new SceneObject("KnockStars");
        o.Transform.SetParent(root.Transform, false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.emitting = false;
        ps.emissionRate = 0f;
        ps.maxParticles = 96;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.startLifetime = 0.36f;
        ps.startSpeed = 12f;
        ps.startSpeedSpread = 0.65f;
        ps.startSize = 4f;
        ps.startSizeSpread = 0.6f;
        ps.endSizeScale = 0.1f;
        ps.shapeAngle = 90f;
        ps.startColor = Color.White;
        ps.randomSeed = StarSeed;
        ps.material = new Material("particle", "KnockSpark") { mainTexture = "builtin/spark" };
        var g = new Gradient();
        g.SetKeys(
            new[] { new GradientColorKey(new Color(1f, 0.97f, 0.7f, 1f), 0f), new GradientColorKey(new Color(1f, 0.78f, 0.2f, 1f), 0.45f), new GradientColorKey(new Color(1f, 0.5f, 0.1f, 1f), 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.55f), new GradientAlphaKey(0f, 1f) });
        ps.colorOverLifetime = g;
        // Its buffers were made for the default size when it was added: make them for its own now, not at the first knock.
        ps.Enabled = false;
        ps.Enabled = true;
        return ps;
    }

    /// <summary>Marks a hit on <paramref name="body"/> pushed along <paramref name="push"/>.</summary>
    public static void Struck(Rigidbody body, Vector3 push) => Struck(body, push, null, body.Transform.Position);

    /// <summary>Marks a hit at <paramref name="point"/>; <paramref name="splash"/> (may be null) throws the beads.</summary>
    public static void Struck(Rigidbody body, Vector3 push, ParticleSystem? splash, Vector3 point)
    {
        if (body.isKinematic) return;
        var fx = body.SceneObject.GetComponent<KnockFeedback>() ?? body.SceneObject.AddComponent<KnockFeedback>();
        fx.Hit(body, push, splash, point);
    }

    private void Hit(Rigidbody struck, Vector3 push, ParticleSystem? beads, Vector3 point)
    {
        if (!Enabled) return;
        glow = 1f;
        body = struck;
        if (beads != null) splash = beads;
        if (sinceTumble < tumbleEvery) return;
        bool fresh = sinceTumble >= trailSeconds;
        var flat = new Vector3(push.X, 0f, push.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        var along = Vector3.Normalize(flat);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
        struck.AddTorque(axis * tumbleSpeed, ForceMode.VelocityChange);
        sinceTumble = 0f;
        sincePop = 0f;
        // The water bounces back off the face it struck, up and towards where it came from.
        splash?.EmitAt(point, Vector3.UnitY - 0.7f * along, burstCount);
        if (!fresh) return;
        var cam = Camera.main;
        if (stars != null && !stars.IsDestroyed)
            stars.EmitAt(point, cam != null ? -cam.Transform.Forward : Vector3.UnitY - along, starCount);
        cam?.GetComponent<CameraMove>()?.Kick(kickStrength, kickSeconds);
    }

    /// <summary>Puts the own colours and size back and stops (the run-ending flash takes over from here).</summary>
    public void Settle()
    {
        glow = 0f;
        Paint();
        sincePop = float.MaxValue;
        if (model != null) model.LocalScale = modelScale;
        Enabled = false;
    }

    protected override void Start()
    {
        SceneObject.GetComponentsInChildren(renderers, includeInactive: false);
        // Its blob shadow stays a shadow.
        for (int i = renderers.Count - 1; i >= 0; i--)
            if (renderers[i].GetComponent<BlobShadow>() != null) renderers.RemoveAt(i);
        own = new Color[renderers.Count];
        for (int i = 0; i < renderers.Count; i++) own[i] = renderers[i].material.color;
        // Only a model below the body pops: scaling the body's own object would scale its collider too.
        if (renderers.Count > 0 && renderers[0].SceneObject != SceneObject)
        {
            model = renderers[0].Transform;
            modelScale = model.LocalScale;
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (sinceTumble < trailSeconds) Trail(dt);
        if (sinceTumble < tumbleEvery || sinceTumble < trailSeconds) sinceTumble += dt;
        if (sincePop < popSeconds) PopStep(dt);
        if (glow <= 0f && !tinted) return;
        glow = fade > 0f ? Math.Max(0f, glow - dt / fade) : 0f;
        Paint();
    }

    private void PopStep(float dt)
    {
        sincePop += dt;
        if (model == null || model.IsDestroyed) return;
        float k = Math.Min(1f, sincePop / popSeconds);
        // A quick swell that settles back: up at once, back to its size by the end.
        float s = 1f + popScale * MathF.Sin(MathF.PI * k) * (1f - 0.5f * k);
        model.LocalScale = k >= 1f ? modelScale : modelScale * s;
    }

    private void Trail(float dt)
    {
        if (splash == null || body == null || body.IsDestroyed) return;
        var v = body.Velocity;
        if (v.LengthSquared() < trailSpeed * trailSpeed)
        {
            trailDebt = 0f;
            return;
        }
        trailDebt += trailRate * dt;
        int n = (int)trailDebt;
        trailDebt -= n;
        if (n > 0) splash.EmitAt(body.Transform.Position + new Vector3(0f, 0.6f, 0f), Vector3.UnitY - Vector3.Normalize(v), n);
    }

    private void Paint()
    {
        float t = glow * glowStrength;
        for (int i = 0; i < renderers.Count && i < own.Length; i++)
        {
            var r = renderers[i];
            if (r == null || r.IsDestroyed) continue;
            var c = own[i];
            r.material.color = new Color(c.r + (glowColor.r - c.r) * t, c.g + (glowColor.g - c.g) * t,
                c.b + (glowColor.b - c.b) * t, c.a);
        }
        tinted = t > 0f;
    }
}

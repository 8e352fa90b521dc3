using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// What a loose body shows when the water strikes it: its meshes blink towards white and fade back
/// over <see cref="fade"/> seconds, and it gets a small tumble about the axis across the push, at most
/// once per <see cref="tumbleEvery"/> seconds so a held stream rolls it rather than spins it. Added to a
/// body on its first hit; every hit after that only sets two numbers.
/// </summary>
public sealed class KnockFeedback : Behaviour
{
    public Color glowColor = new(1f, 1f, 1f, 1f);
    public float glowStrength = 0.65f;
    public float fade = 0.18f;
    public float tumbleSpeed = 4f;
    public float tumbleEvery = 0.35f;

    private readonly List<MeshRenderer> renderers = new();
    private Color[] own = Array.Empty<Color>();
    private float glow;
    private float sinceTumble = float.MaxValue;
    private bool tinted;

    /// <summary>The glow now, 0 (own colours) to 1 (just struck).</summary>
    public float Glow => glow;

    /// <summary>
    /// Gives every loose body under <paramref name="root"/> its feedback when the level is built, so
    /// the first hit in play adds no component and reads no colours.
    /// </summary>
    public static void PrepareBodies(SceneObject root)
    {
        var bodies = new List<Rigidbody>();
        root.GetComponentsInChildren(bodies, includeInactive: true);
        foreach (var body in bodies)
            if (!body.isKinematic && body.SceneObject.GetComponent<KnockFeedback>() == null)
                body.SceneObject.AddComponent<KnockFeedback>();
    }

    /// <summary>Marks a hit on <paramref name="body"/> pushed along <paramref name="push"/>.</summary>
    public static void Struck(Rigidbody body, Vector3 push)
    {
        if (body.isKinematic) return;
        var fx = body.SceneObject.GetComponent<KnockFeedback>() ?? body.SceneObject.AddComponent<KnockFeedback>();
        fx.Hit(body, push);
    }

    private void Hit(Rigidbody body, Vector3 push)
    {
        if (!Enabled) return;
        glow = 1f;
        if (sinceTumble < tumbleEvery) return;
        var flat = new Vector3(push.X, 0f, push.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat));
        body.AddTorque(axis * tumbleSpeed, ForceMode.VelocityChange);
        sinceTumble = 0f;
    }

    /// <summary>Puts the own colours back and stops glowing (the run-ending flash takes over from here).</summary>
    public void Settle()
    {
        glow = 0f;
        Paint();
        Enabled = false;
    }

    protected override void Start()
    {
        SceneObject.GetComponentsInChildren(renderers, includeInactive: false);
        own = new Color[renderers.Count];
        for (int i = 0; i < renderers.Count; i++) own[i] = renderers[i].material.color;
    }

    protected override void Update()
    {
        if (sinceTumble < tumbleEvery) sinceTumble += Time.deltaTime;
        if (glow <= 0f && !tinted) return;
        glow = fade > 0f ? Math.Max(0f, glow - Time.deltaTime / fade) : 0f;
        Paint();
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

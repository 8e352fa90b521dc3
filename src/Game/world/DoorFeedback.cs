using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// The moment a door or gate gives way: a burst of water drops from it, a quick pop of its panel's
/// scale, a white flash of the panel that fades back to its own colour and a shine that sweeps across
/// it. The machine calls <see cref="Opened"/> when its door opens (a trigger door) or when its gate
/// has followed the gauge to full. Once per door. It sits below the machine, off the path of the
/// gauge's messages.
/// </summary>
public sealed class DoorFeedback : Behaviour
{
    public ParticleSystem? burst;
    public int burstCount = 36;
    /// <summary>The panels that pop (their own scale, not the door's, which the opening may move or shrink).</summary>
    public Transform[] pop = Array.Empty<Transform>();
    public float popScale = 1.22f;
    public float popSeconds = 0.14f;
    /// <summary>How white the panels flash (0 none, 1 all white), and the seconds the flash takes to fade.</summary>
    public float flashStrength = 0.75f;
    public float flashSeconds = 0.4f;
    /// <summary>A bright bar on each panel (inside its unit cube, hidden at rest) that sweeps across its face as it opens.</summary>
    public Transform[] shine = Array.Empty<Transform>();
    public float shineSeconds = 0.35f;
    public bool opened;

    private Vector3[] baseScales = Array.Empty<Vector3>();
    private MeshRenderer?[] panels = Array.Empty<MeshRenderer?>();
    private Color[] own = Array.Empty<Color>();
    private float flash;
    private float sweep = -1f; // seconds into the shine's sweep, below 0 when it is not sweeping

    /// <summary>The flash now, 1 as the door gives way, 0 once it has faded.</summary>
    public float Flash => flash;

    protected override void Start()
    {
        baseScales = new Vector3[pop.Length];
        panels = new MeshRenderer?[pop.Length];
        own = new Color[pop.Length];
        for (int i = 0; i < pop.Length; i++)
        {
            baseScales[i] = pop[i] != null ? pop[i].LocalScale : Vector3.One;
            panels[i] = pop[i] != null ? pop[i].GetComponent<MeshRenderer>() : null;
        }
    }

    protected override void Update()
    {
        if (!panelsOwned) OwnPanels();
        if (sweep >= 0f) Sweep(Time.deltaTime);
        if (flash <= 0f) return;
        flash = flashSeconds > 0f ? Math.Max(0f, flash - Time.deltaTime / flashSeconds) : 0f;
        Paint(flash * flash * flashStrength);
    }

    private bool panelsOwned;

    /// <summary>
    /// Gives each panel its own material copy in the door's first frame (on the home screen, after the
    /// level's colours are set), so the frame the door gives way makes no copy.
    /// </summary>
    private void OwnPanels()
    {
        panelsOwned = true;
        for (int i = 0; i < panels.Length; i++)
            if (panels[i] is { IsDestroyed: false } r) _ = r.material;
    }

    /// <summary>Moves each shine from the left edge of its panel to the right one, then hides it.</summary>
    private void Sweep(float dt)
    {
        sweep += dt;
        float k = shineSeconds > 0f ? sweep / shineSeconds : 1f;
        bool done = k >= 1f;
        for (int i = 0; i < shine.Length; i++)
        {
            var t = shine[i];
            if (t == null || t.IsDestroyed) continue;
            if (done) { t.SceneObject.SetActive(false); continue; }
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(-0.5f + k, p.Y, p.Z);
        }
        if (done) sweep = -1f;
    }

    private void Paint(float t)
    {
        for (int i = 0; i < panels.Length; i++)
        {
            var r = panels[i];
            if (r == null || r.IsDestroyed) continue;
            var c = own[i];
            r.material.color = new Color(c.r + (1f - c.r) * t, c.g + (1f - c.g) * t, c.b + (1f - c.b) * t, c.a);
        }
    }

    /// <summary>Plays the flourish of the door below <paramref name="machine"/>, if it has one.</summary>
    public static void OpenBelow(Component machine) => machine.GetComponentInChildren<DoorFeedback>(true)?.Opened();

    public void Opened()
    {
        if (opened) return;
        opened = true;
        burst?.Emit(burstCount);
        // The panels' colours as they are now (the level's colours are set after the pieces start).
        for (int i = 0; i < panels.Length; i++)
            if (panels[i] is { IsDestroyed: false } r) own[i] = r.material.color;
        flash = 1f;
        Paint(flashStrength);
        for (int i = 0; i < shine.Length; i++)
        {
            if (shine[i] == null || shine[i].IsDestroyed) continue;
            var p = shine[i].LocalPosition;
            shine[i].LocalPosition = new Vector3(-0.5f, p.Y, p.Z);
            shine[i].SceneObject.SetActive(true);
        }
        sweep = shine.Length > 0 ? 0f : -1f;
        for (int i = 0; i < pop.Length; i++)
        {
            if (pop[i] == null) continue;
            pop[i].TweenScale(baseScales[i] * popScale, popSeconds).SetLoops(2, LoopType.Yoyo);
        }
    }
}

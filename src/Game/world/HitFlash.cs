using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Makes the piece that ended a run flash, so the player sees what hit the octopus: its meshes blink
/// between their own colour and a bright one on unscaled time until the scene ends.
/// </summary>
public sealed class HitFlash : Behaviour
{
    public Color flashColor = new(1f, 0.93f, 0.35f, 1f);
    public float period = 0.28f;

    private readonly List<MeshRenderer> renderers = new();
    private Color[] own = Array.Empty<Color>();
    private float clock;
    private bool lit;

    /// <summary>Starts the flash on the piece that <paramref name="hit"/> belongs to (once).</summary>
    public static void On(SceneObject hit)
    {
        // A collider often sits on a part with no mesh of its own: flash the piece it belongs to.
        var piece = hit;
        var list = new List<MeshRenderer>();
        piece.GetComponentsInChildren(list, includeInactive: false);
        if (list.Count == 0 && piece.Transform.Parent != null) piece = piece.Transform.Parent.SceneObject;
        // A water hit's glow would otherwise be taken for the piece's own colour.
        var glowing = new List<KnockFeedback>();
        piece.GetComponentsInChildren(glowing, includeInactive: false);
        foreach (var g in glowing) g.Settle();
        if (piece.GetComponent<HitFlash>() == null) piece.AddComponent<HitFlash>();
    }

    protected override void Start()
    {
        SceneObject.GetComponentsInChildren(renderers, includeInactive: false);
        own = new Color[renderers.Count];
        for (int i = 0; i < renderers.Count; i++) own[i] = renderers[i].material.color; // a copy of its own, so nothing else flashes
    }

    protected override void Update()
    {
        clock += Time.unscaledDeltaTime;
        if (clock < period) return;
        clock -= period;
        lit = !lit;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i] != null && !renderers[i].IsDestroyed) renderers[i].material.color = lit ? flashColor : own[i];
    }
}

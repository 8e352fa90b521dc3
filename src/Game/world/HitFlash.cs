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
        var piece = PieceOf(hit);
        // A water hit's glow would otherwise be taken for the piece's own colour.
        var glowing = new List<KnockFeedback>();
        piece.GetComponentsInChildren(glowing, includeInactive: false);
        foreach (var g in glowing) g.Settle();
        if (piece.GetComponent<HitFlash>() == null) piece.AddComponent<HitFlash>();
    }

    /// <summary>The piece a collider belongs to: the collider's own object, or its parent when it has no mesh of its own.</summary>
    public static SceneObject PieceOf(SceneObject hit)
    {
        var list = new List<MeshRenderer>();
        hit.GetComponentsInChildren(list, includeInactive: false);
        return list.Count == 0 && hit.Transform.Parent != null ? hit.Transform.Parent.SceneObject : hit;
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

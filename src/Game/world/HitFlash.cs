using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Makes the piece that ended a run flash, so the player sees what hit the octopus: its meshes blink
/// between their own colour and a bright one on unscaled time until the scene ends.
/// Every piece that can end a run gets its flash, switched off, when the level is built (its meshes
/// and a material of its own for each are found then), so the frame of the fatal hit only switches it on.
/// </summary>
public sealed class HitFlash : Behaviour
{
    public Color flashColor = new(1f, 0.93f, 0.35f, 1f);
    public float period = 0.28f;

    // Every mesh under the piece, with a material made for it ahead; the ones drawn at the hit flash.
    private readonly List<MeshRenderer> all = new();
    private Material?[] copies = Array.Empty<Material?>();
    private readonly List<MeshRenderer> renderers = new();
    private Color[] own = Array.Empty<Color>();
    private readonly List<KnockFeedback> glowing = new();
    private float clock;
    private bool lit, armed;

    // Contacts are handled on the main thread: one scratch list serves every piece.
    private static readonly List<MeshRenderer> Scratch = new();

    /// <summary>The meshes that flash (those drawn when the piece struck).</summary>
    public int FlashingCount => renderers.Count;

    /// <summary>
    /// Gives every piece under <paramref name="root"/> that can end a run (a collider tagged red) its
    /// flash, switched off; the most meshes one such piece has (the crash view makes room for their corners).
    /// </summary>
    public static int PreparePieces(SceneObject root)
    {
        var colliders = new List<Collider>();
        root.GetComponentsInChildren(colliders, includeInactive: true);
        int most = 0;
        foreach (var c in colliders)
        {
            if (!c.CompareTag(PlayerController.TAG_RED_OBSTACLE)) continue;
            most = Math.Max(most, Prepared(PieceOf(c.SceneObject)).all.Count);
        }
        return most;
    }

    /// <summary>Starts the flash on the piece that <paramref name="hit"/> belongs to (once).</summary>
    public static void On(SceneObject hit) => Prepared(PieceOf(hit)).Arm();

    /// <summary>The piece a collider belongs to: the collider's own object, or its parent when it has no mesh of its own.</summary>
    public static SceneObject PieceOf(SceneObject hit)
    {
        hit.GetComponentsInChildren(Scratch, includeInactive: false);
        bool bare = Scratch.Count == 0;
        Scratch.Clear();
        return bare && hit.Transform.Parent != null ? hit.Transform.Parent.SceneObject : hit;
    }

    /// <summary>The piece's flash, made (switched off) when it has none yet.</summary>
    private static HitFlash Prepared(SceneObject piece)
    {
        var fx = piece.GetComponent<HitFlash>();
        if (fx != null) return fx;
        fx = piece.AddComponent<HitFlash>();
        fx.Enabled = false;
        fx.Prepare();
        return fx;
    }

    private void Prepare()
    {
        SceneObject.GetComponentsInChildren(all, includeInactive: true);
        copies = new Material?[all.Count];
        for (int i = 0; i < all.Count; i++)
        {
            var shared = all[i].sharedMaterial;
            if (shared != null && !all[i].HasOwnMaterial) copies[i] = new Material(shared) { name = shared.name + " (Instance)" };
        }
        own = new Color[all.Count];
        renderers.Capacity = Math.Max(renderers.Capacity, all.Count);
        SceneObject.GetComponentsInChildren(glowing, includeInactive: true);
        glowing.Clear();
    }

    /// <summary>Takes the colours the piece shows now as its own and starts blinking.</summary>
    private void Arm()
    {
        if (armed) return;
        armed = true;
        // A water hit's glow would otherwise be taken for the piece's own colour.
        SceneObject.GetComponentsInChildren(glowing, includeInactive: false);
        foreach (var g in glowing) g.Settle();
        glowing.Clear();
        renderers.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r == null || r.IsDestroyed || !r.SceneObject.ActiveInHierarchy) continue;
            // A copy of its own, so nothing else flashes: the one made with the level, holding what the shared one holds now.
            if (!r.HasOwnMaterial && copies[i] is { } copy && r.sharedMaterial is { } shared)
            {
                copy.CopyFrom(shared);
                r.material = copy;
            }
            own[renderers.Count] = r.material.color;
            renderers.Add(r);
        }
        clock = 0f;
        lit = false;
        Enabled = true;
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

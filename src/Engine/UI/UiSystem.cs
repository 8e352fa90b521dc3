using System.Numerics;

namespace Drenchfall.Engine.UI;

/// <summary>What lies under a screen point: the topmost graphic that takes hits, and its object.</summary>
public readonly struct UiHit
{
    public readonly Graphic? Graphic;
    public UiHit(Graphic? graphic) => Graphic = graphic;
    public bool Any => Graphic is not null;
    public SceneObject? SceneObject => Graphic?.SceneObject;
}

/// <summary>
/// The interface of a world: its enabled canvases, their layout, the frame's <see cref="UiDrawList"/>
/// and hit tests. A draw-step system (created by the first canvas that is enabled). Each frame, in the
/// draw step (after LateUpdate), it lays out every root canvas (window size from
/// <see cref="GameWorld.ScreenWidth"/>/<see cref="GameWorld.ScreenHeight"/>) and fills the draw list back to front:
/// canvases by sorting order, elements depth first in hierarchy order, an element's graphics in
/// component order before its children, masks as PushClip/PopClip around their children.
/// Inactive objects, disabled graphics and disabled canvases draw nothing. Hit tests see what is drawn,
/// except graphics without raycastTarget; a canvas group at alpha 0 (a faded-out screen) takes no hits.
///
/// The draw list is built once per frame: by this system's own step, or earlier by
/// <see cref="BuildDrawList"/> when a backend's draw-step system runs first. The backend reads it with
/// <c>world.GetOrAddSystem&lt;UiSystem&gt;().BuildDrawList()</c> (or the service <see cref="UiDrawList"/>).
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    private readonly GameWorld world;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> order = new();
    private readonly List<Graphic> graphics = new();
    private int serial;
    private int builtFrame = -1;

    // hit test state of the walk in progress
    private bool hitMode;
    private Vector2 hitPoint;
    private Graphic? hitGraphic;

    public UiSystem(GameWorld world)
    {
        this.world = world;
        world.SetService(DrawList);
    }

    public FramePhase Phase => FramePhase.Draw;

    public UiDrawList DrawList { get; } = new();

    public int CanvasCount => canvases.Count;

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.enableSerial = ++serial;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    public void Tick(float deltaTime) => BuildDrawList();

    /// <summary>Lays out and fills the draw list for this frame, once; later calls in the same frame return it as it is.</summary>
    public UiDrawList BuildDrawList()
    {
        int frame = world.Time.FrameCount;
        if (builtFrame == frame) return DrawList;
        builtFrame = frame;
        return Rebuild();
    }

    /// <summary>Lays out and fills the draw list now, even if it was built this frame.</summary>
    public UiDrawList Rebuild()
    {
        DrawList.Clear();
        hitMode = false;
        WalkAll();
        return DrawList;
    }

    /// <summary>The topmost graphic that takes hits at a screen point (pixels, origin bottom-left, y up).</summary>
    public UiHit Raycast(Vector2 screenPoint)
    {
        hitMode = true;
        hitPoint = screenPoint;
        hitGraphic = null;
        WalkAll();
        hitMode = false;
        var g = hitGraphic;
        hitGraphic = null;
        return new UiHit(g);
    }

    private void WalkAll()
    {
        order.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            // insertion by (sortingOrder, enable order): stable, no allocation
            int at = order.Count;
            while (at > 0 && (order[at - 1].sortingOrder > c.sortingOrder
                || order[at - 1].sortingOrder == c.sortingOrder && order[at - 1].enableSerial > c.enableSerial)) at--;
            order.Insert(at, c);
        }
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            c.ApplyScreen();
            var so = c.SceneObject;
            Visit(so, c.Size, new Vector2(0.5f), 1f, true, default, false, isRoot: true);
        }
        order.Clear();
    }

    private void Visit(SceneObject o, Vector2 ps, Vector2 pp, float alpha, bool blocks, Rect clip, bool clipped, bool isRoot = false)
    {
        if (!isRoot && !o.ActiveSelf) return;
        RectTransform? rt = null;
        CanvasGroup? group = null;
        RectMask? mask = null;
        GridLayoutGroup? grid = null;
        int firstGraphic = graphics.Count;
        for (int i = 0; i < o.ComponentCount; i++)
        {
            switch (o.GetComponentAt(i))
            {
                case { IsDestroyed: true }: break;
                case RectTransform r: rt = r; break;
                case Canvas nested when !isRoot:
                    if (!nested.Enabled) { graphics.RemoveRange(firstGraphic, graphics.Count - firstGraphic); return; }
                    break;
                case CanvasGroup g: if (g.Enabled) group = g; break;
                case RectMask m: if (m.Enabled) mask = m; break;
                case GridLayoutGroup gl: if (gl.Enabled) grid = gl; break;
                case Graphic gr: if (gr.Enabled) graphics.Add(gr); break;
            }
        }
        Vector2 size, pivot;
        if (isRoot) { size = ps; pivot = pp; }
        else if (rt != null) { rt.SyncTo(ps, pp); size = rt.ComputedSize; pivot = rt.pivot; }
        else { size = ps; pivot = pp; }

        if (group != null)
        {
            alpha *= Math.Clamp(group.alpha, 0f, 1f);
            if (!group.blocksRaycasts) blocks = false;
            // a group faded out completely (a screen that played its exit fade) takes no hits either
            if (hitMode && (alpha <= 0f || !blocks)) return;
        }
        int graphicCount = graphics.Count - firstGraphic;
        bool needGeometry = graphicCount > 0 || mask != null;
        UiGeometry geo = needGeometry ? new UiGeometry(o.Transform.LocalToWorld, size, pivot, world.ScreenHeight) : default;

        for (int i = firstGraphic; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (hitMode)
            {
                if (blocks && g.raycastTarget && (!clipped || clip.Contains(hitPoint)) && geo.Contains(hitPoint)) hitGraphic = g;
            }
            else if (alpha > 0f) g.Emit(DrawList, geo, alpha);
        }
        graphics.RemoveRange(firstGraphic, graphicCount);

        var t = o.Transform;
        if (t.ChildCount == 0) return;
        if (grid != null) grid.Apply(size);
        if (mask != null)
        {
            var b = geo.ScreenBounds;
            if (clipped) b = Intersect(b, clip);
            clip = b;
            clipped = true;
            if (!hitMode)
            {
                ref var push = ref DrawList.Add(UiDrawKind.PushClip);
                push.Rect = new Vector4(b.x, world.ScreenHeight - b.yMax, b.width, b.height);
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).SceneObject, size, pivot, alpha, blocks, clip, clipped);
        if (mask != null && !hitMode) DrawList.Add(UiDrawKind.PopClip);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}

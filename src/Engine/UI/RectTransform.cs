using System.Numerics;

namespace Drenchfall.Engine.UI;

/// <summary>
/// The rectangle of an interface element, beside the object's <see cref="Engine.Transform"/>, with the
/// usual anchor semantics. All values are reference units of the parent's rectangle:
/// <list type="bullet">
/// <item><see cref="anchorMin"/>/<see cref="anchorMax"/>: corners of the anchor area as fractions of the
/// parent rectangle (equal anchors: a point; apart: the element stretches with the parent).</item>
/// <item><see cref="sizeDelta"/>: size minus the anchor area's size (the plain size for point anchors).</item>
/// <item><see cref="pivot"/>: the point of the element (fractions from its bottom-left) that sits at
/// <see cref="anchoredPosition"/>, measured from the anchor point (the anchor area's point at the pivot fractions).</item>
/// </list>
/// The element's local position follows from these, and the transform is kept in step both ways: a
/// change of <see cref="anchoredPosition"/> moves the transform; a move of the transform (a tween of
/// position, code setting it) changes <see cref="anchoredPosition"/>. If both change between two
/// layouts, the transform's move wins. Local scale and turn of the transform scale and turn the
/// element about its pivot. An object under a canvas without a RectTransform fills its parent's
/// rectangle (its transform still moves it).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    private Vector2 size;
    private Vector3 lastWritten;
    private bool synced;
    private bool driven;

    /// <summary>The element's rectangle in its own local units, relative to its pivot.</summary>
    public Rect rect
    {
        get
        {
            Refresh();
            return new Rect(-pivot * size, size);
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float value)
    {
        ParentRect(out var ps, out _);
        if (axis == 0) sizeDelta.X = value - ps.X * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = value - ps.Y * (anchorMax.Y - anchorMin.Y);
    }

    /// <summary>The element's bounds on screen in pixels, origin at the bottom-left, y up (like touches).</summary>
    public Rect GetScreenRect()
    {
        Refresh();
        return Geometry().ScreenBounds;
    }

    /// <summary>The element's rectangle in window pixels, origin at the top-left, y down (as drawn).</summary>
    public Rect GetWindowRect()
    {
        var r = GetScreenRect();
        return new Rect(r.x, World.ScreenHeight - r.yMax, r.width, r.height);
    }

    /// <summary>Fills four corners in world space (screen pixels for canvas elements): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners", nameof(corners));
        Refresh();
        var m = Transform.LocalToWorld;
        var mn = -pivot * size;
        corners[0] = Vector3.Transform(new Vector3(mn, 0), m);
        corners[1] = Vector3.Transform(new Vector3(mn.X, mn.Y + size.Y, 0), m);
        corners[2] = Vector3.Transform(new Vector3(mn + size, 0), m);
        corners[3] = Vector3.Transform(new Vector3(mn.X + size.X, mn.Y, 0), m);
    }

    /// <summary>Brings this element (and its ancestors) up to date with the window and the fields.</summary>
    public void Refresh()
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRootCanvas) { canvas.ApplyScreen(); return; }
        ParentRect(out var ps, out var pp);
        var parent = Transform.Parent;
        if (parent != null)
        {
            var grid = parent.SceneObject.GetComponent<GridLayoutGroup>();
            if (grid != null && grid.Enabled) grid.Apply(ps, this);
        }
        SyncTo(ps, pp);
    }

    private void ParentRect(out Vector2 size, out Vector2 pivot)
    {
        var p = Transform.Parent;
        if (p == null) { size = Vector2.Zero; pivot = Vector2.Zero; return; }
        RectOf(p.SceneObject, out size, out pivot);
    }

    /// <summary>Size and pivot of an object's rectangle, refreshed; a plain object takes its parent's.</summary>
    internal static void RectOf(SceneObject o, out Vector2 size, out Vector2 pivot)
    {
        var canvas = o.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRootCanvas)
        {
            size = canvas.Size;
            pivot = new Vector2(0.5f);
            return;
        }
        var rt = o.GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.Refresh();
            size = rt.size;
            pivot = rt.pivot;
            return;
        }
        var p = o.Transform.Parent;
        if (p == null) { size = Vector2.Zero; pivot = Vector2.Zero; return; }
        RectOf(p.SceneObject, out size, out pivot);
    }

    internal Vector2 ComputedSize => size;

    /// <summary>Used by a canvas: its rectangle is the window.</summary>
    internal void SetDriven(Vector2 canvasSize, Vector2 canvasPivot)
    {
        driven = true;
        size = canvasSize;
        pivot = canvasPivot;
        anchorMin = anchorMax = Vector2.Zero;
        sizeDelta = canvasSize;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>Lays the element out in a parent rectangle of <paramref name="ps"/> with pivot <paramref name="pp"/>.</summary>
    internal void SyncTo(Vector2 ps, Vector2 pp)
    {
        if (driven && SceneObject.GetComponent<Canvas>() is { } c && c.IsRootCanvas) { c.ApplyScreen(); return; }
        driven = false;
        var pmin = -pp * ps;
        var aMin = pmin + anchorMin * ps;
        var aMax = pmin + anchorMax * ps;
        size = aMax - aMin + sizeDelta;
        var anchorPoint = aMin + (aMax - aMin) * pivot;
        var tr = Transform;
        var lp = tr.LocalPosition;
        if (synced && (lp.X != lastWritten.X || lp.Y != lastWritten.Y))
        {
            anchoredPosition = new Vector2(lp.X - anchorPoint.X, lp.Y - anchorPoint.Y);
            lastWritten = lp;
            return;
        }
        var want = new Vector3(anchorPoint.X + anchoredPosition.X, anchorPoint.Y + anchoredPosition.Y, lp.Z);
        if (want != lp) tr.LocalPosition = want;
        lastWritten = want;
        synced = true;
    }

    internal UiGeometry Geometry() => new(Transform.LocalToWorld, size, pivot, World.ScreenHeight);
}

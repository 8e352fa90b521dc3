using System.Numerics;

namespace Drenchfall.Engine.UI;

/// <summary>
/// A scroll view: the pointer dragging anywhere over it (also over its buttons, once the drag passes the
/// event system's threshold, which cancels their press) or the mouse wheel over it moves
/// <see cref="content"/> inside <see cref="viewport"/> (its own element unless set) along the allowed
/// axes. Movement is clamped so the content never leaves a gap, and keeps going after a fling,
/// slowing by <see cref="decelerationRate"/> per second. The viewport clips its children (a
/// <see cref="RectMask"/> is added to it when missing).
///
/// <see cref="normalizedPosition"/>: x 0 = content's left edge at the viewport's left, 1 = right edge at
/// the right; y 0 = bottom, 1 = top. <see cref="onValueChanged"/> is invoked after LateUpdate of any frame
/// in which the position changed.
/// </summary>
public sealed class ScrollRect : Behaviour
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    /// <summary>Reference units moved per wheel notch.</summary>
    public float scrollSensitivity = 60f;
    public UiEvent<Vector2> onValueChanged = new();

    private bool dragging;
    private Vector2 lastPointer;
    private Vector2 velocity; // pixels per second
    private Vector2 lastReported;
    private bool reported;

    public bool IsDragging => dragging;
    public Vector2 Velocity => velocity;

    public RectTransform? ViewRect => viewport ?? SceneObject.GetComponent<RectTransform>();

    public Vector2 normalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var c)) return Vector2.Zero;
            return new Vector2(Normalized(view.xMin, view.width, c.xMin, c.width), Normalized(view.yMin, view.height, c.yMin, c.height));
        }
        set => SetNormalized(value, 3);
    }

    public float horizontalNormalizedPosition
    {
        get => normalizedPosition.X;
        set => SetNormalized(new Vector2(value, 0), 1);
    }

    public float verticalNormalizedPosition
    {
        get => normalizedPosition.Y;
        set => SetNormalized(new Vector2(0, value), 2);
    }

    /// <summary>Stops any fling in progress.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    private static float Normalized(float viewMin, float viewSize, float contentMin, float contentSize)
    {
        float hidden = contentSize - viewSize;
        if (hidden <= 1e-3f) return viewMin > contentMin + 1e-3f ? 1f : 0f;
        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalized(Vector2 value, int axes)
    {
        if (!Bounds(out var view, out var c)) return;
        var delta = Vector2.Zero;
        float hx = c.width - view.width, hy = c.height - view.height;
        if ((axes & 1) != 0 && hx > 0f) delta.X = view.xMin - Math.Clamp(value.X, 0f, 1f) * hx - c.xMin;
        if ((axes & 2) != 0 && hy > 0f) delta.Y = view.yMin - Math.Clamp(value.Y, 0f, 1f) * hy - c.yMin;
        MovePixels(delta);
    }

    private bool Bounds(out Rect view, out Rect c)
    {
        var v = ViewRect;
        if (content is null || content.IsDestroyed || v is null || v.IsDestroyed) { view = c = default; return false; }
        view = v.GetScreenRect();
        c = content.GetScreenRect();
        return true;
    }

    /// <summary>Moves the content by a screen offset in pixels, then clamps it into the viewport; returns the clamp's correction (pixels).</summary>
    private Vector2 MovePixels(Vector2 px)
    {
        if (content is null) return Vector2.Zero;
        var parent = content.Transform.Parent;
        var m = parent?.LocalToWorld ?? System.Numerics.Matrix4x4.Identity;
        float ppuX = new Vector2(m.M11, m.M12).Length(), ppuY = new Vector2(m.M21, m.M22).Length();
        if (ppuX < 1e-6f || ppuY < 1e-6f) return Vector2.Zero;
        content.anchoredPosition += new Vector2(px.X / ppuX, px.Y / ppuY);
        return Clamp();
    }

    /// <summary>Keeps the content covering the viewport on each axis where it is larger; returns the correction applied (pixels).</summary>
    private Vector2 Clamp()
    {
        if (!Bounds(out var view, out var c)) return Vector2.Zero;
        var fix = Vector2.Zero;
        if (horizontal) fix.X = AxisFix(view.xMin, view.xMax, c.xMin, c.xMax);
        if (vertical) fix.Y = AxisFix(view.yMin, view.yMax, c.yMin, c.yMax);
        if (fix == Vector2.Zero) return fix;
        var parent = content!.Transform.Parent;
        var m = parent?.LocalToWorld ?? System.Numerics.Matrix4x4.Identity;
        float ppuX = new Vector2(m.M11, m.M12).Length(), ppuY = new Vector2(m.M21, m.M22).Length();
        content.anchoredPosition += new Vector2(fix.X / ppuX, fix.Y / ppuY);
        return fix;
    }

    private static float AxisFix(float vMin, float vMax, float cMin, float cMax)
    {
        float cs = cMax - cMin, vs = vMax - vMin;
        if (cs <= vs)
            return cMin < vMin ? vMin - cMin : cMax > vMax ? vMax - cMax : 0f; // smaller content stays inside
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0f;
    }

    private Vector2 Allowed(Vector2 d) => new(horizontal ? d.X : 0f, vertical ? d.Y : 0f);

    internal void BeginDrag(Vector2 pointer)
    {
        dragging = true;
        lastPointer = pointer;
        velocity = Vector2.Zero;
    }

    internal void Drag(Vector2 pointer)
    {
        if (!dragging) return;
        var d = Allowed(pointer - lastPointer);
        lastPointer = pointer;
        if (d == Vector2.Zero) return;
        var moved = d + MovePixels(d);   // pushing against an edge moves nothing and gives no speed
        float dt = World.Time.UnscaledDeltaTime;
        if (dt > 0f) velocity = Vector2.Lerp(velocity, moved / dt, 0.5f);
    }

    internal void EndDrag()
    {
        dragging = false;
        if (!inertia) velocity = Vector2.Zero;
    }

    /// <summary>A wheel turn of <paramref name="notches"/> (positive = up): shows content further up (or left).</summary>
    internal void Scroll(float notches)
    {
        var rt = ViewRect;
        if (rt is null) return;
        var m = rt.Transform.LocalToWorld;
        float ppu = new Vector2(m.M21, m.M22).Length();
        float px = -notches * scrollSensitivity * ppu;
        velocity = Vector2.Zero;
        if (vertical) MovePixels(new Vector2(0f, px));
        else if (horizontal) MovePixels(new Vector2(-px, 0f));
    }

    protected internal override void Awake()
    {
        var v = ViewRect;
        if (v != null && v.SceneObject.GetComponent<RectMask>() == null) v.SceneObject.AddComponent<RectMask>();
    }

    protected internal override void LateUpdate()
    {
        if (!dragging && velocity != Vector2.Zero)
        {
            float dt = World.Time.UnscaledDeltaTime;
            var step = Allowed(velocity * dt);
            var fix = MovePixels(step);
            velocity *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
            if (fix.X != 0f) velocity.X = 0f;
            if (fix.Y != 0f) velocity.Y = 0f;
            if (velocity.LengthSquared() < 1f) velocity = Vector2.Zero;
        }
        var n = normalizedPosition;
        if (!reported) { reported = true; lastReported = n; return; }
        if (Vector2.DistanceSquared(n, lastReported) > 1e-10f)
        {
            lastReported = n;
            onValueChanged.Invoke(n);
        }
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }
}

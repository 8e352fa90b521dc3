using System.Numerics;

namespace Drenchfall.Engine.UI;

/// <summary>
/// Where an element lies on screen this frame: its pivot in screen pixels (origin bottom-left, y up),
/// its size in pixels, the turn on screen and the window height to flip into drawing coordinates.
/// </summary>
internal readonly struct UiGeometry
{
    public readonly Vector2 PivotPoint;   // screen pixels, bottom-left origin
    public readonly Vector2 Size;         // pixels
    public readonly Vector2 Pivot;        // 0..1 of the rectangle, from its bottom-left corner
    public readonly float RotationDeg;    // counter-clockwise on screen
    public readonly Vector2 AxisX, AxisY; // screen directions of local x and y, scaled (pixels per local unit)
    public readonly float ScaleX, ScaleY; // pixels per local unit
    public readonly Vector2 LocalMin;     // local rectangle's bottom-left corner, relative to the pivot
    public readonly Vector2 LocalSize;
    public readonly int WindowHeight;

    public UiGeometry(in System.Numerics.Matrix4x4 m, Vector2 localSize, Vector2 pivot, int windowHeight)
    {
        AxisX = new Vector2(m.M11, m.M12);
        AxisY = new Vector2(m.M21, m.M22);
        ScaleX = AxisX.Length();
        ScaleY = AxisY.Length();
        PivotPoint = new Vector2(m.M41, m.M42);
        RotationDeg = MathF.Atan2(m.M12, m.M11) * MathUtil.Rad2Deg;
        if (MathF.Abs(RotationDeg) < 0.001f) RotationDeg = 0f;
        LocalSize = localSize;
        Pivot = pivot;
        LocalMin = -pivot * localSize;
        Size = new Vector2(localSize.X * ScaleX, localSize.Y * ScaleY);
        WindowHeight = windowHeight;
    }

    /// <summary>The rectangle in window pixels (origin top-left, y down), before the turn about the pivot.</summary>
    public Vector4 WindowRect
    {
        get
        {
            float left = PivotPoint.X - Pivot.X * Size.X;
            float top = WindowHeight - (PivotPoint.Y + (1f - Pivot.Y) * Size.Y);
            return new Vector4(left, top, Size.X, Size.Y);
        }
    }

    /// <summary>Axis-aligned bounds on screen (bottom-left origin), turn included.</summary>
    public Rect ScreenBounds
    {
        get
        {
            var c0 = ToScreen(LocalMin);
            var c1 = ToScreen(LocalMin + new Vector2(LocalSize.X, 0));
            var c2 = ToScreen(LocalMin + LocalSize);
            var c3 = ToScreen(LocalMin + new Vector2(0, LocalSize.Y));
            var mn = Vector2.Min(Vector2.Min(c0, c1), Vector2.Min(c2, c3));
            var mx = Vector2.Max(Vector2.Max(c0, c1), Vector2.Max(c2, c3));
            return Rect.MinMax(mn.X, mn.Y, mx.X, mx.Y);
        }
    }

    public Vector2 ToScreen(Vector2 local) => PivotPoint + AxisX * local.X + AxisY * local.Y;

    /// <summary>True when the screen point lies on the element's (possibly turned) rectangle.</summary>
    public bool Contains(Vector2 screen)
    {
        if (ScaleX < 1e-6f || ScaleY < 1e-6f) return false;
        var d = screen - PivotPoint;
        float lx = Vector2.Dot(d, AxisX) / (ScaleX * ScaleX);
        float ly = Vector2.Dot(d, AxisY) / (ScaleY * ScaleY);
        const float eps = 1e-3f;
        return lx >= LocalMin.X - eps && lx <= LocalMin.X + LocalSize.X + eps && ly >= LocalMin.Y - eps && ly <= LocalMin.Y + LocalSize.Y + eps;
    }

    /// <summary>Fills the placement fields of a drawing command.</summary>
    public void Place(ref UiDrawCommand c)
    {
        c.Rect = WindowRect;
        c.Rotation = RotationDeg;
        c.Pivot = new Vector2(Pivot.X, 1f - Pivot.Y);
    }
}

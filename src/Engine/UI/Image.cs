namespace Drenchfall.Engine.UI;

public enum ImageShape { Rectangle, RoundedRectangle, Circle }

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A picture (<see cref="sprite"/>: a texture resource path) or, without one, a plain shape in
/// <see cref="color"/>. Filled images show only <see cref="fillAmount"/> of themselves, cut
/// horizontally (origin 0 left, 1 right), vertically (0 bottom, 1 top) or around the centre
/// (origin 0 bottom, 1 right, 2 top, 3 left; clockwise unless <see cref="fillClockwise"/> is false).
/// Content sets the fill as "m_FillAmount"; code uses the clamping property <see cref="fillAmount"/>.
/// </summary>
public sealed class Image : Graphic
{
    public string? sprite;
    public ImageShape shape = ImageShape.Rectangle;
    /// <summary>Corner radius of a rounded rectangle, in reference units.</summary>
    public float cornerRadius = 16f;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public bool fillClockwise = true;
    [SerializeField] private float m_FillAmount = 1f;

    /// <summary>Shown fraction, 0..1; anything outside (or NaN, taken as 0) is clamped.</summary>
    public float fillAmount
    {
        get => m_FillAmount;
        set => m_FillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    internal override void Emit(UiDrawList list, in UiGeometry g, float groupAlpha)
    {
        var c = DrawColor(groupAlpha);
        if (c.a <= 0f) return;
        float fill = fillAmount;
        if (type == ImageType.Filled && fill <= 0f) return;
        UiDrawKind kind = !string.IsNullOrEmpty(sprite) ? UiDrawKind.Sprite
            : shape == ImageShape.Circle ? UiDrawKind.Circle : UiDrawKind.Rect;
        ref var cmd = ref list.Add(kind);
        g.Place(ref cmd);
        cmd.Color = c;
        cmd.Texture = kind == UiDrawKind.Sprite ? sprite : null;
        if (kind == UiDrawKind.Rect && shape == ImageShape.RoundedRectangle)
            cmd.CornerRadius = MathF.Max(0f, cornerRadius) * MathF.Min(g.ScaleX, g.ScaleY);
        if (type == ImageType.Filled)
        {
            cmd.Fill = fillMethod switch
            {
                FillMethod.Horizontal => UiFillMethod.Horizontal,
                FillMethod.Vertical => UiFillMethod.Vertical,
                _ => UiFillMethod.Radial360,
            };
            cmd.FillAmount = fill;
            cmd.FillOrigin = fillOrigin;
            cmd.FillClockwise = fillClockwise;
        }
    }
}

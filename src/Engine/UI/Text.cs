namespace Drenchfall.Engine.UI;

/// <summary>
/// A text label laid out inside its element's rectangle. Any UTF-8 text (Chinese included); the font is
/// a font resource path (null = the default font, which the backend must give glyphs for every script
/// the game shows). <see cref="fontSize"/> and <see cref="outline"/> are in reference units and scale
/// with the canvas and the element's scale.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public string? font;
    public float fontSize = 40f;
    public UiTextAlign alignment = UiTextAlign.MiddleCenter;
    /// <summary>Break lines at the rectangle's width; otherwise one line that may run over.</summary>
    public bool wrap = true;
    /// <summary>Width of an outline around the glyphs (0 = none).</summary>
    public float outline;
    public Color outlineColor = Color.Black;
    /// <summary>
    /// A one-line text that may grow (a balance, a price) is drawn smaller when it would run past its
    /// rectangle's width, down to <see cref="minFontSize"/>; measured with the world's <see cref="TextMeasurer"/>.
    /// </summary>
    public bool shrinkToFit;
    public float minFontSize = 10f;

    private string? fittedText;
    private float fittedFor, fittedSize;

    /// <summary>The size in window pixels the text is drawn at in a rectangle <paramref name="width"/> pixels wide, for <paramref name="size"/> pixels asked.</summary>
    public float FittedSize(float size, float width, float scale)
    {
        if (!shrinkToFit || wrap || width <= 0f) return size;
        if (ReferenceEquals(text, fittedText) && fittedFor == size * 1e4f + width) return fittedSize;
        var measurer = World.GetService<TextMeasurer>();
        float result = size;
        if (measurer != null)
        {
            // The outline reaches past the glyphs on both sides.
            float room = width - 2f * outline * scale;
            float w = measurer.Width(text, size);
            if (w > room && w > 0f) result = MathF.Max(minFontSize * scale, size * MathF.Max(room, 0f) / w);
        }
        fittedText = text;
        fittedFor = size * 1e4f + width;
        fittedSize = result;
        return result;
    }

    internal override void Emit(UiDrawList list, in UiGeometry g, float groupAlpha)
    {
        if (string.IsNullOrEmpty(text)) return;
        var c = DrawColor(groupAlpha);
        if (c.a <= 0f) return;
        ref var cmd = ref list.Add(UiDrawKind.Text);
        g.Place(ref cmd);
        cmd.Color = c;
        cmd.Text = text;
        cmd.Font = font;
        cmd.FontSize = FittedSize(fontSize * g.ScaleY, cmd.Rect.Z, g.ScaleY);
        cmd.Align = alignment;
        cmd.Wrap = wrap;
        if (outline > 0f)
        {
            cmd.Outline = outline * g.ScaleY;
            var oc = outlineColor;
            oc.a *= c.a;
            cmd.OutlineColor = oc;
        }
    }
}

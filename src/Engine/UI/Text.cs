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
        cmd.FontSize = fontSize * g.ScaleY;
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

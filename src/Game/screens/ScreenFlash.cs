using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// A full-window flash over everything in the level (a hit): a white sheet on the canvas that fades
/// out. Made once when the level starts, so a flash in play makes nothing.
/// </summary>
public sealed class ScreenFlash : Behaviour
{
    public Image? sheet;
    private float left, length;
    private Color colour;

    /// <summary>A flash sheet on the scene's "Canvas", drawn over its screens; null without a canvas.</summary>
    public static ScreenFlash? Make()
    {
        var canvas = SceneObject.Find("Canvas");
        if (canvas == null) return null;
        var o = new SceneObject("ScreenFlash");
        o.Transform.SetParent(canvas.Transform, false);
        var rect = o.AddComponent<RectTransform>();
        rect.anchorMin = new System.Numerics.Vector2(0, 0);
        rect.anchorMax = new System.Numerics.Vector2(1, 1);
        rect.sizeDelta = System.Numerics.Vector2.Zero;
        var image = o.AddComponent<Image>();
        image.raycastTarget = false;
        image.color = new Color(1, 1, 1, 0);
        var flash = o.AddComponent<ScreenFlash>();
        flash.sheet = image;
        image.Enabled = false;
        return flash;
    }

    public void Flash(Color c, float seconds)
    {
        if (sheet == null) return;
        Transform.SetAsLastSibling(); // over the screens pushed since
        colour = c;
        length = left = MathF.Max(0.01f, seconds);
        sheet.color = c;
        sheet.Enabled = true;
    }

    protected override void Update()
    {
        if (sheet == null || left <= 0f) return;
        left -= Time.unscaledDeltaTime;
        float k = MathF.Max(0f, left / length);
        sheet.color = colour.WithAlpha(colour.a * k * k);
        if (left <= 0f) sheet.Enabled = false;
    }
}

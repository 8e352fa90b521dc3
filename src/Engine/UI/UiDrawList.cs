using System.Numerics;

namespace Drenchfall.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A filled rectangle, rounded when <see cref="UiDrawCommand.CornerRadius"/> &gt; 0.</summary>
    Rect,
    /// <summary>A filled circle (ellipse) inscribed in the rectangle.</summary>
    Circle,
    /// <summary>A texture stretched over the rectangle, tinted by the colour.</summary>
    Sprite,
    /// <summary>Text laid out inside the rectangle.</summary>
    Text,
    /// <summary>Start clipping later commands to the rectangle (nested clips intersect).</summary>
    PushClip,
    /// <summary>End the innermost clip.</summary>
    PopClip,
}

public enum UiFillMethod { None, Horizontal, Vertical, Radial360 }

public enum UiTextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// One drawing step of the interface, in window pixels with the origin at the TOP-left and y down
/// (the drawing backend's convention). The toolkit builds these each frame in back-to-front order;
/// the desktop backend draws them. Fill applies to Rect, Circle and Sprite.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    /// <summary>x, y (top-left corner), width, height in window pixels.</summary>
    public Vector4 Rect;
    public Color Color;
    public float CornerRadius;
    /// <summary>Resource path of the sprite's texture (Sprite), or null.</summary>
    public string? Texture;
    public UiFillMethod Fill;
    /// <summary>0..1; 1 draws the whole shape.</summary>
    public float FillAmount;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial360: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;
    public bool FillClockwise;
    public string? Text;
    /// <summary>Resource path of the font, or null for the default font.</summary>
    public string? Font;
    /// <summary>Text size in window pixels.</summary>
    public float FontSize;
    public UiTextAlign Align;
    public bool Wrap;
    /// <summary>Outline of text, in window pixels (0 = none), drawn in <see cref="OutlineColor"/>.</summary>
    public float Outline;
    public Color OutlineColor;
    /// <summary>Turn of the element in degrees, counter-clockwise as seen on screen, about <see cref="Pivot"/>;
    /// <see cref="Rect"/> is the rectangle before the turn. 0 for almost everything.</summary>
    public float Rotation;
    /// <summary>Point of the rectangle the turn is about, as fractions of its size from the top-left corner.</summary>
    public Vector2 Pivot;
}

/// <summary>
/// The frame's interface drawing, filled by the toolkit after LateUpdate and read by the backend.
/// A backend gets it with <c>world.GetOrAddSystem&lt;UiSystem&gt;().BuildDrawList()</c> (at any point of
/// the draw step or after <c>GameWorld.Frame</c> returns; it is built once per frame), or as the world
/// service <c>world.GetService&lt;UiDrawList&gt;()</c>, which exists once a canvas has been enabled and is
/// complete after the frame.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] items = new UiDrawCommand[256];

    public int Count { get; private set; }

    public ReadOnlySpan<UiDrawCommand> Commands => items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public ref UiDrawCommand Add(UiDrawKind kind)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var c = ref items[Count++];
        c = default;
        c.Kind = kind;
        c.Color = Color.White;
        c.FillAmount = 1f;
        return ref c;
    }
}

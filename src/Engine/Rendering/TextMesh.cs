namespace Drenchfall.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text standing in the world, in its object's x-y plane, read from the −z side (from a camera
/// looking along +z it reads left to right). One line is <see cref="characterSize"/> ×
/// <see cref="fontSize"/> / 10 world units tall (font size 0 means 13).
/// </summary>
public sealed class TextMesh : Behaviour
{
    public string text = "";
    public int fontSize;
    public float characterSize = 1f;
    public Color color = Color.White;
    public TextAnchor anchor = TextAnchor.UpperLeft;
    public TextAlignment alignment = TextAlignment.Left;
    public float lineSpacing = 1f;
    /// <summary>Font resource path, or null for the default font (with the Chinese fallback).</summary>
    public string? font;

    /// <summary>Height of one line in world units (before the object's scale).</summary>
    public float LineHeight => characterSize * (fontSize > 0 ? fontSize : 13) / 10f;

    protected internal override void OnEnable() => RenderRegistry.Add(World.GetOrAddSystem<RenderRegistry>().Texts, this);
    protected internal override void OnDisable() => RenderRegistry.Remove(World.GetOrAddSystem<RenderRegistry>().Texts, this);
}

namespace Drenchfall.Engine.UI;

/// <summary>
/// Base of what an interface element draws (<see cref="Image"/>, <see cref="Text"/>). The element's
/// rectangle comes from the <see cref="RectTransform"/> beside it. Drawn in hierarchy order under its
/// canvas; <see cref="raycastTarget"/> says whether it takes pointer hits (and so blocks what lies below).
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>Multiplier set by a button or toggle whose target this is (its normal / pressed / disabled tint).</summary>
    internal Color tint = Color.White;
    /// <summary>Alpha multiplier a toggle uses to show or hide its mark.</summary>
    internal float stateAlpha = 1f;

    public RectTransform? rectTransform => SceneObject.GetComponent<RectTransform>();

    /// <summary>The colour as drawn: own colour × tint × the alpha of enclosing canvas groups.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var c = color * tint;
        c.a *= groupAlpha * stateAlpha;
        return c;
    }

    /// <summary>Adds this graphic's drawing for the element geometry <paramref name="g"/>.</summary>
    internal abstract void Emit(UiDrawList list, in UiGeometry g, float groupAlpha);
}

namespace Drenchfall.Engine.UI;

/// <summary>
/// Acts on an element and everything below it: <see cref="alpha"/> multiplies what they draw (a whole
/// screen fades with one value), <see cref="interactable"/> false makes their buttons and toggles
/// ignore the pointer, <see cref="blocksRaycasts"/> false lets the pointer pass through them, and so
/// does an alpha of 0: a screen faded out by its exit animation neither shows nor takes touches.
/// A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}

/// <summary>Clips what the element's children draw, and where they take hits, to the element's rectangle.</summary>
public sealed class RectMask : Behaviour
{
}

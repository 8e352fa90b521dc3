namespace Drenchfall.Engine;

/// <summary>
/// A coloured outline around the mesh renderers of this object and its children (the highlight of
/// machines). <see cref="outlineWidth"/> is in pixels of the 1080 × 1920 reference screen and
/// scales with the window.
/// </summary>
public sealed class Outline : Behaviour
{
    public Color outlineColor = Color.White;
    public float outlineWidth = 8f;

    protected internal override void OnEnable() => RenderRegistry.Add(World.GetOrAddSystem<RenderRegistry>().Outlines, this);
    protected internal override void OnDisable() => RenderRegistry.Remove(World.GetOrAddSystem<RenderRegistry>().Outlines, this);
}

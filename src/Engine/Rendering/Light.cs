namespace Drenchfall.Engine;

public enum LightType { Directional, Point }

/// <summary>A light. A directional light shines along its object's +z; the renderer uses the brightest directional light.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.97f, 0.9f, 1f);
    public float intensity = 1f;
    /// <summary>Reach of a point light in world units.</summary>
    public float range = 10f;

    protected internal override void OnEnable() => RenderRegistry.Add(World.GetOrAddSystem<RenderRegistry>().Lights, this);
    protected internal override void OnDisable() => RenderRegistry.Remove(World.GetOrAddSystem<RenderRegistry>().Lights, this);
}

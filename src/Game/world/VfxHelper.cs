using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Places the water-explosion and firework effects of the level; each effect comes from a pool made ready when the level loads.</summary>
public sealed class VfxHelper : Behaviour
{
    public SceneObject? waterExplosionFx;
    public SceneObject? fireworkFx;

    private TemplatePool? explosions, fireworks;

    protected override void Start()
    {
        if (waterExplosionFx != null) explosions = new TemplatePool(waterExplosionFx, prewarm: 1);
        if (fireworkFx != null) fireworks = new TemplatePool(fireworkFx, prewarm: 1);
    }

    /// <summary>A water explosion 1 unit above <paramref name="pos"/>, under <paramref name="parent"/> (or the scene root), gone after 2.5 s.</summary>
    public SceneObject? PlayWaterExplosion(Vector3 pos, Transform? parent)
        => Place(explosions ??= PoolOf(waterExplosionFx), pos + new Vector3(0f, 1f, 0f), parent, 2.5f);

    /// <summary>Fireworks 2 units above <paramref name="pos"/> at the scene root, gone after 5 s.</summary>
    public SceneObject? PlayFireworkBLast(Vector3 pos)
        => Place(fireworks ??= PoolOf(fireworkFx), pos + new Vector3(0f, 2f, 0f), null, 5f);

    private static TemplatePool? PoolOf(SceneObject? template) => template == null ? null : new TemplatePool(template);

    private static SceneObject? Place(TemplatePool? pool, Vector3 at, Transform? parent, float life)
    {
        if (pool == null) return null;
        // Turned as the template is, relative to the new parent (as a copy made under it would be).
        var turn = parent != null ? parent.Rotation * pool.Template.Transform.LocalRotation : pool.Template.Transform.LocalRotation;
        var fx = pool.Take(at, turn, parent);
        pool.ReturnAfter(fx, life);
        return fx;
    }
}

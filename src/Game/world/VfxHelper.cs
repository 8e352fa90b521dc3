using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Places the water-explosion and firework effects of the level. Copies come from pools made when
/// the scene loads, so a burst shown in play allocates nothing; each goes back after its life.
/// </summary>
public sealed class VfxHelper : Behaviour
{
    public SceneObject? waterExplosionFx;
    public SceneObject? fireworkFx;
    /// <summary>Copies made ahead: as many as may show at once.</summary>
    public int waterExplosionCopies = 2;
    public int fireworkCopies = 1;

    private TemplatePool? explosions, fireworks;

    protected override void Awake()
    {
        if (waterExplosionFx != null) explosions = TemplatePool.Shared(waterExplosionFx, waterExplosionCopies);
        if (fireworkFx != null) fireworks = TemplatePool.Shared(fireworkFx, fireworkCopies);
    }

    /// <summary>A water explosion 1 unit above <paramref name="pos"/>, under <paramref name="parent"/> (or the scene root), gone after 2.5 s.</summary>
    public SceneObject? PlayWaterExplosion(Vector3 pos, Transform? parent)
        => Place(explosions ??= PoolOf(waterExplosionFx), pos + new Vector3(0f, 1f, 0f), parent, 2.5f);

    /// <summary>Fireworks 2 units above <paramref name="pos"/> at the scene root, gone after 5 s.</summary>
    public SceneObject? PlayFireworkBLast(Vector3 pos)
        => Place(fireworks ??= PoolOf(fireworkFx), pos + new Vector3(0f, 2f, 0f), null, 5f);

    private static TemplatePool? PoolOf(SceneObject? template) => template == null ? null : TemplatePool.Shared(template);

    private static SceneObject? Place(TemplatePool? pool, Vector3 at, Transform? parent, float life)
    {
        if (pool == null) return null;
        var fx = pool.Take(at, parent);
        pool.ReturnAfter(fx, life);
        return fx;
    }
}

using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Places the water-explosion and firework effects of the level.</summary>
public sealed class VfxHelper : Behaviour
{
    public SceneObject? waterExplosionFx;
    public SceneObject? fireworkFx;

    /// <summary>A water explosion 1 unit above <paramref name="pos"/>, under <paramref name="parent"/> (or the scene root), gone after 2.5 s.</summary>
    public SceneObject? PlayWaterExplosion(Vector3 pos, Transform? parent)
        => Place(waterExplosionFx, pos + new Vector3(0f, 1f, 0f), parent, 2.5f);

    /// <summary>Fireworks 2 units above <paramref name="pos"/> at the scene root, gone after 5 s.</summary>
    public SceneObject? PlayFireworkBLast(Vector3 pos)
        => Place(fireworkFx, pos + new Vector3(0f, 2f, 0f), null, 5f);

    private static SceneObject? Place(SceneObject? template, Vector3 at, Transform? parent, float life)
    {
        if (template == null) return null;
        var fx = SceneObject.Instantiate(template, parent);
        fx.Transform.Position = at;
        fx.SetActive(true);
        Destroy(fx, life);
        return fx;
    }
}

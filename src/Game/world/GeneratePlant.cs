using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Plants six water plants of one kind, drawn for the level, along the track when the level starts.</summary>
public sealed class GeneratePlant : Behaviour
{
    public const int Kinds = 6;

    public SceneObject? Par;

    protected override void Start() => Plant();

    public void Plant()
    {
        int kind = Rand.Range(1, Kinds + 1);
        for (int i = 0; i < 6; i++)
        {
            var plant = GenerateFish.Spawn(kind, "Plant_");
            if (plant == null) return;
            plant.Transform.Position = new Vector3(Rand.Range(-6.5f, 6.5f), 0.3f, Rand.Range(19, 89));
            if (Par != null) plant.Transform.SetParent(Par.Transform, worldPositionStays: true);
        }
    }
}

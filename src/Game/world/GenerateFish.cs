using System.Globalization;
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Scatters fish beside and above the track when the level starts: seven slots 19 units apart, each
/// filled with even odds on either side, all of one kind drawn for the level.
/// </summary>
public sealed class GenerateFish : Behaviour
{
    public const int Kinds = 5;
    public const int Slots = 7;
    public const float SlotSpacing = 19f;

    public SceneObject? Par;

    protected override void Start() => GeneratorFish();

    public static string TemplatePath(int kind) => "Fish/Fish_" + kind.ToString(CultureInfo.InvariantCulture);

    /// <summary>Fills the seven slots under <see cref="Par"/>.</summary>
    public void GeneratorFish()
    {
        int kind = Rand.Range(1, Kinds + 1);
        float offset = 0f;
        for (int i = 0; i < Slots; i++)
        {
            int side = Rand.Range(0, 2);
            int chance = Rand.Range(0, 2);
            if (chance == 0) continue;
            var fish = Spawn(kind, "Fish_");
            if (fish == null) return;
            if (Par != null) fish.Transform.SetParent(Par.Transform, worldPositionStays: true);
            float x = side == 1 ? Rand.Range(5.5f, 6.5f) : Rand.Range(-6.5f, -5.5f);
            float y = Rand.Range(3.1f, 7.1f);
            int z = Rand.Range((int)offset + 19, (int)offset + 28 + 1);
            fish.Transform.Position = new Vector3(x, y, z);
            fish.Transform.Rotate(new Vector3(0f, side == 1 ? -90f : 90f, 0f));
            offset += SlotSpacing;
        }
    }

    /// <summary>Six fish of one kind anywhere over the track, without a parent.</summary>
    public void Fish()
    {
        int kind = Rand.Range(1, Kinds + 1);
        for (int i = 0; i < 6; i++)
        {
            var fish = Spawn(kind, "Fish_");
            if (fish == null) return;
            fish.Transform.Position = new Vector3(Rand.Range(-6.5f, 6.5f), Rand.Range(3.1f, 7.1f), Rand.Range(19, 89));
            fish.Transform.Rotate(new Vector3(0f, 90f, 0f));
        }
    }

    /// <summary>A copy of the template of <paramref name="kind"/>, named prefix + kind; null (logged once) when the template is missing.</summary>
    internal static SceneObject? Spawn(int kind, string prefix)
    {
        string path = (prefix == "Fish_" ? "Fish/Fish_" : "Fish/Plant_") + kind.ToString(CultureInfo.InvariantCulture);
        var template = Resources.Load<SceneObject>(path);
        if (template == null)
        {
            Log.Warning("no scenery template " + path);
            return null;
        }
        var copy = SceneObject.Instantiate(template);
        copy.Name = prefix + kind.ToString(CultureInfo.InvariantCulture);
        return copy;
    }
}

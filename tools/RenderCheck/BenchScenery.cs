using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.RenderCheck;

/// <summary>
/// What a level's scenery adds to the benchmark picture, built like the game's own (the same shapes,
/// low-segment ones for round scenery parts and a flat disc for shadows, and shared materials) in the
/// numbers a level shows in view at once: a blob shadow under every other
/// mesh (a piece of several meshes stands on one or two), three fish (five meshes and a shadow each),
/// four water plants (three meshes and a shadow), an arch over the track (five meshes, three
/// shadows), two towers beside it (five meshes and a shadow) and two props (four meshes).
/// </summary>
internal static class BenchScenery
{
    /// <summary>Adds the scenery under one root object (switch it off to draw the picture without) and returns that root.</summary>
    public static SceneObject Add(GameWorld world)
    {
        var root = new SceneObject("Scenery");
        Root = root.Transform;
        var shadow = new Material("transparent") { color = new Color(0.08f, 0.13f, 0.23f, 0.25f) };
        var lit = new[]
        {
            new Material("lit") { color = Color.FromBytes(0xFF, 0x8C, 0x1A) },
            new Material("lit") { color = Color.FromBytes(0xFF, 0xFF, 0xFF) },
            new Material("lit") { color = Color.FromBytes(0x1E, 0x1E, 0x2A) },
            new Material("lit") { color = Color.FromBytes(0x4C, 0xC2, 0x6A) },
            new Material("lit") { color = Color.FromBytes(0xC3, 0xA6, 0xFF) },
            new Material("lit") { color = Color.FromBytes(0xF2, 0xD4, 0x9B) },
        };
        // a shadow under every other mesh already in the picture
        var bodies = new List<Transform>();
        var scene = world.Scenes.ActiveScene;
        for (int i = 0; i < scene.RootCount; i++)
            if (scene.GetRoot(i).Name.StartsWith("Mesh", StringComparison.Ordinal)) bodies.Add(scene.GetRoot(i).Transform);
        for (int i = 0; i < bodies.Count; i += 2) Shadow(bodies[i].Position, 1.4f, 1.4f, shadow);

        for (int f = 0; f < 3; f++)
        {
            var fish = Part(null, "Fish" + f, new Vector3(f % 2 == 0 ? -5.5f : 5.5f, 3.5f + f, 12f + f * 12f), "LowSphere", lit[0], new Vector3(0.55f, 0.6f, 1.1f));
            for (int k = 0; k < 4; k++)
                Part(fish, "Part" + k, new Vector3((k % 2 - 0.5f) * 0.6f, 0.1f, k < 2 ? 0.3f : -0.6f), k < 2 ? "LowSphere" : "LowCone", lit[1 + k % 2], new Vector3(0.15f, 0.2f, 0.3f));
            Shadow(new Vector3(fish.Position.X, 0.03f, fish.Position.Z), 0.6f, 0.9f, shadow);
        }
        for (int p = 0; p < 4; p++)
        {
            var at = new Vector3((p % 3 - 1) * 3.5f, 0.3f, 8f + p * 9f);
            for (int k = 0; k < 3; k++) Part(null, $"Plant{p}_{k}", at + new Vector3((k - 1) * 0.18f, 0.3f, 0), "LowCapsule", lit[3], new Vector3(0.15f, 0.4f, 0.15f));
            Shadow(at with { Y = 0.03f }, 0.8f, 0.8f, shadow);
        }
        for (int k = 0; k < 5; k++)
            Part(null, "Arch" + k, new Vector3(k == 0 || k == 3 ? -6.3f : k == 1 || k == 4 ? 6.3f : 0f, k < 2 ? 2.9f : k == 2 ? 6.2f : 6.9f, 30f), k > 2 ? "LowSphere" : "Cube", lit[4], new Vector3(k == 2 ? 13.6f : 1f, k < 2 ? 5.8f : 1f, 1.2f));
        Shadow(new Vector3(-6.3f, 0, 30f), 1.8f, 1.8f, shadow);
        Shadow(new Vector3(6.3f, 0, 30f), 1.8f, 1.8f, shadow);
        Shadow(new Vector3(0, 0, 30f), 12.6f, 1.3f, shadow);
        for (int t = 0; t < 2; t++)
        {
            for (int k = 0; k < 5; k++)
                Part(null, $"Tower{t}_{k}", new Vector3(t == 0 ? -9f : 9f, 1f + k, 18f + t * 15f), k == 4 ? "Cone" : "Cube", lit[5], new Vector3(2.6f, 1f, 2.6f));
            Shadow(new Vector3(t == 0 ? -9f : 9f, 0, 18f + t * 15f), 3.6f, 3.6f, shadow);
        }
        for (int q = 0; q < 2; q++)
            for (int k = 0; k < 4; k++)
                Part(null, $"Prop{q}_{k}", new Vector3(q == 0 ? 7.5f : -7.5f, 0.8f + k * 0.6f, 10f + q * 14f), k == 0 ? "LowCylinder" : "Cube", lit[k % 3], new Vector3(0.3f, 0.6f, 0.3f));
        return root;
    }

    private static Transform? Root;

    private static Transform Part(Transform? parent, string name, Vector3 at, string shape, Material m, Vector3 scale)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent ?? Root, false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = shape;
        r.sharedMaterial = m;
        return o.Transform;
    }

    private static void Shadow(Vector3 under, float w, float d, Material m)
        => Part(null, "Shadow", new Vector3(under.X, 0.03f, under.Z), "Disc", m, new Vector3(w, 1f, d));
}

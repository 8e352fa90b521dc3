using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.RenderCheck;

/// <summary>
/// What a level's scenery adds to the benchmark picture, built like the game's own: each piece is the
/// game's baked mesh (its coloured parts in one mesh, read from content/Scenery/Meshes) drawn with the
/// game's scenery materials, and a flat disc for shadows, in the numbers a level shows in view at once: a blob
/// shadow under every other mesh (a piece of several meshes stands on one or two), three fish and a
/// shadow each, four water plants and a shadow each, an arch over the track (two pillars and a beam
/// with its caps, three shadows), two towers beside it (walls, roof and windows, a shadow each) and
/// two props.
/// </summary>
internal static class BenchScenery
{
    /// <summary>
    /// Adds the scenery under one root object (switch it off to draw the picture without) and returns that root.
    /// <paramref name="leaveOut"/> may drop groups of it, to see what each costs: "-shadows" (every blob shadow),
    /// "-fish", "-plants", "-arch", "-towers", "-props" (each with its shadows).
    /// </summary>
    public static SceneObject Add(GameWorld world, string leaveOut = "")
    {
        var root = new SceneObject("Scenery");
        Root = root.Transform;
        Shadows = leaveOut.Contains("-shadows") ? null : GameMaterial("Shadow");
        var baked = GameMaterial("Baked");
        var pillar = GameMaterial("Coral");
        // a shadow under every other mesh already in the picture
        var bodies = new List<Transform>();
        var scene = world.Scenes.ActiveScene;
        for (int i = 0; i < scene.RootCount; i++)
            if (scene.GetRoot(i).Name.StartsWith("Mesh", StringComparison.Ordinal)) bodies.Add(scene.GetRoot(i).Transform);
        for (int i = 0; i < bodies.Count; i += 2) Shadow(bodies[i].Position, 1.4f, 1.4f);

        if (!leaveOut.Contains("-fish"))
        {
            var fishMesh = GameMesh("Fish_1");
            for (int f = 0; f < 3; f++)
            {
                var fish = Part(null, "Fish" + f, new Vector3(f % 2 == 0 ? -5.5f : 5.5f, 3.5f + f, 12f + f * 12f), fishMesh, baked, new Vector3(0.75f));
                Shadow(new Vector3(fish.Position.X, 0.03f, fish.Position.Z), 0.6f, 0.9f);
            }
        }
        if (!leaveOut.Contains("-plants"))
        {
            var plantMesh = GameMesh("Plant_1");
            for (int p = 0; p < 4; p++)
            {
                var at = new Vector3((p % 3 - 1) * 3.5f, 0.3f, 8f + p * 9f);
                Part(null, "Plant" + p, at, plantMesh, baked, Vector3.One);
                Shadow(at with { Y = 0.03f }, 0.8f, 0.8f);
            }
        }
        if (!leaveOut.Contains("-arch"))
        {
            var cube = PrimitiveMeshes.Get("Cube")!;
            Part(null, "PillarL", new Vector3(-6.3f, 2.9f, 30f), cube, pillar, new Vector3(1f, 5.8f, 1f));
            Part(null, "PillarR", new Vector3(6.3f, 2.9f, 30f), cube, pillar, new Vector3(1f, 5.8f, 1f));
            Part(null, "Beam", new Vector3(0, 6.2f, 30f), GameMesh("Arch_1_Beam"), baked, Vector3.One);
            Shadow(new Vector3(-6.3f, 0, 30f), 1.8f, 1.8f);
            Shadow(new Vector3(6.3f, 0, 30f), 1.8f, 1.8f);
            Shadow(new Vector3(0, 0, 30f), 12.6f, 1.3f);
        }
        if (!leaveOut.Contains("-towers"))
        {
            var towerMesh = GameMesh("Tower_1");
            for (int t = 0; t < 2; t++)
            {
                Part(null, "Tower" + t, new Vector3(t == 0 ? -9f : 9f, 2.4f, 18f + t * 15f), towerMesh, baked, Vector3.One);
                Shadow(new Vector3(t == 0 ? -9f : 9f, 0, 18f + t * 15f), 3.6f, 3.6f);
            }
        }
        if (!leaveOut.Contains("-props"))
        {
            Part(null, "Prop0", new Vector3(7.5f, 0.8f, 10f), GameMesh("Boat"), baked, Vector3.One);
            Part(null, "Prop1", new Vector3(-7.5f, 0.8f, 24f), GameMesh("Buoy_Float"), baked, Vector3.One);
        }
        return root;
    }

    /// <summary>The triangles the scenery's meshes hold, and how many of them are its shadows'.</summary>
    public static (int Meshes, int Triangles, int ShadowTriangles) Count(SceneObject root)
    {
        int meshes = 0, triangles = 0, shadows = 0;
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            int t = r.customMesh?.TriangleCount ?? 0;
            meshes++;
            triangles += t;
            if (r.SceneObject.Name == "Shadow") shadows += t;
        }
        return (meshes, triangles, shadows);
    }

    /// <summary>Prints every baked scenery mesh with its vertices and triangles, and the totals.</summary>
    public static int ListMeshes()
    {
        int vertices = 0, triangles = 0;
        var files = Directory.GetFiles(Path.Combine(ContentRoot.Find(), "Scenery", "Meshes"), "*.mesh");
        Array.Sort(files, StringComparer.Ordinal);
        var meshes = new Mesh[files.Length];
        // read five times and the fastest read told, so the figure is the reading and baking and not the JIT's first passes
        double fastest = double.MaxValue;
        for (int pass = 0; pass < 5; pass++)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int i = 0; i < files.Length; i++) meshes[i] = GameMesh(Path.GetFileNameWithoutExtension(files[i]));
            fastest = Math.Min(fastest, System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        Console.WriteLine(FormattableString.Invariant($"read and baked in {fastest:0.0} ms (the fastest of 5 reads)"));
        foreach (var m in meshes)
        {
            Console.WriteLine(FormattableString.Invariant($"{m.name,-16} {m.VertexCount,5} vertices {m.TriangleCount,5} triangles"));
            vertices += m.VertexCount;
            triangles += m.TriangleCount;
        }
        Console.WriteLine(FormattableString.Invariant($"{files.Length} meshes, {vertices} vertices, {triangles} triangles"));
        return 0;
    }

    private static Material? Shadows;

    private static Transform? Root;

    /// <summary>One of the game's scenery materials, read as the game reads it.</summary>
    private static Material GameMaterial(string name)
    {
        var file = Path.Combine(ContentRoot.Find(), "Scenery", "Materials", name + ".mat");
        return Material.Parse(File.ReadAllText(file), "Scenery/Materials/" + name + ".mat");
    }

    /// <summary>One of the game's baked scenery meshes, read as the game reads it.</summary>
    private static Mesh GameMesh(string name)
    {
        var file = Path.Combine(ContentRoot.Find(), "Scenery", "Meshes", name + ".mesh");
        return PartsMeshFile.Parse(File.ReadAllText(file), "Scenery/Meshes/" + name + ".mesh");
    }

    private static Transform Part(Transform? parent, string name, Vector3 at, Mesh mesh, Material m, Vector3 scale)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent ?? Root, false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.customMesh = mesh;
        r.sharedMaterial = m;
        return o.Transform;
    }

    private static void Shadow(Vector3 under, float w, float d)
    {
        if (Shadows != null) Part(null, "Shadow", new Vector3(under.X, 0.03f, under.Z), PrimitiveMeshes.Get("Disc")!, Shadows, new Vector3(w, 1f, d));
    }
}

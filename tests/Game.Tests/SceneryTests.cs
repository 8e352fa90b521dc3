/*
 * Checks the scenery beside the track in small worlds without a level. The scatter test calls the
 * fish and plant generators directly many times and checks the limits of what they place, while
 * the swimming test lets one fish run on world time. The see-through tests put buildings on the
 * line from camera to player, step the world so that CameraTransparent reacts, and compare
 * material references to see the swap and the return. Another test loads the scenery content
 * itself and looks for pieces that could not be drawn or swapped.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>Fish and plant scatter, swimming fish, blob shadows and the see-through buildings.</summary>
public class SceneryTests
{
    private static List<SceneObject> Children(SceneObject o)
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < o.Transform.ChildCount; i++) list.Add(o.Transform.GetChild(i).SceneObject);
        return list;
    }

    /// <summary>
    /// Slot k covers z from 19k + 19 to 19k + 28: the first fish lies in 19 to 28, the second in 38
    /// to 47, the seventh in 133 to 142. As the children are checked by index, a run with fewer
    /// fish must fill the slots from the front without gaps.
    /// </summary>
    [Fact]
    public void Fish_fill_seven_slots_of_one_kind_nineteen_apart_and_plants_come_independently()
    {
        using var w = new WaterWorld(seed: 7);
        var gen = w.Make("Gen");
        var fishGen = gen.AddComponent<GenerateFish>();
        var plantGen = gen.AddComponent<GeneratePlant>();
        fishGen.Enabled = plantGen.Enabled = false; // driven by hand below
        bool sawFull = false, sawEmpty = false;
        var kinds = new HashSet<string>();
        // The scatter is random, so the extremes (no fish, seven fish, every kind) are gathered
        // over 700 runs from a fixed seed; a change in how random numbers are drawn can change
        // what turns up.
        for (int run = 0; run < 700; run++)
        {
            // A new parent for each run keeps its children apart from those of the run before, so
            // counts and indexes belong to this run alone.
            var par = w.Make("Par");
            fishGen.Par = par;
            fishGen.GeneratorFish();
            var fish = Children(par);
            Assert.InRange(fish.Count, 0, GenerateFish.Slots);
            for (int k = 0; k < fish.Count; k++)
            {
                var f = fish[k];
                Assert.Equal(fish[0].Name, f.Name);
                var p = f.Transform.Position;
                Assert.InRange(p.Z, 19f * k + 19f, 19f * k + 28f);
                Assert.Equal(p.Z, MathF.Round(p.Z));
                Assert.InRange(p.Y, 3.1f, 7.1f);
                Assert.InRange(MathF.Abs(p.X), 5.5f, 6.5f);
                // each swims in towards the track: a fish on the right faces −x, one on the left +x
                Assert.Equal(-MathF.Sign(p.X), MathF.Round(f.Transform.Forward.X));
                Assert.NotNull(f.GetComponent<FishMove>());
            }
            if (fish.Count > 0) kinds.Add(fish[0].Name);
            sawFull |= fish.Count == GenerateFish.Slots;

            var plantPar = w.Make("Plants");
            plantGen.Par = plantPar;
            plantGen.Plant();
            var plants = Children(plantPar);
            Assert.Equal(6, plants.Count);
            foreach (var pl in plants)
            {
                Assert.Equal(plants[0].Name, pl.Name);
                var p = pl.Transform.Position;
                Assert.Equal(0.3f, p.Y, 4);
                Assert.InRange(p.X, -6.5f, 6.5f);
                Assert.InRange(p.Z, 19f, 88f);
            }
            // Noted only after the plant checks, so an empty run counts once its six plants have
            // been proved.
            if (fish.Count == 0) sawEmpty = true;
            EngineObject.Destroy(par);
            EngineObject.Destroy(plantPar);
            // The world advances only here, after runs 49, 99 and so on, for 14 frames in all; the
            // positions above are read before any step of the same run, as placed and not as swum.
            if (run % 50 == 49) w.Step(1);
        }
        Assert.True(sawFull, "some level start fills all seven slots");
        Assert.True(sawEmpty, "some level start has no fish at all, and still its six plants");
        Assert.Equal(GenerateFish.Kinds, kinds.Count);
    }

    /// <summary>
    /// A quarter turn about Y points the fish along +X, so two seconds take x from 0 to 2 while y
    /// and z stay put. The shadow follows in x and z but keeps its height of 0.03 and takes on none
    /// of the fish's turn.
    /// </summary>
    [Fact]
    public void A_fish_swims_forward_one_unit_a_second_and_its_shadow_lies_flat_under_it()
    {
        using var w = new WaterWorld();
        // Resources.Load and Instantiate are given no world, so this one is made current before
        // they are called.
        w.World.MakeCurrent();
        var fish = SceneObject.Instantiate(Resources.Load<SceneObject>("Fish/Fish_2")!);
        fish.Transform.Position = new Vector3(0, 5, 30);
        fish.Transform.Rotate(new Vector3(0, 90, 0));
        w.StepSeconds(2f);
        Assert.Equal(new Vector3(2, 5, 30), fish.Transform.Position, new Vec3Near(0.02f));
        var shadow = fish.Transform.Find("Shadow")!;
        Assert.Equal(new Vector3(2, 0.03f, 30), shadow.Position, new Vec3Near(0.02f));
        Assert.True(MotionWatch.AngleBetween(shadow.Rotation, Quaternion.Identity) < 0.01f);
    }

    /// <summary>
    /// A player at the origin and a camera at (0, 8.5, -8.5), with the line y = -z between them.
    /// Both boxes are cut by it: Near spans y 1.25 to 2.75 and z -3.75 to -2.25, Far spans y 5.25
    /// to 6.75 and z -7.75 to -6.25. Moving either box or changing its size can take it off the
    /// line.
    /// </summary>
    private sealed class Street : IDisposable
    {
        public readonly WaterWorld W = new();
        public readonly SceneObject Near, Far, Camera;
        public readonly Material NearMat = new("lit", "NearWall"), FarMat = new("lit", "FarWall"), Glass = new("transparent", "Glass");
        public readonly CameraTransparent See;

        public Street()
        {
            W.Make("Player", Vector3.Zero);
            Near = Building("Near", new Vector3(0, 2, -3), NearMat);
            Far = Building("Far", new Vector3(0, 6, -7), FarMat);
            Camera = W.Make("Camera", new Vector3(0, 8.5f, -8.5f));
            See = Camera.AddComponent<CameraTransparent>();
            See.transparentMat = Glass;
        }

        private SceneObject Building(string name, Vector3 at, Material m)
        {
            var o = W.Make(name, at);
            // The two buildings sit on different layers, so the tests cover both layers that the
            // camera line looks at.
            o.Layer = LayerMask.NameToLayer(name == "Near" ? "Building" : "Culling");
            o.AddComponent<BoxCollider>().size = new Vector3(4, 1.5f, 1.5f);
            o.AddComponent<MeshRenderer>().sharedMaterial = m;
            return o;
        }

        /// <summary>
        /// Returns the shared material itself, as the tests compare by reference and a copy would
        /// fail them.
        /// </summary>
        public Material? Look(SceneObject o) => o.GetComponent<MeshRenderer>()!.sharedMaterial;

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// Near is about 3.6 from the player and Far about 9.2, so with both on the line the choice
    /// goes by distance to the player, though Far is closer to the camera. last_obj names the
    /// building now see-through and lastWallMat holds the material it must get back.
    /// </summary>
    [Fact]
    public void Only_the_building_nearer_the_player_turns_see_through_and_gets_its_material_back()
    {
        using var s = new Street();
        s.W.Step(2);
        Assert.Same(s.Glass, s.Look(s.Near));
        Assert.Same(s.FarMat, s.Look(s.Far));
        Assert.Same(s.Near, s.See.last_obj);
        Assert.Same(s.NearMat, s.See.lastWallMat);

        // the near one moves off the line: within one frame it has its own look back and the far one has turned
        s.Near.Transform.Position = new Vector3(20, 2, -3);
        s.W.Step(1);
        Assert.Same(s.NearMat, s.Look(s.Near));
        Assert.Same(s.Glass, s.Look(s.Far));
        Assert.Same(s.Far, s.See.last_obj);

        // Near is still off to the side, so the line is now empty: Far must be restored with no
        // new building to take its place, and last_obj must be cleared.
        s.Far.Transform.Position = new Vector3(-20, 6, -7);
        s.W.Step(2);
        Assert.Same(s.FarMat, s.Look(s.Far));
        Assert.Null(s.See.last_obj);
    }

    /// <summary>
    /// Faults are collected over all pieces and reported together, so one run names every piece
    /// that needs work.
    /// </summary>
    [Fact]
    public void Every_scenery_piece_finds_its_meshes_and_whatever_the_camera_line_hits_has_a_look_to_swap()
    {
        using var w = new WaterWorld();
        w.World.MakeCurrent();
        var faults = new List<string>();
        var renderers = new List<MeshRenderer>();
        var colliders = new List<Collider>();
        // A mask with one bit for each of the two layers; a collider matters below only if the bit
        // of its own layer is set.
        int see = LayerMask.GetMask("Building", "Culling"), pieces = 0;
        foreach (var folder in new[] { "Fish", "Scenery" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(WaterPaths.Content, folder), "*.json"))
            {
                string path = folder + "/" + Path.GetFileNameWithoutExtension(file);
                var piece = SceneObject.Instantiate(Resources.Load<SceneObject>(path)!);
                pieces++;
                piece.GetComponentsInChildren(renderers, true);
                foreach (var r in renderers)
                    if (r.ResolvedMesh == null) faults.Add($"{path}: '{r.Name}' draws no mesh ('{r.mesh}' not found)");
                piece.GetComponentsInChildren(colliders, true);
                foreach (var c in colliders)
                    if ((see & (1 << c.SceneObject.Layer)) != 0 && c.GetComponent<MeshRenderer>() == null)
                        faults.Add($"{path}: '{c.Name}' can come between camera and player but has no look to turn see-through");
                EngineObject.Destroy(piece);
            }
        // Guards against a pass with nothing checked, as empty folders would yield no faults.
        Assert.True(pieces >= 20, $"only {pieces} scenery pieces found");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_tower_in_the_line_turns_see_through_roof_and_windows_with_it_and_gets_its_look_back()
    {
        using var w = new WaterWorld();
        w.World.MakeCurrent();
        w.Make("Player", Vector3.Zero);
        var glass = new Material("transparent", "Glass");
        var see = w.Make("Camera", new Vector3(0, 8.5f, -8.5f)).AddComponent<CameraTransparent>();
        see.transparentMat = glass;
        var tower = SceneObject.Instantiate(Resources.Load<SceneObject>("Scenery/Tower_1")!);
        tower.Transform.Position = new Vector3(0, 0, -4f);
        var walls = tower.Transform.Find("Walls")!.SceneObject.GetComponent<MeshRenderer>()!;
        // Taken before the first step, while the walls still wear their own material, so that the
        // return can be checked by reference.
        var own = walls.sharedMaterial;
        // the walls' one mesh carries the roof and the windows in their own colours
        var mesh = walls.ResolvedMesh!;
        Assert.NotNull(mesh.colors);
        // The limit is 2.9: half of 4.8 plus 0.5. A mesh that ended at the walls' top edge would
        // stay below it.
        Assert.True(mesh.Bounds().Max.Y > 4.8f / 2 + 0.5f, "the roof is part of the walls' mesh");
        var looks = new List<MeshRenderer>();
        tower.GetComponentsInChildren(looks);
        // Just one renderer may have a shader other than "transparent"; with a second one,
        // swapping the walls' material would leave part of the tower solid.
        Assert.Single(looks, r => r.sharedMaterial?.Shader != "transparent");

        w.Step(2);
        Assert.Same(glass, walls.sharedMaterial);
        // Twenty units to the side takes the tower off the line at x = 0, so the walls must get
        // their own material back.
        tower.Transform.Position = new Vector3(20f, 0, -4f);
        w.Step(2);
        Assert.Same(own, walls.sharedMaterial);
        Assert.Null(see.last_obj);
    }
}

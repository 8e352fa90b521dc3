/*
 * Loads the shipped pieces, levels and game scene and checks that they are wired as the scripts
 * expect. Piece tests instantiate a template in a WaterWorld, step it and look at components,
 * layers and collider bounds; the scene test goes through GameSetup and a HeadlessHost instead.
 * Machines are opened by filling their own target, so the path from gauge to machine to door is
 * tested as authored in the content. Blocks and FindIn supply the geometry test and the search
 * through the hierarchy.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>The reusable water pieces and the levels built from them load, wire up and run.</summary>
public class WaterContentTests
{
    /// <summary>
    /// Pieces are found by listing the folder, so a new json file is tested without a change here.
    /// Sorting keeps the case order the same on file systems that list differently. The ten levels
    /// are added by name, so a missing one fails when it is loaded.
    /// </summary>
    public static TheoryData<string> Pieces()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(WaterPaths.Content, "Pieces"), "*.json").Order())
            data.Add("Pieces/" + Path.GetFileNameWithoutExtension(f));
        for (int n = 1; n <= 10; n++) data.Add($"Level/Level_{n}");
        return data;
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Piece_loads_and_runs(string path)
    {
        using var w = new WaterWorld();
        var template = Resources.Load<SceneObject>(path);
        Assert.NotNull(template);
        var piece = SceneObject.Instantiate(template!);
        w.StepSeconds(0.5f);
        // Exceptions thrown by scripts during the steps are counted by the world, so the count has
        // to be asked for: a broken script would otherwise go unnoticed here.
        Assert.Equal(0, w.World.ExceptionCount);
        Assert.False(piece.IsDestroyed);
    }

    [Fact]
    public void The_level_scene_carries_the_tank_with_its_rig_the_sweeper_the_floor_and_the_effect_clips()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1, InMemoryPreferences = true, FrameTime = 1f / 60f });
        GameSetup.Configure(host.World, new GameOptions { Level = 1, AdsReady = false });
        host.LoadScene(GameSetup.GameScene);
        // Two frames pass before anything is read, so the scripts have had their first updates and
        // the references below are in place.
        host.Step(2);
        var player = SceneObject.Find("Player")!;
        var tank = player.GetComponent<PlayerWaterScript>();
        Assert.NotNull(tank);
        Assert.NotNull(tank!.mainGameController);
        Assert.NotNull(tank.controlHeadTrans);
        Assert.NotNull(tank.modelHeadTrans);
        Assert.NotNull(tank.waterTarget);
        Assert.NotNull(tank.waterImpact);
        Assert.NotNull(tank.waterPs!.GetComponent<WaterParticleScript>());
        Assert.False(tank.waterWallCollider!.enabled); // on only while spraying
        Assert.Equal(6f, tank.maxVolume, 4); // fresh install: capacity 5, equipment 1
        Assert.False(tank.TouchSubscribed); // the finger reaches the tank only once the run starts
        Assert.Equal(0f, player.Transform.Position.Y); // the player stands on the track

        // The sweeper must follow this very player object; an equal position on some other
        // transform would not do.
        Assert.Same(player.Transform, SceneObject.Find("DestroyerManager")!.GetComponent<DestroyerManager>()!.playerTrans);

        var floor = SceneObject.Find("MainContainer")!.Transform.Find("TrackBoard")!.SceneObject;
        Assert.Equal("Floor", floor.Tag);
        Assert.Equal(host.World.Layers.NameToLayer("Floor"), floor.Layer);
        // The surface has to lie at height 0, within a hundredth, because the player was just
        // found standing at exactly that height.
        Assert.True(floor.GetComponent<BoxCollider>()!.Bounds.Max.Y is > -0.01f and < 0.01f, "the floor's top is the track's surface");

        var audio = SceneObject.Find("AudioHelper")!.GetComponent<MyAudioHelper>()!;
        // The pairs carry each clip's name beside its field, so a failure says which one is
        // missing.
        foreach (var (name, clip) in new[] { ("tap_board", audio.tap_board), ("click_point", audio.click_point), ("cut_hand", audio.cut_hand),
                                             ("ouch_voice", audio.ouch_voice), ("win_audio", audio.win_audio), ("bubble_audio", audio.bubble_audio),
                                             ("spray_loop", audio.spray_loop), ("gauge_fill", audio.gauge_fill), ("door_open", audio.door_open),
                                             ("end_line", audio.end_line), ("coin_burst", audio.coin_burst) })
        {
            Assert.True(clip != null, name + " is missing");
            Assert.InRange(clip!.length, 0.05f, 4f);
        }
        Assert.Equal(0, host.World.ExceptionCount);
    }

    [Theory]
    [InlineData("Pieces/DoorRise", typeof(ObstacleMachine2), typeof(WaterPointerScript))]
    [InlineData("Pieces/DoorSink", typeof(ObstacleMachine2_1_2), typeof(WaterPointerScript))]
    [InlineData("Pieces/DoorShrink", typeof(ObstacleMachine2_1_3), typeof(WaterPointerScript))]
    [InlineData("Pieces/DoorSlide", typeof(ObstacleMachine2_2), typeof(WaterPointerScript))]
    [InlineData("Pieces/GateFlap", typeof(ObstacleMachine3), typeof(WaterPointerScript2))]
    [InlineData("Pieces/GateGauge", typeof(ObstacleMachine5_1), typeof(WaterPointerScript2))]
    [InlineData("Pieces/GateWheel", typeof(ObstacleMachine5_1), typeof(WaterPointerWheel))]
    public void Each_machine_has_its_target_below_it_and_opens_when_it_is_filled(string path, Type machineType, Type targetType)
    {
        using var w = new WaterWorld();
        var piece = SceneObject.Instantiate(Resources.Load<SceneObject>(path)!);
        w.Step(2);
        var machine = piece.GetComponent(machineType);
        Assert.NotNull(machine);
        // The search covers the piece and everything below it, since the target may sit on a
        // moving door and not on the root. The cast gives access to UpdateWater, whichever kind of
        // target it is.
        var target = (BaseWaterPointer?)FindIn(piece, targetType);
        Assert.NotNull(target);
        Assert.Equal("WaterPointer", target!.SceneObject.Tag);
        Assert.NotNull(target.SceneObject.GetComponent<Collider>());
        if (target is WaterPointerScript g) Assert.NotNull(g.liquid);
        if (target is WaterPointerScript2 g2) Assert.NotNull(g2.liquid);

        var lethal = new List<Collider>();
        piece.GetComponentsInChildren(lethal);
        // Only the deadly colliders matter for the way through; the target's own collider and
        // harmless parts may stay in the lane.
        lethal.RemoveAll(c => !c.CompareTag("RedObstacle"));
        Assert.NotEmpty(lethal);
        // Checked before filling, so that the final check proves a change. Without it, a machine
        // that never blocked the lane would pass.
        Assert.True(Blocks(lethal), "the closed machine blocks the track at the player's height");

        // Filling goes on for 120 frames, with a step after each call so the machine can react.
        // The extra second lets a door that starts late finish its travel.
        for (int i = 0; i < 120; i++) { target.UpdateWater(5f); w.Step(1); }
        w.StepSeconds(1f);
        Assert.False(Blocks(lethal), "once filled it leaves a way through");
    }

    /// <summary>Whether lethal colliders cover the lane x in −0.6..0.6 between heights 0.1 and 1.8.</summary>
    private static bool Blocks(List<Collider> lethal)
    {
        foreach (var c in lethal)
        {
            var b = c.Bounds;
            // One overlapping collider is enough. Touching an edge does not count: a door raised
            // until its underside is at 1.8, or sunk until its top is at 0.1, leaves the lane
            // free. Z is ignored, so it makes no difference how far along the track the collider
            // is.
            if (b.Max.Y > 0.1f && b.Min.Y < 1.8f && b.Min.X < 0.6f && b.Max.X > -0.6f) return true;
        }
        return false;
    }

    /// <summary>
    /// Depth first, with the object itself tried before its children. The first match wins, and
    /// null means that nothing in the whole subtree has the component.
    /// </summary>
    private static Component? FindIn(SceneObject root, Type t)
    {
        var c = root.GetComponent(t);
        if (c != null) return c;
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            var found = FindIn(root.Transform.GetChild(i).SceneObject, t);
            if (found != null) return found;
        }
        return null;
    }

    [Theory]
    [InlineData("Pieces/MoveBlock", typeof(MoveObstacle))]
    [InlineData("Pieces/Spinner", typeof(RotateObstacle))]
    [InlineData("Pieces/Hopper", typeof(JumpObstacle))]
    [InlineData("Pieces/Cannon", typeof(ObstacleMachine4))]
    public void Moving_pieces_sit_on_layer_13_with_a_body(string path, Type type)
    {
        using var w = new WaterWorld();
        var piece = SceneObject.Instantiate(Resources.Load<SceneObject>(path)!);
        // The number and the name are both checked, because the content stores a layer that the
        // project's layer table has to name the same way.
        Assert.Equal(13, piece.Layer);
        Assert.Equal("ObstacleMove", LayerMask.LayerToName(13));
        Assert.NotNull(piece.GetComponent<Rigidbody>());
        var move = (BaseObstacleMove?)piece.GetComponent(type);
        Assert.NotNull(move);
        // The starting pose is read after one frame, so anything that setup itself moves is not
        // mistaken for the motion that StartAction causes.
        w.Step(1);
        var start = piece.Transform.Position;
        var startRot = piece.Transform.Rotation;
        move!.StartAction();
        w.StepSeconds(0.5f);
        // Any one of the three is enough: another position, another rotation, or more than two
        // children, the last being for a piece that throws and stays where it is.
        bool changed = piece.Transform.Position != start || piece.Transform.Rotation != startRot || piece.Transform.ChildCount > 2;
        Assert.True(changed, "it moves (or throws) once started");
    }
}

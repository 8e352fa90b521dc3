/*
 * Checks that obstacles parented to a scrolling level keep their own motion while the level
 * carries them towards −z, and that water still halts them. Track builds the container, a floor
 * and one obstacle of the requested kind; the test then adds Scroll, steps a frame, calls
 * StartAction and samples world positions as it steps on. The expected z is therefore the start z
 * less the distance scrolled. The water test also builds a stream and plays it half a second after
 * the start.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>
/// Moving obstacles on a scrolling level: once started they keep coming down the track towards the
/// player while they slide or hop, and the water stream still stops them.
/// </summary>
public class WaterMovingObstacleOnTrackTests
{
    /// <summary>Slides its object towards −z at a steady speed, as the level container does.</summary>
    private sealed class Scroll : Behaviour
    {
        public float speed = 8f;
        /// <summary>
        /// Scaling by Time.deltaTime ties the distance to time and not to frames: 8 units a second
        /// is about 0.13 units in a 1/60 s frame. The container is unrotated, so its own −z is the
        /// world's −z.
        /// </summary>
        protected override void Update() => Transform.Translate(new Vector3(0, 0, -speed * Time.deltaTime), Space.Self);
    }

    /// <summary>
    /// The obstacle is a child of the level, 20 units along +z, so moving the container carries it.
    /// It is returned unstarted, and the level stands still until the caller adds Scroll.
    /// </summary>
    private static (SceneObject level, SceneObject obstacle, BaseObstacleMove move, Rigidbody rb) Track(WaterWorld w, string kind)
    {
        var level = w.Make("MainContainer", Vector3.Zero);
        var floor = w.Make("Floor", new Vector3(0, -0.5f, 40), level);
        floor.Tag = "Floor";
        // The floor's top is at −0.5 + 0.5 = 0 and the obstacle's box has its bottom at 0.7 − 0.7
        // = 0, so the two touch from the start.
        floor.AddComponent<BoxCollider>().size = new Vector3(12, 1, 80);
        var o = w.Make(kind, new Vector3(-2f, 0f, 20f), level);
        o.Tag = "RedObstacle";
        o.Layer = 13;
        var rb = o.AddComponent<Rigidbody>();
        // A hopper rises as high as its mass, so this 2 goes with the top of 2 expected below.
        rb.mass = kind == "Hopper" ? 2f : 1f;
        rb.constraints = RigidbodyConstraints.FreezeAll;
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(1.4f, 1.4f, 1.4f);
        box.center = new Vector3(0, 0.7f, 0);
        BaseObstacleMove move;
        if (kind == "Spinner") { var r = o.AddComponent<RotateObstacle>(); r.rotateDir = new Vector3(0, 360, 0); move = r; }
        else if (kind == "Hopper") { var j = o.AddComponent<JumpObstacle>(); j.jumpDir = new Vector3(4, 0, 0); move = j; }
        else { var m = o.AddComponent<MoveObstacle>(); m.moveDir = new Vector3(5, 0, 0); move = m; }
        return (level, o, move, rb);
    }

    /// <summary>
    /// A hopper holds its running motion in s, the other kinds in t; null there means no motion is
    /// under way.
    /// </summary>
    private static bool Running(BaseObstacleMove m) => m is JumpObstacle j ? j.s != null : m.t != null;

    [Theory]
    [InlineData("Mover")]
    [InlineData("Hopper")]
    public void A_started_obstacle_keeps_coming_down_the_track_while_it_moves(string kind)
    {
        using var w = new WaterWorld();
        var (level, o, move, _) = Track(w, kind);
        level.AddComponent<Scroll>();
        w.Step(1);
        move.StartAction();
        float z0 = o.Transform.Position.Z, minX = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 90; i++)
        {
            w.Step(1);
            var p = o.Transform.Position;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        Assert.True(move.Enabled && Running(move), "resting on the floor does not stop it");
        // 1.5 s at 8 units a second: it came 12 units nearer, with the level.
        Assert.Equal(z0 - 12f, o.Transform.Position.Z, 0);
        Assert.Equal(level.Transform.Position.Z + 20f, o.Transform.Position.Z, 1);
        Assert.True(maxX - minX > 3f, $"it moves sideways as it comes: x {minX}..{maxX}");
        if (kind == "Hopper") Assert.Equal(2f, maxY, 1);
        else Assert.True(maxY < 0.1f, $"a slider keeps to the floor, top {maxY}");
    }

    [Fact]
    public void A_started_spinner_turns_in_its_place_on_the_track()
    {
        using var w = new WaterWorld();
        var (level, o, move, _) = Track(w, "Spinner");
        level.AddComponent<Scroll>();
        w.Step(1);
        move.StartAction();
        w.StepSeconds(1.25f);
        Assert.True(move.Enabled && Running(move));
        Assert.Equal(level.Transform.Position.Z + 20f, o.Transform.Position.Z, 1);
        Assert.Equal(10f, o.Transform.Position.Z, 0); // 1.25 s at 8 units a second: 10 units down the track with the level
        Assert.Equal(-2f, o.Transform.Position.X, 1);
        Assert.Equal(1f, o.Transform.Forward.X, 1); // a whole turn and a quarter about +y takes +z to +x
    }

    [Theory]
    [InlineData("Mover")]
    [InlineData("Hopper")]
    public void Water_stops_an_approaching_obstacle_and_frees_its_body(string kind)
    {
        using var w = new WaterWorld();
        var (level, o, move, rb) = Track(w, kind);
        level.AddComponent<Scroll>();
        var stream = w.Make("Stream", new Vector3(0, 1f, 0));
        var ps = stream.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.emissionRate = 200;
        ps.maxParticles = 800;
        // At 20 units a second for 1.2 s the water reaches 24 units, enough for an obstacle that
        // has come from 20 to about 16 units away when the stream starts.
        ps.startLifetime = 1.2f;
        ps.startSpeed = 20;
        ps.startSize = 0.2f;
        ps.gravityModifier = 0;
        ps.shapeAngle = 12;
        ps.shapeRadius = 0.2f;
        ps.collisionEnabled = true;
        ps.collidesWith = -1;
        ps.killOnCollision = true;
        ps.sendCollisionMessages = true;
        stream.AddComponent<WaterParticleScript>();
        w.Step(1);
        move.StartAction();
        w.StepSeconds(0.5f);
        ps.Play();
        float waited = 0f;
        // The loop ends once the obstacle is disabled, so waited is the time the water took; 1.5 s
        // bounds it if no stop comes.
        while (move.Enabled && waited < 1.5f) { w.Step(1); waited += 1f / 60f; }
        Assert.False(move.Enabled, $"still {kind.ToLowerInvariant()}ing after {waited:0.00} s of water, at {o.Transform.Position}");
        Assert.False(Running(move));
        // Track set FreezeAll, so None shows that the stop released the body.
        Assert.Equal(RigidbodyConstraints.None, rb.constraints);
    }
}

/*
 * Puts a motion script on a piece, steps the world by frames or seconds, and compares the
 * resulting position, rotation or velocity with simple geometry. World() supplies a fresh world
 * with a player at the origin, so a piece's z is also its distance ahead, which the range tests
 * rely on. Pivots and corners are child objects placed in world coordinates. The content test
 * loads a JSON template instead, and Vec3Near gives a vector comparison its tolerance.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>The small self-moving pieces: wake-up range, passing rule, frame-rate rules and their paths.</summary>
public class MotionScriptTests
{
    /// <summary>
    /// The caller owns the world. A using declaration can't deconstruct a tuple, so callers bind
    /// the world again as _w, only to have it disposed when the test ends.
    /// </summary>
    private static (WaterWorld w, SceneObject player) World()
    {
        var w = new WaterWorld();
        return (w, w.Make("Player", Vector3.Zero));
    }

    [Theory]
    [InlineData(25f, false)]
    [InlineData(15f, true)]
    public void Move_wakes_only_within_twenty_units(float ahead, bool slides)
    {
        // The player stands at z 0. From 15 ahead, thirty frames must carry the piece more than
        // half a unit left; from 25 ahead it must not get that far.
        var (w, _) = World();
        using var _w = w;
        var o = w.Make("Patrol", new Vector3(0, 0, ahead));
        o.AddComponent<Move>();
        w.Step(30);
        Assert.Equal(slides, o.Transform.Position.X < -0.5f);
    }

    [Fact]
    public void Move_goes_left_first_turns_at_both_edges_and_stops_for_good_once_passed()
    {
        var (w, player) = World();
        using var _w = w;
        var o = w.Make("Patrol", new Vector3(0, 0, 10));
        var move = o.AddComponent<Move>();
        float min = 0f, max = 0f;
        w.Step(1);
        Assert.True(o.Transform.Position.X < 0f, "it starts leftwards");
        for (int i = 0; i < 60 * 8; i++)
        {
            w.Step(1);
            min = MathF.Min(min, o.Transform.Position.X);
            max = MathF.Max(max, o.Transform.Position.X);
        }
        Assert.InRange(min, -3.1f, -2.9f);
        Assert.InRange(max, 2.9f, 3.1f);

        player.Transform.Position = new Vector3(0, 0, 10.5f);
        w.Step(1);
        Assert.Equal(0f, move.speed);
        float x = o.Transform.Position.X;
        player.Transform.Position = new Vector3(0, 0, 0f); // back in range: it still never moves again
        w.Step(60);
        Assert.Equal(x, o.Transform.Position.X);
    }

    /// <summary>
    /// The turn is counted in frames, not seconds: 45 frames last 1.5 s at 30 fps but about 0.31 s
    /// at 144 fps, and both must give 45 degrees.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void Rotate_turns_one_degree_per_frame_at_any_frame_rate(float dt)
    {
        var (w, _) = World();
        using var _w = w;
        var o = w.Make("Spin", new Vector3(0, 0, 10));
        o.AddComponent<Rotate>();
        w.Step(45, dt);
        Assert.Equal(45f, MathUtil.ToEuler(o.Transform.Rotation).Y, 2);
    }

    [Fact]
    public void Rotate_3_swings_to_ninety_degrees_in_thirty_frames_and_back_in_thirty_more()
    {
        var (w, _) = World();
        using var _w = w;
        var o = w.Make("Swing", new Vector3(2, 1, 10));
        // With the pivot one unit below, turning about it also carries the piece sideways, so the
        // last check makes sure the position returns along with the rotation.
        var pivot = w.Make("Pivot", new Vector3(2, 0, 10), o);
        o.AddComponent<Rotate_3>();
        w.Step(30);
        Assert.True(MotionWatch.AngleBetween(o.Transform.Rotation, MathUtil.FromEuler(0, 0, 90)) < 1e-3f);
        w.Step(30);
        Assert.True(MotionWatch.AngleBetween(o.Transform.Rotation, Quaternion.Identity) < 1e-3f);
        Assert.Equal(new Vector3(2, 1, 10), o.Transform.Position, new Vec3Near(1e-3f));
    }

    [Fact]
    public void Rotate_4_circles_its_pivot_while_its_orientation_stays_upright()
    {
        var (w, _) = World();
        using var _w = w;
        var o = w.Make("Orbit", new Vector3(1, 0, 10));
        // The pivot gives an arm of length 1 along x; a quarter turn in 30 frames takes the piece
        // from (1, 0) to (0, 1) in x and y.
        w.Make("Pivot", new Vector3(0, 0, 10), o);
        o.AddComponent<Rotate_4>();
        w.Step(30);
        var p = o.Transform.Position;
        Assert.Equal(1f, new Vector2(p.X, p.Y).Length(), 3);
        Assert.True(p.Y > 0.99f, $"a quarter circle about z after 30 frames, at {p}");
        Assert.True(MotionWatch.AngleBetween(o.Transform.Rotation, Quaternion.Identity) < 1e-3f);
    }

    [Fact]
    public void Rotate_2_pivot_rides_with_a_scrolling_level()
    {
        var (w, _) = World();
        using var _w = w;
        var level = w.Make("Level", Vector3.Zero);
        var o = w.Make("Wheel", new Vector3(1, 0, 10), level);
        w.Make("Pivot", new Vector3(0, 0, 10), o);
        o.AddComponent<Rotate_2>();
        for (int i = 0; i < 60; i++)
        {
            // After 60 frames the level has scrolled 6 units, so the piece's world z is about 4.
            // The checks use local coordinates, where the circle of radius 1 and the z of 10 must
            // be unchanged.
            level.Transform.Position += new Vector3(0, 0, -0.1f);
            w.Step(1);
        }
        var local = o.Transform.LocalPosition;
        Assert.Equal(1f, new Vector2(local.X, local.Y).Length(), 3);
        Assert.Equal(10f, local.Z, 3);
    }

    [Theory]
    [InlineData(15f, 1f, true)]  // in range and low: pushed up every frame
    [InlineData(15f, 3f, false)] // in range but at or above y 2
    [InlineData(25f, 1f, false)] // low but out of range
    public void Jump_pushes_only_below_two_and_only_in_range(float ahead, float y, bool pushed)
    {
        var (w, _) = World();
        using var _w = w;
        var o = w.Make("Buoy", new Vector3(0, y, ahead));
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = false;
        o.AddComponent<SphereCollider>();
        o.AddComponent<Jump>();
        w.Step(10);
        Assert.Equal(pushed, rb.Velocity.Y > 0.5f);
        if (!pushed) Assert.Equal(0f, rb.Velocity.Y, 3);
    }

    [Fact]
    public void JumpMove_kicks_up_and_back_below_two_whatever_the_player_does()
    {
        var (w, _) = World();
        using var _w = w;
        // At 80 ahead the piece is far beyond the 20 units that wake Move, so a similar range
        // check in JumpMove would fail here.
        var o = w.Make("Drifter", new Vector3(0, 1, 80));
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = false;
        o.AddComponent<SphereCollider>();
        o.AddComponent<JumpMove>();
        w.Step(3);
        Assert.True(rb.Velocity.Y > 2f);
        Assert.True(rb.Velocity.Z < 0f);
    }

    /// <summary>
    /// Half of the 4 unit width is 2, so the left edge sits at the centre minus 2. From 0 the piece
    /// goes right, from 3 it goes left, and both rest with that edge on x 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]   // from the middle to where its left edge meets x 0
    [InlineData(3f, 2f)]
    [InlineData(-1f, -1f)] // on the other half: it never moves
    public void LeftMove_with_a_four_unit_collider_settles_at_two(float startX, float endX)
    {
        var (w, _) = World();
        using var _w = w;
        var o = w.Make("Slider", new Vector3(startX, 0, 10));
        o.AddComponent<BoxCollider>().size = new Vector3(4, 1, 1);
        o.AddComponent<LeftMove>();
        w.StepSeconds(5f);
        Assert.Equal(endX, o.Transform.Position.X, 3);
    }

    [Fact]
    public void RightMove_mirrors_it()
    {
        var (w, _) = World();
        using var _w = w;
        var o = w.Make("Slider", new Vector3(0, 0, 10));
        o.AddComponent<BoxCollider>().size = new Vector3(4, 1, 1);
        o.AddComponent<RightMove>();
        w.StepSeconds(1f);
        Assert.Equal(-1f, o.Transform.Position.X, 1); // one unit a second
        // Two units at this speed take 2 seconds, so the extra time also shows that it stays at
        // -2.
        w.StepSeconds(4f);
        Assert.Equal(-2f, o.Transform.Position.X, 3);
    }

    [Fact]
    public void Move_1_runs_its_rectangle_from_the_piece_itself_as_first_corner()
    {
        var (w, _) = World();
        using var _w = w;
        var o = w.Make("Boat", new Vector3(2, 0, 12));
        w.Make("C0", new Vector3(50, 0, 50), o); // replaced by the piece's own place
        w.Make("C1", new Vector3(-2, 0, 12), o);
        w.Make("C2", new Vector3(-2, 0, 8), o);
        w.Make("C3", new Vector3(2, 0, 8), o);
        o.AddComponent<Move_1>();
        // These start beyond the opposite sides, so the ranges pass only if the piece really
        // reaches x -2 and 2 and z 8 and 12. The corners are its own children: chased live, they
        // would move along with it and it would overrun.
        float minX = 9, maxX = -9, minZ = 99, maxZ = -99;
        for (int i = 0; i < 60 * 9; i++)
        {
            w.Step(1);
            var p = o.Transform.Position;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        Assert.Equal(new Vector3(2, 0, 12), o.GetComponent<Move_1>()!.point[0]);
        Assert.InRange(minX, -2.1f, -1.9f);
        Assert.InRange(maxX, 1.9f, 2.1f);
        Assert.InRange(minZ, 7.9f, 8.1f);
        Assert.InRange(maxZ, 11.9f, 12.1f);
    }

    [Fact]
    public void Move_1_with_more_than_four_children_is_a_content_error_naming_the_file()
    {
        // Five children is one over the limit, and the error must point at the boat's own node,
        // the root's first child, rather than at its component.
        using var content = new FixtureContent(("Level/Bad.json", """
            { "name": "Bad", "children": [
              { "name": "Boat", "components": [ { "type": "Move_1" } ], "children": [
                { "name": "A" }, { "name": "B" }, { "name": "C" }, { "name": "D" }, { "name": "E" } ] } ] }
            """));
        using var w = new TestWorld(contentRoot: content.Root);
        var e = Assert.Throws<ContentException>(() => w.World.GetService<ResourceLoader>()!.LoadTemplate("Level/Bad"));
        Assert.Equal("Level/Bad.json", e.File);
        Assert.Equal("$.children[0]", e.JsonPath);
        Assert.Contains("5 children", e.Message);
    }
}

internal sealed class Vec3Near(float eps) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Being within eps is not transitive: with eps 0.001, points at 0 and 0.0009 are equal, as are
    /// 0.0009 and 0.0018, but 0 and 0.0018 are not. Equal vectors must share a hash, so the hash is
    /// a constant.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
    public int GetHashCode(Vector3 v) => 0;
}

/*
 * Pins down the conventions of Transform and MathUtil: the order and direction of Euler turns, how
 * local and world poses combine through parents, and how objects are found by name. Each test
 * builds scene objects in its own TestWorld, sets one side of a pose and reads back the other.
 * Near and SameRotation do the comparing, with a tolerance for float rounding. Fixed examples give
 * hand-checkable results, and a seeded random test covers nested parents.
 */
using System.Numerics;

namespace Drenchfall.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The comparison is strict and fails on NaN, so a broken pose cannot pass as near.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value. The dot
    /// product is the cosine of half the angle between the two, so this limit allows a difference
    /// of about half a degree.
    /// </summary>
    private static void SameRotation(Quaternion a, Quaternion b)
        => Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))) > 1 - 1e-5f, $"{a} vs {b}");

    /// <summary>
    /// Each row gives three Euler angles in degrees, the vector to turn and the vector expected.
    /// </summary>
    [Theory]
    // a positive turn about +y moves +z towards +x
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(0, 90, 0, 1, 0, 0, 0, 0, -1)]
    // the aiming angle: an aiming point 2 right and 2 ahead gives a = 45, 2 left and 2 ahead gives
    // 360 - 45; a turn of a about the vertical axis points the head at it
    [InlineData(0, 45, 0, 0, 0, 1, 0.70710678f, 0, 0.70710678f)]
    [InlineData(0, 315, 0, 0, 0, 1, -0.70710678f, 0, 0.70710678f)]
    // a positive turn about +x tips forward down: the camera's (60, 0, 0) looks down at 60 degrees
    [InlineData(60, 0, 0, 0, 0, 1, 0, -0.8660254f, 0.5f)]
    // a positive turn about +z moves +x towards +y
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    // z first, then x, then y: +x -> +y (z) -> +z (x) -> +x (y)
    [InlineData(90, 90, 90, 1, 0, 0, 1, 0, 0)]
    // and +z -> +z (z) -> -y (x) -> -y (y)
    [InlineData(90, 90, 90, 0, 0, 1, 0, -1, 0)]
    public void Euler_angles_turn_vectors_in_the_engine_convention(float ex, float ey, float ez, float vx, float vy, float vz, float wx, float wy, float wz)
        => Near(new Vector3(wx, wy, wz), Vector3.Transform(new Vector3(vx, vy, vz), MathUtil.FromEuler(new Vector3(ex, ey, ez))));

    /// <summary>
    /// The angles are not compared with the input, because several triples describe one rotation.
    /// With x at 90 or -90 the y and z turns share an axis, so only their combination is fixed. The
    /// range check means that -45 cannot come back as it went in.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, -100)]
    [InlineData(89, 0, 45)]
    [InlineData(90, 30, 0)]
    [InlineData(-90, 200, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(179, 359, 181)]
    public void ToEuler_gives_angles_that_FromEuler_turns_back_into_the_same_rotation(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        var e = MathUtil.ToEuler(q);
        SameRotation(q, MathUtil.FromEuler(e));
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void Thirty_three_degree_steps_about_z_make_a_ninety_degree_swing()
    {
        var o = new SceneObject("Swing");
        // Thirty turns of 3 degrees add up to 90. Rounding builds up over the steps, so the angles
        // get a wider tolerance.
        for (int i = 0; i < 30; i++) o.Transform.Rotate(new Vector3(0, 0, 1), 3f, Space.World);
        Near(new Vector3(0, 0, 90), o.Transform.EulerAngles, 1e-3f);
        Near(Vector3.UnitY, o.Transform.Right);
    }

    [Fact]
    public void Directions_follow_the_rotation()
    {
        var o = new SceneObject("O");
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, o.Transform.Forward);
        Near(-Vector3.UnitZ, o.Transform.Right);
        Near(Vector3.UnitY, o.Transform.Up);
        // The object is at the origin, so this target lies straight along -z; up must stay +y
        // through the half turn.
        o.Transform.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
    }

    [Fact]
    public void A_child_composes_its_local_pose_with_the_parents_world_pose()
    {
        var p = new SceneObject("P");
        p.Transform.Position = new Vector3(10, 0, 0);
        p.Transform.EulerAngles = new Vector3(0, 90, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = new SceneObject("C");
        c.Transform.SetParent(p.Transform, false);
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Scale, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), the 90 degree turn
        // makes it (2, 0, 0), and the parent's place adds 10 to x.
        Near(new Vector3(12, 0, 0), c.Transform.Position);
        Near(Vector3.UnitX, c.Transform.Forward);
        Near(new Vector3(0, 0, 1), p.Transform.InverseTransformPoint(c.Transform.Position));

        // The world offset from the parent is (0, 4, 0). The turn about y leaves it alone and the
        // scale of 2 halves it to (0, 2, 0).
        c.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), c.Transform.LocalPosition);
        // Moving the parent must change the child's version although the child's local pose is
        // untouched, so the number can reveal a stale world pose.
        int v = c.Transform.WorldVersion;
        p.Transform.Position = new Vector3(0, 0, 0);
        Assert.NotEqual(v, c.Transform.WorldVersion);
        Near(new Vector3(0, 4, 0), c.Transform.Position);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_or_the_local_pose_as_asked()
    {
        var p = new SceneObject("P");
        p.Transform.Position = new Vector3(5, 1, 0);
        p.Transform.EulerAngles = new Vector3(0, 90, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);

        var keepWorld = new SceneObject("W");
        keepWorld.Transform.Position = new Vector3(1, 2, 3);
        keepWorld.Transform.EulerAngles = new Vector3(0, 45, 0);
        keepWorld.Transform.SetParent(p.Transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), keepWorld.Transform.Position);
        SameRotation(MathUtil.FromEuler(0, 45, 0), keepWorld.Transform.Rotation);
        Near(Vector3.One, keepWorld.Transform.LossyScale);
        // A world scale of 1 under a parent scaled by 2 needs a local scale of 0.5.
        Near(new Vector3(0.5f, 0.5f, 0.5f), keepWorld.Transform.LocalScale);

        var keepLocal = new SceneObject("L");
        keepLocal.Transform.Position = new Vector3(1, 2, 3);
        keepLocal.Transform.SetParent(p.Transform, worldPositionStays: false);
        Near(new Vector3(1, 2, 3), keepLocal.Transform.LocalPosition);
        // The local pose is kept, so the object moves in the world: (1, 2, 3) scales to (2, 4, 6),
        // turns to (6, 4, -2) and ends at (11, 5, -2).
        Near(p.Transform.TransformPoint(new Vector3(1, 2, 3)), keepLocal.Transform.Position);

        keepWorld.Transform.SetParent(null, true);
        Near(new Vector3(1, 2, 3), keepWorld.Transform.Position);
        Assert.Contains(keepWorld, Roots());
        Assert.DoesNotContain(keepLocal, Roots());
    }

    private List<SceneObject> Roots()
    {
        var list = new List<SceneObject>();
        t.World.Scenes.ActiveScene.GetRoots(list);
        return list;
    }

    [Fact]
    public void World_pose_setters_reparenting_Euler_readback_and_LookAt_hold_under_random_nested_parents()
    {
        // The fixed seed gives the same poses on each run, so a failure can be repeated.
        var rng = new Random(3);
        float R(float a) => (float)(rng.NextDouble() * 2 - 1) * a;
        for (int n = 0; n < 200; n++)
        {
            var a = new SceneObject("A");
            var b = new SceneObject("B");
            var c = new SceneObject("C");
            b.Transform.SetParent(a.Transform, false);
            c.Transform.SetParent(b.Transform, false);
            foreach (var o in new[] { a, b, c })
            {
                o.Transform.LocalPosition = new Vector3(R(5), R(5), R(5));
                o.Transform.LocalEulerAngles = new Vector3(R(180), R(180), R(180));
                // One factor serves all three axes. Uneven scale under a turned parent would shear
                // the child, which a position, rotation and scale cannot express, and the checks
                // below would not hold.
                o.Transform.LocalScale = new Vector3(0.5f + (float)rng.NextDouble());
            }
            var ct = c.Transform;

            var wantPosition = new Vector3(R(5), R(5), R(5));
            var wantRotation = MathUtil.FromEuler(R(180), R(180), R(180));
            ct.Position = wantPosition;
            ct.Rotation = wantRotation;
            // Position is read after the rotation was set too, so this also shows that turning the
            // object leaves it in place.
            Near(wantPosition, ct.Position, 1e-3f);
            SameRotation(wantRotation, ct.Rotation);
            SameRotation(ct.Rotation, MathUtil.FromEuler(ct.EulerAngles));
            Near(Vector3.Transform(Vector3.UnitZ, ct.Rotation), ct.Forward);
            var p = new Vector3(R(3), R(3), R(3));
            Near(p, ct.InverseTransformPoint(ct.TransformPoint(p)), 1e-3f);

            // Moving c from b up to a means its local pose must take in what b contributed, while
            // its world pose stays the same.
            ct.SetParent(a.Transform, worldPositionStays: true);
            Near(wantPosition, ct.Position, 1e-3f);
            SameRotation(wantRotation, ct.Rotation);

            var target = new Vector3(R(10), R(10), R(10));
            ct.LookAt(target);
            Near(Vector3.Normalize(target - ct.Position), ct.Forward, 1e-3f);

            EngineObject.Destroy(a);
            // Destroying a takes b and c with it; the frame lets that take effect, so objects do
            // not pile up over the 200 rounds.
            t.Step(1);
        }
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        b.Transform.SetParent(a.Transform);
        // Accepting this would make a and b each other's parent, a loop in which a walk up the
        // parents never ends.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Find_follows_a_path_of_child_names_and_scene_lookup_skips_inactive_objects()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        b.Transform.SetParent(a.Transform);
        var c = new SceneObject("C");
        c.Transform.SetParent(b.Transform);
        Assert.Same(c.Transform, a.Transform.Find("B/C"));
        // Transform.Find matches the first name against direct children only, so the grandchild
        // needs its path. SceneObject.Find below reaches it by bare name.
        Assert.Null(a.Transform.Find("C"));
        Assert.Same(c, SceneObject.Find("C"));
        Assert.Same(c, SceneObject.Find("A/B/C"));
        // Only b is switched off, but c is then inactive in the hierarchy. The scene lookup skips
        // it, while the path search from a still finds it.
        b.SetActive(false);
        Assert.Null(SceneObject.Find("C"));
        Assert.Same(c.Transform, a.Transform.Find("B/C"));
    }
}


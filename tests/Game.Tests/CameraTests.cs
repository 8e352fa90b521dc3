/*
 * Checks the cameras of the game in four groups: following a player, picking a lens from the
 * aspect ratio, framing a box, and fitting the run view to the window. The follow and window tests
 * build a TestWorld, place a player and a camera, step the world so the camera components run, and
 * then read the camera's transform, lens or viewport points. The framing tests call
 * CameraShot.Frame directly and need no world. RunCamera gives the window tests a shared starting
 * scene, and it sets the screen size before the first step.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

public class CameraTests
{
    [Fact]
    public void FollowKeepsHeightAndDepthOffsetAndIgnoresSideways()
    {
        using var w = new TestWorld();
        var player = new SceneObject("Player");
        var cam = new SceneObject("Cam");
        cam.Transform.Position = new Vector3(1f, 8f, -8f);
        var move = cam.AddComponent<CameraMove>();
        // The player is still at the origin, so the offset taken on the first step equals the
        // camera's own position.
        move.playerTrans = player.Transform;
        w.Step();
        Assert.Equal(new Vector3(1f, 8f, -8f), move.positionOffset);
        // Three units along X alone must leave the camera where it is; the later three along Z
        // move it from -8 to -5.
        player.Transform.Position = new Vector3(3f, 0f, 0f);
        w.Step();
        Assert.Equal(new Vector3(1f, 8f, -8f), cam.Transform.Position);
        player.Transform.Position = new Vector3(3f, 0f, 3f);
        w.Step();
        Assert.Equal(new Vector3(1f, 8f, -5f), cam.Transform.Position);
        // An enabled camera would go to z = -8 + 9 = 1 here, so staying at -5 shows that the
        // follow has stopped.
        move.Enabled = false;
        player.Transform.Position = new Vector3(0f, 2f, 9f);
        w.Step();
        Assert.Equal(new Vector3(1f, 8f, -5f), cam.Transform.Position); // disabled: stays while it shakes
    }

    [Fact]
    public void SmoothedFollowCoversThirtyPercentPerPhysicsStep()
    {
        using var w = new TestWorld();
        var player = new SceneObject("Player");
        var cam = new SceneObject("Cam");
        var f = cam.AddComponent<CameraFollowScript>();
        f.playerTrans = player.Transform;
        f.offset = new Vector3(0f, 0f, -10f);
        cam.Transform.Position = new Vector3(0f, 0f, 0f);
        // The target is z = -10. The first step covers 30% of 10 and reaches -3; the second covers
        // 30% of the remaining 7, which is 2.1, and reaches -5.1.
        w.Step(1, 0.02f); // one physics step
        Assert.Equal(-3f, cam.Transform.Position.Z, 4);
        w.Step(1, 0.02f);
        Assert.Equal(-5.1f, cam.Transform.Position.Z, 4); // 0.49 × 10 left
        // The test never sets a rotation, so the 60 degree pitch comes from the script itself.
        Assert.Equal(60f, cam.Transform.EulerAngles.X, 3);
    }

    [Theory]
    [InlineData(1920, 1080, 60f)]
    [InlineData(2048, 1536, 70f)]
    [InlineData(2436, 1125, 50f)]
    [InlineData(2160, 1080, 33f)] // 2.0 matches nothing: the camera keeps its own
    [InlineData(540, 960, 33f)] // upright screens match nothing
    public void FieldOfViewFromTheAspectRatio(int width, int height, float fov)
    {
        // The rows give 1920/1080 = 1.778, 2048/1536 = 1.333 and 2436/1125 = 2.165. A ratio
        // without a match must leave the 33 degrees set below.
        using var w = new TestWorld();
        w.World.ScreenWidth = width;
        w.World.ScreenHeight = height;
        var o = new SceneObject("Cam");
        // The object stays inactive until the camera, its lens and the adapter are all in place,
        // so the adapter finds the lens it may have to keep.
        o.SetActive(false);
        o.AddComponent<Camera>().fieldOfView = 33f;
        o.AddComponent<CameraViewAdapter>();
        o.SetActive(true);
        Assert.Equal(fov, o.GetComponent<Camera>()!.fieldOfView);
    }

    [Theory]
    [InlineData(1.8778f, 60f)]
    [InlineData(1.6778f, 60f)]
    [InlineData(1.23f, 70f)]
    [InlineData(2.265f, 50f)]
    [InlineData(1.8880f, 33f)]
    public void BoundsAreInclusive(float ratio, float fov)
    {
        // Choose is called directly with a ratio, so the limits can be tested without finding a
        // window size that divides to them. 1.6778 and 1.8778 lie 0.1 on either side of 16:9 and
        // still give 60, while 1.8880 lies outside and gives back the 33 passed in.
        using var w = new TestWorld();
        var a = new SceneObject("Cam").AddComponent<CameraViewAdapter>();
        Assert.Equal(fov, a.Choose(33f, ratio));
    }

    [Theory]
    [InlineData(0.1f, 0.1f, 0.9f, 0.9f, 0.5625f, 38f, false)] // a square frame on an upright window
    [InlineData(0.2f, 0.35f, 0.8f, 0.6f, 0.5625f, 24f, false)] // a wide strip: the height decides
    [InlineData(0.15f, 0.3f, 0.85f, 0.95f, 0.25f, 24f, true)] // a tall window: the width decides, the box stands at the foot
    [InlineData(0.45f, 0.05f, 0.63f, 0.6f, 1.7778f, 24f, true)] // off centre on a landscape window
    [InlineData(0.05f, 0.55f, 0.95f, 0.95f, 1.7778f, 42f, false)] // the crash above the lose card
    public void A_framed_box_fills_its_frame_and_stays_inside(float x0, float y0, float x1, float y1, float aspect, float pitch, bool atFoot)
    {
        // The box is off the origin and has three different half sizes, so a mixed-up axis or a
        // forgotten centre would show in the result.
        var centre = new Vector3(0.3f, 1.2f, 4f);
        var half = new Vector3(1.3f, 1.2f, 1.1f);
        var rotation = MathUtil.FromEuler(pitch, 0f, 0f);
        // The frame holds left, bottom, right and top as fractions of the window, with y counted
        // upwards from the foot.
        var frame = new Vector4(x0, y0, x1, y1);
        Assert.True(CameraShot.Frame(centre, half, rotation, 60f, aspect, frame, out var cam, atFoot));
        // Both limits start at the opposite extreme, so the first corner replaces them.
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        // The three bits of i pick the sign on each axis, which visits all eight corners: i = 5 is
        // binary 101 and gives +X, -Y, +Z.
        for (int i = 0; i < 8; i++)
        {
            var c = centre + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var v = CameraMath.WorldToViewport(c, cam, rotation, 60f, aspect);
            // A corner behind the camera can still project to a plausible x and y, so its depth is
            // checked before it counts.
            Assert.True(v.Z > 0f);
            lo = Vector2.Min(lo, new Vector2(v.X, v.Y));
            hi = Vector2.Max(hi, new Vector2(v.X, v.Y));
        }
        const float e = 1e-3f;
        Assert.True(lo.X >= x0 - e && hi.X <= x1 + e && lo.Y >= y0 - e && hi.Y <= y1 + e, $"drawn {lo}..{hi}, frame {frame}");
        // The box and the frame rarely have the same shape, so only one direction has to fill 98%
        // of the frame. In the wide strip, 0.25 high, a drawn height of 0.245 is enough.
        Assert.True(hi.X - lo.X >= 0.98f * (x1 - x0) || hi.Y - lo.Y >= 0.98f * (y1 - y0), $"drawn {lo}..{hi} is small in {frame}");
        // Sideways the drawn box is centred in the frame in each case; atFoot changes only the
        // upright placement, from the middle to the bottom edge.
        Assert.Equal(0.5f * (x0 + x1), 0.5f * (lo.X + hi.X), 2);
        if (atFoot) Assert.Equal(y0, lo.Y, 2);
        else Assert.Equal(0.5f * (y0 + y1), 0.5f * (lo.Y + hi.Y), 2);
    }

    [Theory]
    [InlineData(0.1f, 0.5f, 0.5f, 0.5f, 60f)] // a flat frame
    [InlineData(0.6f, 0.9f, 0.1f, 0.1f, 60f)] // corners the wrong way round
    [InlineData(0.1f, 0.1f, 0.9f, 0.9f, 0f)] // no lens
    public void An_empty_frame_or_lens_is_refused(float x0, float y0, float x1, float y1, float fov)
    {
        // A refusal must still leave finite numbers in the out value, so a caller that reads it
        // gets no NaN or infinity.
        Assert.False(CameraShot.Frame(Vector3.Zero, Vector3.One, Quaternion.Identity, fov, 1f, new Vector4(x0, y0, x1, y1), out var cam));
        Assert.True(float.IsFinite(cam.X) && float.IsFinite(cam.Y) && float.IsFinite(cam.Z));
    }

    /// <summary>A run camera as the level scene places it (8.5 up, 8.5 behind, looking down 38 degrees, a 60 degree lens) over a player at the origin.</summary>
    private static (Camera cam, CameraMove move) RunCamera(TestWorld w, int width, int height)
    {
        // The window size has to be set before the step below, because that step is when
        // CameraMove fits the view to it. Callers get a camera that is already fitted.
        w.World.ScreenWidth = width;
        w.World.ScreenHeight = height;
        var player = new SceneObject("Player");
        var o = new SceneObject("Main Camera");
        o.Transform.Position = new Vector3(0f, 8.5f, -8.5f);
        o.Transform.Rotation = MathUtil.FromEuler(38f, 0f, 0f);
        var cam = o.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        var move = o.AddComponent<CameraMove>();
        move.playerTrans = player.Transform;
        w.Step();
        return (cam, move);
    }

    [Theory]
    [InlineData(540, 960, 19.61f)] // the default window
    [InlineData(720, 1280, 19.61f)]
    [InlineData(540, 1170, 23.34f)] // a taller phone still keeps the upright view
    public void A_phone_shaped_window_keeps_the_upright_view_backed_away_along_its_line(int width, int height, float distance)
    {
        // The scene places the camera 8.5 × √2 ≈ 12.02 units from the player, so 19.61 is about
        // 1.63 times as far. The first two windows share the ratio 0.5625 and therefore the
        // distance.
        using var w = new TestWorld();
        var (cam, _) = RunCamera(w, width, height);
        var p = cam.Transform.Position;
        Assert.Equal(0f, p.X, 4);
        Assert.Equal(p.Y, -p.Z, 3); // still on the line through (0, 8.5, -8.5)
        Assert.Equal(distance, p.Length(), 1);
        Assert.Equal(38f, cam.Transform.EulerAngles.X, 3);
        Assert.Equal(60f, cam.fieldOfView);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void A_wide_window_comes_in_until_the_stretch_ahead_meets_the_top_band_and_draws_the_octopus_large(int width, int height)
    {
        using var w = new TestWorld();
        var (cam, move) = RunCamera(w, width, height);
        // The three points are the player's feet, the top of the height to keep, and the stretch
        // of track ahead. Sizes and bands are read from the component, so tuning them there does
        // not by itself break the test.
        var feet = cam.WorldToViewportPoint(Vector3.Zero);
        var head = cam.WorldToViewportPoint(new Vector3(0f, move.keepHeight, 0f));
        var ahead = cam.WorldToViewportPoint(new Vector3(0f, move.aheadHeight, move.aheadDistance));
        Assert.Equal(1f - move.topBand, ahead.Y, 2);
        // The upright view, kept on this window, drew the octopus 0.126 of the window high with its feet at 0.39.
        Assert.True(head.Y - feet.Y >= 0.2f, $"the octopus is drawn {head.Y - feet.Y} of the window high");
        Assert.InRange(feet.Y, move.wideBottomBand, 0.4f);
        Assert.Equal(move.widePitch, cam.Transform.EulerAngles.X, 2);
        Assert.Equal(60f, cam.fieldOfView);
    }

    [Fact]
    public void A_tall_window_draws_the_octopus_near_its_foot_and_the_track_ahead_up_to_its_top()
    {
        using var w = new TestWorld();
        // This window has a ratio of 0.25, far narrower than the phones above, and gets the
        // component's tall lens instead of the scene's 60 degrees.
        var (cam, move) = RunCamera(w, 500, 2000);
        Assert.Equal(move.tallFov, cam.fieldOfView);
        var feet = cam.WorldToViewportPoint(Vector3.Zero);
        Assert.InRange(feet.Y, move.bottomBand, 0.3f); // the upright view drew the feet at 0.39, with empty track below
        // The ray through the top of the window still meets the water's surface within the track's length
        // (124 units): the upright view, kept on this window, met it 177 units ahead, over sea and haze.
        var ray = cam.ViewportPointToRay(new Vector3(0.5f, 1f, 0f));
        // The division below needs a ray that points down; a level or rising one never meets the
        // ground ahead.
        Assert.True(ray.direction.Y < 0f, "the top of the window shows the sky");
        // The ray meets y = 0 at t = -origin.Y / direction.Y. From a height of 10 with a direction
        // of (0, -0.1, 1), t is 100 and the hit lies 100 units ahead of the camera.
        float reach = ray.origin.Z + ray.direction.Z * (-ray.origin.Y / ray.direction.Y);
        Assert.True(reach < 124f, $"the top of the window meets the ground {reach} units ahead");
    }

    [Fact]
    public void The_view_changes_smoothly_as_the_window_changes_shape_and_always_keeps_the_track_in_sight()
    {
        using var w = new TestWorld();
        var (cam, move) = RunCamera(w, 200, 1000);
        var lastPos = cam.Transform.Position;
        var lastRot = cam.Transform.Rotation;
        float lastFov = cam.fieldOfView;
        // The height stays at 1000, so each pass changes the ratio by 0.001, from 0.2 up to 2.6.
        // The player does not move, so any change of view comes from the window.
        for (int width = 201; width <= 2600; width++)
        {
            w.World.ScreenWidth = width;
            w.Step();
            var pos = cam.Transform.Position;
            float aspect = width / 1000f;
            // The camera stands nearer on wider windows: allow a step of a few percent of the distance, never a jump.
            Assert.True(Vector3.Distance(pos, lastPos) <= 0.03f * lastPos.Length(), $"at {aspect} the camera jumped from {lastPos} to {pos}");
            Assert.True(MathUtil.Angle(Vector3.Transform(Vector3.UnitZ, lastRot), cam.Transform.Forward) <= 0.5f, $"at {aspect} the camera turned sharply");
            Assert.True(MathF.Abs(cam.fieldOfView - lastFov) <= 0.5f, $"at {aspect} the lens jumped from {lastFov} to {cam.fieldOfView}");
            // Both edges of the kept width are tested, at -keepHalfWidth and +keepHalfWidth.
            for (int side = -1; side <= 1; side += 2)
            {
                var edge = cam.WorldToViewportPoint(new Vector3(side * move.keepHalfWidth, 0f, 0f));
                Assert.True(edge.X >= 0f && edge.X <= 1f && edge.Y >= move.bottomBand - 1e-3f, $"at {aspect} the track's edge is drawn at {edge}");
            }
            var ahead = cam.WorldToViewportPoint(new Vector3(0f, move.aheadHeight, move.aheadDistance));
            Assert.True(ahead.Z > 0f && ahead.Y <= 1f - move.topBand + 1e-3f, $"at {aspect} the stretch ahead is drawn at {ahead}");
            // The limits above apply to one pass, so the last view is replaced each time; over the
            // whole sweep the view may change by far more.
            lastPos = pos;
            lastRot = cam.Transform.Rotation;
            lastFov = cam.fieldOfView;
        }
    }
}

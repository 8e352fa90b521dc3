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
        move.playerTrans = player.Transform;
        w.Step();
        Assert.Equal(new Vector3(1f, 8f, -8f), move.positionOffset);
        player.Transform.Position = new Vector3(3f, 0f, 0f);
        w.Step();
        Assert.Equal(new Vector3(1f, 8f, -8f), cam.Transform.Position);
        player.Transform.Position = new Vector3(3f, 0f, 3f);
        w.Step();
        Assert.Equal(new Vector3(1f, 8f, -5f), cam.Transform.Position);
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
        w.Step(1, 0.02f); // one physics step
        Assert.Equal(-3f, cam.Transform.Position.Z, 4);
        w.Step(1, 0.02f);
        Assert.Equal(-5.1f, cam.Transform.Position.Z, 4); // 0.49 × 10 left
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
        using var w = new TestWorld();
        w.World.ScreenWidth = width;
        w.World.ScreenHeight = height;
        var o = new SceneObject("Cam");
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
        var centre = new Vector3(0.3f, 1.2f, 4f);
        var half = new Vector3(1.3f, 1.2f, 1.1f);
        var rotation = MathUtil.FromEuler(pitch, 0f, 0f);
        var frame = new Vector4(x0, y0, x1, y1);
        Assert.True(CameraShot.Frame(centre, half, rotation, 60f, aspect, frame, out var cam, atFoot));
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = centre + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var v = CameraMath.WorldToViewport(c, cam, rotation, 60f, aspect);
            Assert.True(v.Z > 0f);
            lo = Vector2.Min(lo, new Vector2(v.X, v.Y));
            hi = Vector2.Max(hi, new Vector2(v.X, v.Y));
        }
        const float e = 1e-3f;
        Assert.True(lo.X >= x0 - e && hi.X <= x1 + e && lo.Y >= y0 - e && hi.Y <= y1 + e, $"drawn {lo}..{hi}, frame {frame}");
        Assert.True(hi.X - lo.X >= 0.98f * (x1 - x0) || hi.Y - lo.Y >= 0.98f * (y1 - y0), $"drawn {lo}..{hi} is small in {frame}");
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
        Assert.False(CameraShot.Frame(Vector3.Zero, Vector3.One, Quaternion.Identity, fov, 1f, new Vector4(x0, y0, x1, y1), out var cam));
        Assert.True(float.IsFinite(cam.X) && float.IsFinite(cam.Y) && float.IsFinite(cam.Z));
    }
}

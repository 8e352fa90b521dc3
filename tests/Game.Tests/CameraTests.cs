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
}

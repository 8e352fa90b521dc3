/*
 * Pins down the camera's coordinate conventions by sending known points through its conversions
 * and comparing them with hand-worked results. MakeCamera poses a camera in the test's world, and
 * the tests then go from world to screen or viewport, back again, or along a ray. One test
 * multiplies out the view and projection matrices, so that what is drawn and what the screen math
 * reports cannot drift apart. The last test covers how the main camera is found and how cameras
 * are ordered.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Engine.Tests.Rendering;

public class CameraMathTests : IDisposable
{
    /// <summary>
    /// The portrait size fixes the expected numbers: its centre is (270, 480), and the width
    /// differs from the height, so swapped axes or a forgotten aspect ratio would show.
    /// </summary>
    private readonly GameWorld world = new() { ScreenWidth = 540, ScreenHeight = 960 };

    public void Dispose() => world.Dispose();

    private Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        var o = new SceneObject("Cam");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void A_camera_looking_along_z_sees_x_on_its_right_and_y_up_with_the_origin_bottom_left()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
        // The third component is the distance along the view axis in world units, not a 0 to 1
        // depth; ScreenToWorldPoint takes the same distance back.
        Assert.Equal(10f, centre.Z, 4);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        Assert.True(right.X > 270f && MathF.Abs(right.Y - 480f) < 1e-3f);
        Assert.True(up.Y > 480f && MathF.Abs(up.X - 270f) < 1e-3f);
        // The top edge of a 60° view at distance d is d·tan30° above the axis.
        var top = cam.WorldToViewportPoint(new Vector3(0, 10f * MathF.Tan(MathF.PI / 6f), 10));
        Assert.Equal(1f, top.Y, 4);
    }

    [Fact]
    public void A_camera_turned_90_degrees_about_y_looks_along_x()
    {
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(0, 90, 0));
        // From (1, 2, 3) this point is 5 units along +x, so it must land in the middle of the view
        // at depth 5.
        var p = cam.WorldToViewportPoint(new Vector3(6, 2, 3));
        Assert.Equal(0.5f, p.X, 4);
        Assert.Equal(0.5f, p.Y, 4);
        Assert.Equal(5f, p.Z, 4);
        // Its right is world −z.
        Assert.True(cam.WorldToViewportPoint(new Vector3(6, 2, 2)).X > 0.5f);
    }

    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(540f, 960f, 12f)]
    [InlineData(100f, 700f, 0.5f)]
    public void Screen_and_world_points_convert_back_and_forth(float x, float y, float z)
    {
        var cam = MakeCamera(new Vector3(0, 8, -6), new Vector3(35, 10, 0));
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, z));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 3);
    }

    [Fact]
    public void A_screen_ray_starts_on_the_near_plane_and_passes_through_the_point_under_it()
    {
        var cam = MakeCamera(new Vector3(0, 8, -6), new Vector3(35, 0, 0));
        var target = new Vector3(1.5f, 0, 4);
        var s = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        // The dot product measures how far the origin lies along the view axis. The straight-line
        // distance would be larger for a ray away from the centre.
        Assert.Equal(cam.nearClipPlane, Vector3.Dot(ray.origin - cam.Transform.Position, cam.Transform.Forward), 3);
        // Projects the target onto the ray, which holds only while ray.direction has unit length.
        var closest = ray.origin + ray.direction * Vector3.Dot(target - ray.origin, ray.direction);
        Assert.True(Vector3.Distance(closest, target) < 1e-3f);
    }

    [Fact]
    public void The_projection_maps_near_and_far_to_the_ends_of_the_depth_range_and_agrees_with_the_screen_math()
    {
        var cam = MakeCamera(new Vector3(2, 3, 4), new Vector3(20, -30, 0));
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first;
        // the reverse order would give a different transform.
        var vp = cam.worldToCameraMatrix * cam.projectionMatrix;
        // Depth runs from -1 at the near plane to 1 at the far plane after the divide by W.
        foreach (var (d, expected) in new[] { (cam.nearClipPlane, -1f), (cam.farClipPlane, 1f) })
        {
            var p = cam.Transform.Position + cam.Transform.Forward * d;
            var c = Vector4.Transform(new Vector4(p, 1), vp);
            Assert.Equal(expected, c.Z / c.W, 3);
        }
        var q = new Vector3(3, 2, 9);
        var clip = Vector4.Transform(new Vector4(q, 1), vp);
        var viewport = cam.WorldToViewportPoint(q);
        // Clip space runs from -1 to 1 and the viewport from 0 to 1, hence the half scale and half
        // offset.
        Assert.Equal(viewport.X, clip.X / clip.W * 0.5f + 0.5f, 4);
        Assert.Equal(viewport.Y, clip.Y / clip.W * 0.5f + 0.5f, 4);
    }

    [Fact]
    public void Main_camera_is_the_enabled_camera_tagged_MainCamera_and_cameras_sort_by_depth()
    {
        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        a.depth = 5;
        var b = MakeCamera(Vector3.Zero, Vector3.Zero);
        b.depth = -1;
        // Two enabled cameras exist, but neither has the tag yet, so there is no fallback to any
        // camera.
        Assert.Null(Camera.main);
        b.SceneObject.Tag = "MainCamera";
        Assert.Same(b, Camera.main);
        var order = new List<Camera>();
        RenderRegistry.Current.GetCamerasInDepthOrder(order);
        Assert.Equal(new[] { b, a }, order);
        b.Enabled = false;
        Assert.Null(Camera.main);
        // The list still holds b and a from the first call, so the call must empty it before
        // filling it.
        RenderRegistry.Current.GetCamerasInDepthOrder(order);
        Assert.Equal(new[] { a }, order);
    }
}

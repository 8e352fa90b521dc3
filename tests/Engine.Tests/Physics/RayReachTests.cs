using System.Numerics;

namespace Drenchfall.Engine.Tests.PhysicsBridge;

/// <summary>
/// Rays from every side and along and across the axes at a box turned 45° about y (2 × 2 × 2 at the
/// origin: its corners reach 1.414 along x and z), each with a reach that ends just short of the box or
/// just past its surface. Every ray is tested against a shape's own box before the shape itself, and
/// that test must never drop a ray that meets the shape.
/// </summary>
public class RayReachTests
{
    private const float Corner = 1.41421356f;

    [Theory]
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, 5f - Corner)]               // along +x onto a corner
    [InlineData(0f, 0f, 5f, 0f, 0f, -1f, 5f - Corner)]               // along −z
    [InlineData(0.5f, 5f, 0.5f, 0f, -1f, 0f, 4f)]                    // straight down onto the top, x and z still
    [InlineData(0.2f, -4f, -0.3f, 0f, 1f, 0f, 3f)]                   // straight up onto the bottom
    [InlineData(3f, 0.5f, 3f, -1f, 0f, -1f, 3.2426407f)]             // diagonally onto the face turned towards (1, 0, 1)
    [InlineData(-5f, 0.9f, 1.3f, 1f, 0f, 0f, 5f - (Corner - 1.3f))]  // across a corner's tip, inside the box of the box
    public void RaysMeetTheTurnedBoxWithinTheirReachAndNotShortOfIt(float ox, float oy, float oz, float dx, float dy, float dz, float distance)
    {
        using var w = Build.World();
        var box = Build.Box("Turned", Vector3.Zero, new Vector3(2f, 2f, 2f));
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        Build.Run(w, 0.1f);
        var origin = new Vector3(ox, oy, oz);
        var direction = Vector3.Normalize(new Vector3(dx, dy, dz));
        Assert.True(Physics.Raycast(origin, direction, out var hit, distance + 0.01f));
        Assert.Equal(distance, hit.Distance, 3);
        Assert.False(Physics.Raycast(origin, direction, distance - 0.01f));
        Assert.True(Physics.Linecast(origin, origin + direction * (distance + 0.01f)));
        Assert.False(Physics.Linecast(origin, origin + direction * (distance - 0.01f)));
    }
}

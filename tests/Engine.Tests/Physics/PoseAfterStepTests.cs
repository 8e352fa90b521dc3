using System.Numerics;

namespace Drenchfall.Engine.Tests.PhysicsBridge;

/// <summary>
/// A scrolling container moves its walls and the loose boxes on it between the steps; after each step
/// the physics world puts a driven wall on its transform's pose and adds to a carried box what the
/// step's length did not cover of the container's move. Queries must then find both where they are,
/// edge to edge, and nothing beside them.
/// </summary>
public class PoseAfterStepTests
{
    [Theory]
    [InlineData(30f, 1f / 30f)]   // a frame longer than a step: the correction runs ahead of the motion
    [InlineData(60f, 1f / 120f)]  // steps spanning two or three short frames: the correction runs back against it
    [InlineData(3f, 1f / 60f)]
    public void QueriesFindDrivenAndCarriedBodiesOnTheirCorrectedPose(float speed, float frame)
    {
        using var w = Build.World();
        var level = new SceneObject("Level");
        var scroll = level.AddComponent<Scroller>();
        var wall = Build.Box("Wall", new Vector3(-3, 0, 40), Vector3.One, level.Transform);
        var crate = Build.Box("Crate", new Vector3(3, 0, 40), Vector3.One, level.Transform);
        Build.Body(crate, gravity: false);
        var physics = PhysicsWorld.Of(w);
        Steps.Frames(w, 3, frame);
        for (int round = 0; round < 12; round++)
        {
            // Scroll for a few frames, stop, and run to the next step: the moves since the last step make
            // that step's correction, and with the container standing the poses stay put afterwards.
            scroll.velocity = new Vector3(0, 0, -speed);
            Steps.Frames(w, 3 + round % 4, frame);
            scroll.velocity = Vector3.Zero;
            long steps = physics.StepCount;
            while (physics.StepCount == steps) w.Frame(frame);
            foreach (var o in new[] { wall, crate })
            {
                var p = o.Transform.Position;
                foreach (float side in new[] { -1f, 1f })
                {
                    var inside = new Vector3(p.X - 2f, p.Y, p.Z + side * 0.46f);
                    Assert.True(Physics.Raycast(inside, Vector3.UnitX, out var hit, 4f), $"{o.Name} round {round}: a ray just inside its {(side < 0 ? "front" : "back")} face at z {inside.Z} misses it at {p}");
                    Assert.Same(o, hit.SceneObject);
                    Assert.Equal(1.5f, hit.Distance, 3);
                    var outside = new Vector3(p.X - 2f, p.Y, p.Z + side * 0.54f);
                    Assert.False(Physics.Raycast(outside, Vector3.UnitX, 4f), $"{o.Name} round {round}: a ray just outside it at z {outside.Z} hits it at {p}");
                }
            }
        }
    }
}

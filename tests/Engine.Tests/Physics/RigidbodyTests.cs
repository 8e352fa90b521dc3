/*
 * Runs small scenes through the simulation and checks how bodies fall, rest, push, freeze and
 * collide by layer, and how collider shapes follow their settings and transforms. Each test builds
 * its own world, adds objects, advances it by frames or seconds, and then reads transforms,
 * velocities, recorded hooks or query hits. Nothing is shared between tests. Simulated rests and
 * pushes are checked against ranges, since contacts do not settle on exact numbers.
 */
using System.Numerics;

namespace Drenchfall.Engine.Tests.PhysicsBridge;

public class RigidbodyTests
{
    [Fact]
    public void BoxDroppedOnFloorComesToRestOnItAndBothSidesHearOneEnter()
    {
        using var w = Build.World();
        // One unit high and centred at -0.5, so its top is at y = 0 and a unit crate at rest has
        // its centre near 0.5.
        var floor = Build.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var floorRec = floor.AddComponent<ContactRecorder>();
        var box = Build.Box("Crate", new Vector3(0, 3, 0), Vector3.One);
        var rb = Build.Body(box);
        var boxRec = box.AddComponent<ContactRecorder>();

        Build.Run(w, 3f);

        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.52f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        // Exactly one enter per side, and no exit: a contact that broke and formed again while the
        // crate settled would fail here.
        Assert.Equal(1, boxRec.Count("CollisionEnter", "Floor"));
        Assert.Equal(1, floorRec.Count("CollisionEnter", "Crate"));
        Assert.Equal(0, boxRec.Count("CollisionExit"));
        // Normals point from the other collider towards the receiver; the point lies on the floor's top.
        var (_, _, up, point) = boxRec.Calls[0];
        Assert.True(up.Y > 0.99f, $"normal to the crate {up}");
        Assert.True(floorRec.Calls[0].Normal.Y < -0.99f, $"normal to the floor {floorRec.Calls[0].Normal}");
        Assert.InRange(point.Y, -0.1f, 0.05f);
    }

    [Fact]
    public void FrozenBodyWithAnOffCentreColliderStaysWhereItWasPlaced()
    {
        using var w = Build.World();
        var o = new SceneObject("Player");
        o.Transform.Position = new Vector3(1, 0, 2);
        var c = o.AddComponent<SphereCollider>();
        // The collider sits 1 above the object's origin, so the shape's centre and the transform's
        // position differ, and the pose has to survive the way between them.
        c.center = new Vector3(0, 1, 0);
        c.radius = 0.75f;
        var rb = Build.Body(o, gravity: false);
        rb.constraints = RigidbodyConstraints.FreezeAll;

        Build.Run(w, 0.5f);

        // Compared without a tolerance: a frozen body must not drift even by a rounding error.
        Assert.Equal(new Vector3(1, 0, 2), o.Transform.Position);
    }

    [Fact]
    public void ChildColliderOffsetShapesTheBody()
    {
        using var w = Build.World();
        Build.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var root = new SceneObject("Root");
        root.Transform.Position = new Vector3(0, 4, 0);
        Build.Body(root);
        // Box places the foot at the world origin; the local position then puts it 1 below the
        // root, and the scale makes it 2 × 1 × 2. The root itself has no collider, so the foot
        // alone carries the body.
        var foot = Build.Box("Foot", Vector3.Zero, new Vector3(1, 1, 1), root.Transform);
        foot.Transform.LocalPosition = new Vector3(0, -1, 0);
        foot.Transform.LocalScale = new Vector3(2, 1, 2);

        Build.Run(w, 3f);

        // The foot (1 high) rests on the floor, its root 1 unit above its centre.
        Assert.InRange(root.Transform.Position.Y, 1.47f, 1.52f);
        Assert.InRange(foot.Transform.Position.Y, 0.47f, 0.52f);
        // The turned up vector keeps a y of 1 only while the body stands upright.
        Assert.True(Vector3.Transform(Vector3.UnitY, root.Transform.Rotation).Y > 0.999f, "the body tipped over");
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N · 0.02 s / 2 kg
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² · 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s / 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesChangeVelocityInTheNextStep(ForceMode mode, float expected)
    {
        using var w = Build.World();
        var o = Build.Box("Puck", Vector3.Zero, Vector3.One);
        // A mass of 2 separates the modes that divide by mass from those that do not. Without
        // gravity, and starting at rest, the velocity after the step is the force's whole effect.
        var rb = Build.Body(o, mass: 2f, gravity: false);
        w.Frame(0.02f); // one fixed step: the body exists
        rb.AddForce(new Vector3(10, 0, 0), mode);
        w.Frame(0.02f);
        Assert.Equal(expected, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Y, 4);
    }

    [Fact]
    public void FreezesHoldAndClearingThemFreesTheBody()
    {
        using var w = Build.World();
        var o = Build.Box("Frozen", new Vector3(0, 5, 0), Vector3.One);
        var rb = Build.Body(o);
        // Only movement along z is left free, so the pushes below test the frozen axes and the
        // free one in the same run.
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        for (int i = 0; i < 60; i++)
        {
            // Pushed anew each frame for 60 frames, one second in all, so even a small leak
            // through a freeze would add up.
            rb.AddForce(new Vector3(50, 0, 20));
            rb.AddTorque(new Vector3(5, 5, 5), ForceMode.VelocityChange);
            w.Frame(1f / 60f);
        }
        var p = o.Transform.Position;
        Assert.Equal(5f, p.Y, 3);                 // gravity held off
        Assert.Equal(0f, p.X, 3);                 // the x push held off
        Assert.True(p.Z > 1f, $"z is free and was pushed: {p}");
        // A quaternion and its negative are the same rotation, hence the absolute value; 1 means
        // not turned at all.
        Assert.True(MathF.Abs(Quaternion.Dot(o.Transform.Rotation, Quaternion.Identity)) > 0.9999f, "rotation was frozen");

        // The freezes are lifted from a body already in the simulation, so the change has to reach
        // it there. The same kind of torque that did nothing before must now turn it: 5 rad/s for
        // half a second is roughly 2.5 rad.
        rb.constraints = RigidbodyConstraints.None;
        rb.AddTorque(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        Build.Run(w, 0.5f);
        Assert.True(o.Transform.Position.Y < 4f, $"free to fall: {o.Transform.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(o.Transform.Rotation, Quaternion.Identity)) < 0.99f, "free to turn");
    }

    [Fact]
    public void LayersThatIgnoreEachOtherPassThrough()
    {
        using var w = Build.World();
        // Set before the objects are built. Both sides must honour it: the box has to end below
        // -2, clear of the floor's underside at -1, and hear no hook.
        w.Layers.IgnoreCollision(8, 13);
        Build.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer: 8);
        var box = Build.Box("Ghost", new Vector3(0, 2, 0), Vector3.One, layer: 13);
        Build.Body(box);
        var rec = box.AddComponent<ContactRecorder>();
        Build.Run(w, 1.5f);
        Assert.True(box.Transform.Position.Y < -2f);
        Assert.Empty(rec.Calls);
    }

    [Theory]
    [InlineData("Player", "Building", true)]
    [InlineData("Player", "Culling", true)]
    [InlineData("Player", "Floor", false)]
    [InlineData("ObstacleMove", "Building", false)]
    public void TheContentLayerTableDecidesWhichLayersCollide(string bodyLayer, string floorLayer, bool fallsThrough)
    {
        using var w = Build.World();
        // Searches upwards from the test's output directory. A null result would make Path.Combine
        // throw, so the test fails instead of passing without the table.
        var file = Path.Combine(ContentRoot.FindUpwards(AppContext.BaseDirectory)!, "layers.json");
        // Replaces the table from Build.World before any object is built, because the layer
        // numbers below are looked up by name in the new one.
        w.Layers = LayerTable.Parse(File.ReadAllText(file), "layers.json");
        var floor = Build.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer: w.Layers.NameToLayer(floorLayer));
        var box = Build.Box("Crate", new Vector3(0, 1, 0), Vector3.One, layer: w.Layers.NameToLayer(bodyLayer));
        Build.Body(box);
        var rec = box.AddComponent<ContactRecorder>();
        Build.Run(w, 1.5f);
        Assert.Equal(fallsThrough, box.Transform.Position.Y < -2f);
        // A pair that is kept apart must not report a contact either; a pair that collides reports
        // it once.
        Assert.Equal(fallsThrough ? 0 : 1, rec.Count("CollisionEnter", "Floor"));
        // Queries are not filtered by the table: only by their own mask.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f, 1 << floor.Layer));
        // The ray runs straight down through x = 0, where a held crate is in its way. The mask
        // names only the floor's layer, so the floor is still the hit.
        Assert.Same(floor, hit.SceneObject);
    }

    [Fact]
    public void ReEnabledColliderHoldsBodiesAgain()
    {
        using var w = Build.World();
        var floor = Build.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var floorCollider = floor.GetComponent<BoxCollider>()!;
        // Switched off before the first step, so the crate starts its fall with nothing beneath
        // it.
        floorCollider.enabled = false;
        var box = Build.Box("Crate", new Vector3(0, 3, 0), Vector3.One);
        Build.Body(box);
        var rec = box.AddComponent<ContactRecorder>();
        // Short enough that the crate, whose underside starts 2.5 above the floor, is still in the
        // air when the collider comes back. After a longer run it could already be inside or below
        // the floor.
        Build.Run(w, 0.2f);
        // Cast at x = 5, away from the crate, so the floor is the only thing it could hit.
        Assert.False(Physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, 10f)); // a disabled collider is not found either
        floorCollider.enabled = true;
        Build.Run(w, 2.5f);
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.52f);
        Assert.Equal(1, rec.Count("CollisionEnter", "Floor"));
    }

    [Fact]
    public void KinematicBodyFollowsItsTransformAndPushes()
    {
        using var w = Build.World();
        var pusher = Build.Box("Pusher", new Vector3(-3, 0, 0), Vector3.One);
        var prb = Build.Body(pusher, gravity: false);
        // The pusher is moved by its transform through the Scroller, not by forces: from -3 at 2
        // units a second for 2.5 seconds it ends at 2.
        prb.isKinematic = true;
        pusher.AddComponent<Scroller>().velocity = new Vector3(2, 0, 0);
        var crate = Build.Box("Crate", new Vector3(0, 0, 0), Vector3.One);
        Build.Body(crate, gravity: false);

        Build.Run(w, 2.5f);

        Assert.InRange(pusher.Transform.Position.X, 1.9f, 2.1f); // the transform is the truth for a kinematic body
        // Two unit boxes that touch have their centres 1 apart; 0.9 leaves room for a slight
        // overlap. The crate began at 0, so it can only be ahead of the pusher if it was pushed.
        Assert.True(crate.Transform.Position.X > pusher.Transform.Position.X + 0.9f, $"crate {crate.Transform.Position.X} pusher {pusher.Transform.Position.X}");
    }
}

/// <summary>
/// The bounds and ray tests here run no frame, so a shape must be right as soon as its collider and
/// transform are set; only the container test steps its world.
/// </summary>
public class ColliderShapeTests
{
    [Fact]
    public void BoundsFollowScaleAndRotation()
    {
        using var w = Build.World();
        var o = Build.Box("Plank", new Vector3(1, 2, 3), new Vector3(2, 1, 1));
        o.GetComponent<BoxCollider>()!.center = new Vector3(0.5f, 0, 0);
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        var b = o.GetComponent<BoxCollider>()!.Bounds;
        // The centre offset is scaled along with the size: 1 + 0.5 · 2 = 2 for the centre's x, and
        // 2 · 2 = 4 for the width.
        Assert.Equal(new Vector3(2, 2, 3), b.center);
        Assert.Equal(new Vector3(4, 1, 1), b.Size);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // Read again after the turn, since the earlier value describes the old pose. The 4-unit
        // length now lies along z, and the scaled offset of 1 moves the centre from z = 3 to 2.
        b = o.GetComponent<BoxCollider>()!.Bounds;
        Assert.Equal(1f, b.Size.X, 4);
        Assert.Equal(4f, b.Size.Z, 4);
        Assert.Equal(2f, b.center.Z, 4); // the centre offset turned from +x to −z
    }

    [Theory]
    [InlineData(0, 2.5f)]   // along x: the cap end 2.5 from the centre
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.5f)]
    public void CapsuleLiesAlongItsDirection(int direction, float reachAlongX)
    {
        using var w = Build.World();
        var o = new SceneObject("Pill");
        var cap = o.AddComponent<CapsuleCollider>();
        cap.radius = 0.5f;
        // The height includes both caps, so half of it, 2.5, is the reach along the capsule's
        // axis. Across the axis a ray meets the radius, 0.5.
        cap.height = 5f;
        cap.direction = direction;
        Assert.True(Physics.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, out var hit, 20f));
        Assert.Equal(10f - reachAlongX, hit.Distance, 2);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Shape { Box, Sphere, Capsule }

    /// <summary>The collider's own size times the object's (and its parent's) scale: a ray from the side meets its surface.</summary>
    [Theory]
    [InlineData(Shape.Box, 1f, 3f, 1.5f)]       // a unit box three times as wide
    [InlineData(Shape.Sphere, 1f, 1f, 1f)]      // radius 0.5 scaled by the largest axis (2 on z)
    [InlineData(Shape.Capsule, 2f, 1f, 2f)]     // along x, 2 long, twice by the parent: its cap ends 2 from the centre
    public void CollidersAreScaledByTheirObjectAndItsParents(Shape shape, float parentScale, float scaleX, float reachX)
    {
        using var w = Build.World();
        var parent = new SceneObject("Parent");
        parent.Transform.LocalScale = new Vector3(parentScale);
        var o = new SceneObject("Piece");
        o.Transform.SetParent(parent.Transform, false);
        // The sphere is stretched on z only, while the ray comes along x. A radius scaled by x
        // alone would reach 0.5 instead of the expected 1.
        o.Transform.LocalScale = new Vector3(scaleX, 1f, shape == Shape.Sphere ? 2f : 1f);
        switch (shape)
        {
            case Shape.Box: o.AddComponent<BoxCollider>(); break;
            case Shape.Sphere: o.AddComponent<SphereCollider>(); break;
            case Shape.Capsule:
                // Half the height is 1, doubled by the parent's scale to 2. The capsule is laid
                // along x so that the ray meets a cap end.
                var cap = o.AddComponent<CapsuleCollider>();
                cap.direction = 0;
                cap.radius = 0.25f;
                cap.height = 2f;
                break;
        }
        Assert.True(Physics.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, out var hit, 20f));
        Assert.Equal(10f - reachX, hit.Distance, 2);
        // The bounds must agree with the surface the ray met, so both ways of reading the size see
        // the same scale.
        Assert.Equal(reachX, o.GetComponent<Collider>()!.Bounds.Extents.X, 3);
    }

    [Fact]
    public void VelocityOfABodyOnAScrollingContainerIsItsOwn()
    {
        using var w = Build.World();
        var level = new SceneObject("Level");
        // The container moves by its transform, 6 units a second along -z, and has no body of its
        // own; the puck is carried as its child.
        level.AddComponent<Scroller>().velocity = new Vector3(0, 0, -6);
        var puck = Build.Box("Puck", Vector3.Zero, Vector3.One, level.Transform);
        var rb = Build.Body(puck, gravity: false);
        Build.Run(w, 1f);
        // The puck's world position has moved by about 6 units, yet its velocity must leave out
        // the container's share.
        Assert.True(rb.Velocity.Length() < 0.01f, $"carried, not moving by itself: {rb.Velocity}");
        // Added to the body's own velocity; after one more second it should have slid about 1 unit
        // along the container.
        rb.Velocity += new Vector3(1, 0, 0);
        Build.Run(w, 1f);
        // Measured in the container's space, since the container itself has travelled about 12
        // units by now. For z, one fixed step of 0.02 s at 6 units a second is 0.12, just inside
        // the 0.13 allowed.
        Assert.InRange(puck.Transform.LocalPosition.X, 0.95f, 1.05f);
        // Carried at the frames' mean speed, the body keeps its place on the container within one step of its motion.
        Assert.InRange(puck.Transform.LocalPosition.Z, -0.13f, 0.13f);
    }
}

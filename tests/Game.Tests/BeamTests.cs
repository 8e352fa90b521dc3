/*
 * Tests the vehicle's beam by sending touches to PlayerCarScript or by calling UltimateSkillScript
 * directly. The constructor builds a vehicle at the origin with templates for the beam's parts and
 * an emitter one unit above it, then runs one step. xUnit makes a new instance of the class for
 * each test, so a test gets its own world and Dispose ends it. Tests that call the skill
 * themselves use StartBeam before ShootBeamInDir, which moves the parts the first call made.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>The vehicle's beam: its objects' life over a touch, where it ends, what it pushes, how the finger turns it.</summary>
public sealed class BeamTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly PlayerCarScript car;
    private readonly UltimateSkillScript skill;
    private readonly Transform emitter;

    public BeamTests()
    {
        // Comes first because the scene objects below are made without naming a world.
        w.World.MakeCurrent();
        var vehicle = new SceneObject("Vehicle");
        skill = vehicle.AddComponent<UltimateSkillScript>();
        skill.beamStartTemplate = Template("BeamStart");
        skill.beamEndTemplate = Template("BeamEnd");
        var lineTemplate = Template("BeamLine");
        lineTemplate.AddComponent<LineRenderer>().sharedMaterial = new Material("transparent", "Beam");
        skill.beamLineRendererTemplate = lineTemplate;
        var e = new SceneObject("Emitter");
        e.Transform.SetParent(vehicle.Transform);
        e.Transform.LocalPosition = new Vector3(0, 1, 0);
        emitter = e.Transform;
        car = vehicle.AddComponent<PlayerCarScript>();
        car.startBeamTrans = emitter;
        w.Step();
    }

    private static SceneObject Template(string name)
    {
        var t = new SceneObject(name);
        t.SetActive(false);
        return t;
    }

    public void Dispose() => w.Dispose();

    private static Rigidbody Body(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().radius = 0.25f;
        var rb = o.AddComponent<Rigidbody>();
        // With gravity off and all axes frozen the body stays put by itself, so a velocity or a
        // lifted constraint seen later comes from the beam.
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezeAll;
        return rb;
    }

    [Fact]
    public void A_touch_lifted_in_the_next_frame_makes_the_beam_aims_it_once_and_removes_it()
    {
        car.TouchDown();
        // Kept before the touch is lifted, so that the removal can be checked on these same
        // objects.
        var parts = new[] { skill.beamStart!, skill.beamEnd!, skill.beam! };
        Assert.All(parts, p => Assert.True(p.IsLive));
        Assert.All(parts, p => Assert.Equal(Vector3.Zero, p.Transform.Position)); // made at the world origin
        car.TouchUp();
        w.Step();
        Assert.All(parts, p => Assert.False(p.IsLive));
        Assert.Equal(emitter.Position, skill.line!.GetPosition(0)); // aimed in that step before going
        // The line starts at the emitter's height of 1, but its end is measured from the vehicle
        // at the origin, so its y is 0.
        Assert.Equal(new Vector3(0, 0, 20), skill.line.GetPosition(1)); // 20 units out from the vehicle

        // A new touch while the beam is up makes a fresh set and removes the old one.
        car.TouchDown();
        w.Step();
        var first = skill.beam!;
        car.TouchDown();
        w.Step();
        Assert.False(first.IsLive);
        Assert.True(skill.beam!.IsLive);
    }

    [Fact]
    public void With_nothing_ahead_the_beam_ends_20_units_out_along_its_direction()
    {
        skill.StartBeam();
        skill.ShootBeamInDir(new Vector3(0, 1, 0), new Vector3(0, 0, 2));
        Assert.Equal(new Vector3(0, 0, 40), skill.beamEnd!.Transform.Position); // 20 × the direction's length from the vehicle
        skill.ShootBeamInDir(new Vector3(0, 1, 0), new Vector3(1, 0, 0));
        Assert.Equal(new Vector3(20, 0, 0), skill.beamEnd.Transform.Position);
    }

    [Fact]
    public void A_wall_ahead_ends_the_beam_one_unit_in_front_of_it()
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, 12);
        wall.AddComponent<BoxCollider>().size = new Vector3(6, 6, 1);
        w.Step();
        skill.StartBeam();
        skill.ShootBeamInDir(new Vector3(0, 1, 0), Vector3.UnitZ);
        // The wall's centre is at 12 and it is 1 thick, so its near face is at 11.5.
        Assert.Equal(11.5f - 1f, skill.beamEnd!.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(4f, false)]
    public void A_body_beside_the_beam_is_knocked_away_from_its_end_only_within_the_sweep(float beside, bool pushed)
    {
        var rb = Body("Crate", new Vector3(beside, 1, 8));
        // The step lets the physics world take in the new body before the beam looks for it.
        w.Step();
        skill.StartBeam();
        skill.ShootBeamInDir(new Vector3(0, 1, 0), Vector3.UnitZ); // ends at (0, 0, 20)
        w.Step();
        Assert.Equal(pushed ? RigidbodyConstraints.None : RigidbodyConstraints.FreezeAll, rb.constraints);
        if (pushed)
        {
            // For a body 2 to the side the offset from the end is (2, 1, -12), of length 12.21, so
            // the velocity is about (0.33, 0.16, -1.97), mostly back toward the vehicle.
            var away = Vector3.Normalize(new Vector3(beside, 1, 8) - new Vector3(0, 0, 20)) * 2f; // a velocity change of 2 away from the end
            Assert.True(Vector3.Distance(away, rb.Velocity) < 0.05f, $"expected {away}, got {rb.Velocity}");
        }
        else Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void Three_moves_to_the_right_turn_the_emitter_minus_six_degrees_about_its_vertical_axis()
    {
        for (int i = 0; i < 3; i++) car.TouchMove(new Vector3(1, 0, 0));
        var e = emitter.EulerAngles;
        // Each of these moves turns the emitter by -2 degrees. The angle may come back as -6 or
        // 354; adding 360 and taking the remainder maps both to 354.
        Assert.Equal(354f, (e.Y + 360f) % 360f, 3);
        Assert.Equal(0f, e.X, 3);
        car.TouchMove(new Vector3(0, 1, 0));
        Assert.Equal(2f, emitter.EulerAngles.X, 3);
    }

    [Fact]
    public void Beaming_frame_after_frame_reuses_its_hit_buffer_and_allocates_nothing()
    {
        // The crates stand alternately at x = 1 and -1, from z = 4 to 14, close enough for the
        // beam's sweep to have bodies to work on.
        for (int i = 0; i < 6; i++) Body("Crate" + i, new Vector3(i % 2 == 0 ? 1 : -1, 1, 4 + 2 * i));
        w.Step();
        var buffer = skill.HitBuffer;
        car.TouchDown();
        // These steps get first-use allocations out of the way before measuring.
        w.Step(30);
        long best = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            best = Math.Min(best, FrameBytes.OwnBytesOfOne(PhysicsWorld.Of(w.World), () => w.Step(20)));
        }
        Assert.Same(buffer, skill.HitBuffer);
        // Guards the zero below: without a live beam the measured steps would have had no beam
        // work in them.
        Assert.True(skill.beam!.IsLive);
        Assert.Equal(0, best);
    }
}

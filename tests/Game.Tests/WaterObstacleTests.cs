/*
 * Exercises the sliding, turning and hopping obstacles and the emitter one at a time, without any
 * water. A test builds its object, steps one frame, calls StartAction and then compares positions
 * or counts after known spans of time. Stops come from direct StopAction calls or from contact
 * with another body. For the moving kinds a stop disables the component and clears the body's
 * constraints, while the emitter runs its two seconds regardless.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>Moving obstacles and the emitter: start, stop by water and by contact, the floor exception.</summary>
public class WaterObstacleTests
{
    /// <summary>
    /// The body starts with all its axes frozen, so it hangs at the given height until a stop
    /// clears the constraints; the fall after a stop depends on this.
    /// </summary>
    private static (SceneObject o, Rigidbody rb) Body(WaterWorld w, string name, Vector3 at, float mass = 1f)
    {
        var o = w.Make(name, at);
        o.Layer = 13;
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.constraints = RigidbodyConstraints.FreezeAll;
        o.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        return (o, rb);
    }

    [Fact]
    public void Mover_slides_there_and_back_and_a_stop_frees_its_body_for_good()
    {
        using var w = new WaterWorld();
        var (o, rb) = Body(w, "Mover", new Vector3(0, 5, 20));
        var move = o.AddComponent<MoveObstacle>();
        move.moveDir = new Vector3(4, 0, 0);
        w.Step(1);
        move.StopAction(); // idle: nothing happens, it can still start
        Assert.True(move.Enabled);

        move.StartAction();
        // After the start, the mover's rb field refers to the object's own Rigidbody, the one
        // whose constraints the stop will clear.
        Assert.Same(rb, move.rb);
        // moveDir is the whole outward offset and not a speed: x goes from 0 to 4 in two seconds
        // and is back at 0 after two more.
        w.StepSeconds(2f);
        Assert.Equal(4f, o.Transform.Position.X, 1);
        w.StepSeconds(2f);
        Assert.Equal(0f, o.Transform.Position.X, 1);

        // One second into the next outward trip the mover is between its end points, so a motion
        // that went on after the stop would show as a change in x.
        w.StepSeconds(1f);
        move.StopAction();
        Assert.False(move.Enabled);
        Assert.Null(move.t);
        Assert.Equal(RigidbodyConstraints.None, rb.constraints);
        move.StartAction(); // a stopped obstacle never restarts
        Assert.Null(move.t);
        float x = o.Transform.Position.X;
        w.StepSeconds(1f);
        Assert.Equal(x, o.Transform.Position.X, 1);
        Assert.True(o.Transform.Position.Y < 5f - 1f, "the freed body falls");
    }

    [Fact]
    public void Spinner_turns_a_whole_turn_per_second()
    {
        using var w = new WaterWorld();
        var (o, _) = Body(w, "Spinner", new Vector3(0, 5, 20));
        var spin = o.AddComponent<RotateObstacle>();
        // rotateDir is in degrees per second, so 0.25 s gives 90 degrees and the full second
        // brings the forward axis back to +z.
        spin.rotateDir = new Vector3(0, 360, 0);
        w.Step(1);
        spin.StartAction();
        w.StepSeconds(0.25f);
        var f = o.Transform.Forward;
        Assert.Equal(1f, f.X, 1); // a quarter turn about +y takes +z to +x
        w.StepSeconds(0.75f);
        Assert.Equal(1f, o.Transform.Forward.Z, 1);
    }

    [Fact]
    public void Hopper_hops_as_high_as_its_mass()
    {
        using var w = new WaterWorld();
        var (o, rb) = Body(w, "Hopper", new Vector3(0, 0, 20), mass: 2f);
        var hop = o.AddComponent<JumpObstacle>();
        hop.jumpDir = new Vector3(4, 0, 0);
        w.Step(1);
        hop.StartAction();
        float top = 0f;
        // The peak lies in mid-hop, so the height is sampled after each frame; the 60 frames make
        // one second, in which the hopper also covers its jumpDir of 4 along x.
        for (int i = 0; i < 60; i++) { w.Step(1); top = MathF.Max(top, o.Transform.Position.Y); }
        Assert.Equal(2f, top, 1);
        Assert.Equal(4f, o.Transform.Position.X, 1);
        hop.StopAction();
        Assert.Null(hop.s);
        Assert.False(hop.Enabled);
        Assert.Equal(RigidbodyConstraints.None, rb.constraints);
    }

    [Fact]
    public void Contact_stops_a_mover_except_with_the_floor()
    {
        using var w = new WaterWorld();
        var floor = w.Make("Floor", new Vector3(0, -0.5f, 20));
        floor.Tag = "Floor";
        // The floor's top and the bottom of the mover's box are both at y = 0, so they are in
        // contact during the whole slide.
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        var (o, _) = Body(w, "Mover", new Vector3(0, 0.5f, 20));
        var move = o.AddComponent<MoveObstacle>();
        move.moveDir = new Vector3(3, 0, 0);
        w.Step(1);
        move.StartAction();
        w.StepSeconds(1f);
        Assert.True(move.Enabled, "resting on the floor does not stop it");
        Assert.NotNull(move.t);

        // The crate's near face is at 3.5 − 0.5 = 3, and the mover's leading face would reach 3 +
        // 0.5 = 3.5 at the end of its slide. They meet when the mover is near x = 2.5, before its
        // turn at 2 s and so within the time stepped below.
        var crate = w.Make("Crate", new Vector3(3.5f, 0.5f, 20));
        crate.AddComponent<Rigidbody>().mass = 1f;
        crate.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        w.StepSeconds(1.5f);
        Assert.False(move.Enabled, "touching the crate stops it");
    }

    [Fact]
    public void Emitter_throws_one_body_per_frame_for_two_seconds_and_ignores_stops()
    {
        using var w = new WaterWorld(seed: 3);
        var ball = SceneObject.CreateTemplate("Ball");
        ball.AddComponent<Rigidbody>().mass = 0.5f;
        ball.AddComponent<SphereCollider>().radius = 0.2f;
        var cannon = w.Make("Cannon", new Vector3(5, 1, 20));
        cannon.Layer = 13;
        var muzzle = w.Make("Muzzle", new Vector3(5, 1, 20), cannon);
        // A yaw of −90 degrees turns the muzzle's +z to −x, the direction checked for the bodies
        // below.
        muzzle.Transform.Rotation = MathUtil.FromEuler(0, -90, 0);
        var emitter = cannon.AddComponent<ObstacleMachine4>();
        emitter.emitterTrans = muzzle.Transform;
        emitter.emitterGos = new[] { ball };
        emitter.speedFactor = 30;
        w.Step(1);

        emitter.StartAction();
        Assert.Equal(1, Thrown(cannon)); // the first body comes in the frame of the start
        // Neither call may change the count: the stop must not cut the two seconds short, nor the
        // second start begin them again.
        emitter.StopAction();
        emitter.StartAction();
        w.StepSeconds(1f);
        emitter.StopAction();
        w.StepSeconds(1.5f);
        int thrown = Thrown(cannon);
        // Two seconds at 60 frames a second give 120 bodies; the range leaves room for one more at
        // the boundary, as the first came before any step.
        Assert.InRange(thrown, 120, 121);
        for (int i = 0; i < cannon.Transform.ChildCount; i++)
        {
            var b = cannon.Transform.GetChild(i);
            if (b.SceneObject.Name != "Muzzle" && b.SceneObject.ActiveSelf) Assert.True(b.Position.X < 5f, "bodies fly out along the muzzle (towards −x)");
        }
        // An unchanged count shows both that throwing has ended and that the bodies already thrown
        // are still active.
        w.StepSeconds(1f);
        Assert.Equal(thrown, Thrown(cannon));
    }

    /// <summary>The bodies the emitter has thrown: its active children other than the muzzle.</summary>
    private static int Thrown(SceneObject cannon)
    {
        int n = 0;
        for (int i = 0; i < cannon.Transform.ChildCount; i++)
        {
            var c = cannon.Transform.GetChild(i).SceneObject;
            if (c.Name != "Muzzle" && c.ActiveSelf) n++;
        }
        return n;
    }

    [Fact]
    public void Emitter_throws_more_copies_than_it_made_ready_when_frames_are_short()
    {
        using var w = new WaterWorld(seed: 5);
        var ball = SceneObject.CreateTemplate("Ball");
        ball.AddComponent<Rigidbody>().mass = 0.5f;
        ball.AddComponent<SphereCollider>().radius = 0.2f;
        var cannon = w.Make("Cannon", new Vector3(5, 1, 20));
        var muzzle = w.Make("Muzzle", new Vector3(5, 1, 20), cannon);
        var emitter = cannon.AddComponent<ObstacleMachine4>();
        emitter.emitterTrans = muzzle.Transform;
        emitter.emitterGos = new[] { ball };
        w.Step(1, 1f / 120f);
        // The copies made in advance are inactive children of the cannon, which is why Thrown
        // counts active children and not the whole list.
        Assert.Equal(0, Thrown(cannon)); // made ready, asleep
        Assert.True(ball.ActiveSelf, "the template is left as it was");

        emitter.StartAction();
        w.StepSeconds(2.5f, 1f / 120f);
        // One body per frame at 120 frames a second makes 240 in two seconds, twice the number at
        // the usual step, so the count follows frames and not time.
        Assert.InRange(Thrown(cannon), 240, 241);
    }
}

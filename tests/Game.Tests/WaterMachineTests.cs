/*
 * Tests the doors and gates as small hand-built hierarchies, without loading content. One-shot
 * doors get a MachineStart message and travel a fixed distance; following gates get MachineUpdate
 * with a level and take the pose for it, with levels held between 0 and 1. Some tests send the
 * message themselves, others fill a gauge or wheel placed below the machine, so that it climbs the
 * hierarchy. References are assigned before the first step, because the machines take their
 * starting poses and colours from them. Frame times are given explicitly where travel per frame
 * matters.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>Doors and gates driven by the gauges' messages.</summary>
public class WaterMachineTests
{
    /// <summary>
    /// Two clearly different colours, so an outline left at its default or never switched cannot
    /// pass for either.
    /// </summary>
    private static readonly Color Yellow = new(1, 0.8f, 0, 1), Green = new(0.2f, 0.9f, 0.5f, 1);

    [Fact]
    public void Rising_door_turns_green_and_rises_two_units_in_0_4_s_only_once()
    {
        using var w = new WaterWorld();
        var root = w.Make("DoorRise");
        var door = w.Make("Door", new Vector3(0, 0, 10), root);
        var outline = door.AddComponent<Outline>();
        var m = root.AddComponent<ObstacleMachine2>();
        m.doorTrans = door.Transform; m.outline = outline; m.yellowColor = Yellow; m.greenColor = Green;
        w.Step(1, 0.03f);
        Assert.Equal(Yellow, outline.outlineColor);

        // Sent from the root, which carries the machine itself: the message reaches components on
        // the sending object as well as on its parents.
        root.SendMessageUpwards("MachineStart", 1);
        Assert.Equal(Green, outline.outlineColor);
        Assert.Equal(0.15f, door.Transform.Position.Y, 4); // the first step runs in the frame of the message
        // Forty frames are 1.2 s, three times what the rise needs, so a door that failed to stop
        // would be far above the limit below.
        w.Step(40, 0.03f);
        float y = door.Transform.Position.Y;
        // The door moves in whole steps and stops after the one that reaches 2, so it may
        // overshoot by less than a step. At 5 units a second and 0.03 s a step is 0.15: thirteen
        // give 1.95, the fourteenth 2.1.
        Assert.True(y >= 2f - 1e-4f && y <= 2f + 5f * 0.03f + 1e-4f, $"door at {y}");

        root.SendMessageUpwards("MachineStart", 1);
        w.Step(20, 0.03f);
        // Compared without tolerance: a second message must not move the door at all, not even by
        // one step.
        Assert.Equal(y, door.Transform.Position.Y);
    }

    [Fact]
    public void Sinking_door_goes_down_two_units()
    {
        using var w = new WaterWorld();
        var root = w.Make("DoorSink");
        var door = w.Make("Door", new Vector3(1, 0, 10), root);
        var m = root.AddComponent<ObstacleMachine2_1_2>();
        m.doorTrans = door.Transform;
        w.Step(1, 0.02f);
        m.MachineStart();
        // The repeated call must neither restart the door nor double its speed or distance.
        m.MachineStart();
        w.Step(30, 0.02f);
        // A step here is 5 * 0.02 = 0.1, so the door ends between -2 and -2.1; the small extra
        // margin is for rounding.
        Assert.InRange(door.Transform.Position.Y, -2f - 0.1f - 1e-4f, -2f + 1e-4f);
        Assert.Equal(1f, door.Transform.Position.X);
    }

    [Fact]
    public void Gauge_fill_reaches_the_door_through_the_hierarchy()
    {
        using var w = new WaterWorld();
        var root = w.Make("DoorRise");
        var door = w.Make("Door", parent: root);
        var m = root.AddComponent<ObstacleMachine2>();
        m.doorTrans = door.Transform;
        // The gauge hangs below the door and the machine sits on the root, so the message has to
        // pass two levels up.
        var gaugeObj = w.Make("Gauge", parent: door);
        var liquid = w.Make("Liquid", parent: gaugeObj).AddComponent<Liquid>();
        liquid.LiquidMat = new Material("liquid");
        var gauge = gaugeObj.AddComponent<WaterPointerScript>();
        w.Step(1, 0.02f);
        for (int i = 0; i < 20; i++) { gauge.UpdateWater(5f); w.Step(1, 0.02f); }
        Assert.True(m.isStartMachine);
        // The door needs 0.4 s for its two units, and 25 frames of 0.02 s give it 0.5 s.
        w.Step(25, 0.02f);
        Assert.True(door.Transform.Position.Y > 1.9f);
    }

    [Fact]
    public void Flap_gate_follows_the_level_and_a_full_gauge_leaves_it_fully_open()
    {
        using var w = new WaterWorld();
        var root = w.Make("GateFlap");
        var hinge = w.Make("Hinge", parent: root);
        var box = w.Make("Box", new Vector3(3, 2, 0), root);
        var outline = hinge.AddComponent<Outline>();
        var m = root.AddComponent<ObstacleMachine3>();
        m.doorTrans = hinge.Transform; m.waterBoxTrans = box.Transform; m.outline = outline; m.yellowColor = Yellow; m.greenColor = Green;
        w.Step(1);
        Assert.Equal(new Vector3(3, 2, 0), m.waterBoxOrigin);
        Assert.Equal(Yellow, outline.outlineColor);

        // Level 0 is the closed pose. The machine still counts as running and turns green,
        // although its value is held at 0 and the hinge has not turned.
        m.MachineUpdate(-0.3f); // a negative level keeps the closed pose
        w.Step(1);
        Assert.True(m.isRunning);
        Assert.Equal(0f, m.mValue);
        Assert.Equal(Green, outline.outlineColor);
        Assert.Equal(Quaternion.Identity, hinge.Transform.LocalRotation);

        m.MachineUpdate(0.5f);
        w.Step(1);
        // The hinge turns by -90 degrees times the level, and the box sinks by the level itself:
        // 0.5 gives -45 degrees and a height of 2 - 0.5 = 1.5.
        AssertTipped(hinge, -45f);
        Assert.Equal(1.5f, box.Transform.LocalPosition.Y, 4);

        // Goes close to the end first and then to exactly 1, so a gate that treated 0.97 as good
        // enough would be caught short of -90 degrees.
        m.MachineUpdate(0.97f);
        w.Step(1);
        m.MachineUpdate(1f);
        w.Step(3);
        AssertTipped(hinge, -90f);
        Assert.Equal(1f, box.Transform.LocalPosition.Y, 4);
    }

    /// <summary>
    /// A faster refill fills a gauge in fewer, larger steps; whatever the step, the gate must end fully
    /// open, or the level behind it cannot be won.
    /// </summary>
    [Theory]
    [InlineData(2f, 60)]     // refill 1
    [InlineData(14f, 30)]    // refill 7 at 30 fps
    [InlineData(78f, 30)]    // refill 39: one fill call takes the gauge from −0.4 to full
    [InlineData(78f, 60)]
    public void Following_gates_end_fully_open_whatever_the_fill_step(float fillRate, int fps)
    {
        using var w = new WaterWorld();
        float dt = 1f / fps;
        var flap = w.Make("GateFlap");
        var hinge = w.Make("Hinge", parent: flap);
        var box = w.Make("Box", new Vector3(0, 2, 0), flap);
        var m3 = flap.AddComponent<ObstacleMachine3>();
        m3.doorTrans = hinge.Transform; m3.waterBoxTrans = box.Transform; m3.outline = hinge.AddComponent<Outline>();
        // Both targets hang below a moving part of their gate, so their levels travel up through
        // the hierarchy to the machine.
        var flapGauge = w.Make("Gauge", parent: hinge).AddComponent<WaterPointerScript2>();

        var slide = w.Make("GateSlide");
        var right = w.Make("LeafR", new Vector3(2.5f, 0, 0), slide);
        var left = w.Make("LeafL", new Vector3(-2.5f, 0, 0), slide);
        var m5 = slide.AddComponent<ObstacleMachine5_1>();
        m5.doorTrans = right.Transform; m5.doorTrans2 = left.Transform;
        var wheel = w.Make("Wheel", parent: right).AddComponent<WaterPointerWheel>();

        w.Step(1, dt);
        // Five seconds of frames at most, ending early once both targets report full. The
        // assertion after the loop tells a finished fill from one that ran out of time.
        for (int i = 0; i < 5 * fps && !(flapGauge.isMachineStated && wheel.isMachineStated); i++)
        {
            flapGauge.UpdateWater(fillRate);
            wheel.UpdateWater(fillRate);
            w.Step(1, dt);
        }
        // The last level may arrive in the frame that ends the loop, so the gates get a few more
        // frames to take their final pose.
        w.Step(3, dt);

        Assert.True(flapGauge.isMachineStated && wheel.isMachineStated);
        AssertTipped(hinge, -90f);
        Assert.Equal(1f, box.Transform.LocalPosition.Y, 4);
        Assert.Equal(2.5f + 2.75f, right.Transform.LocalPosition.X, 4);
        Assert.Equal(-2.5f - 2.75f, left.Transform.LocalPosition.X, 4);
    }

    private sealed class CountingHaptics : IHapticDevice
    {
        /// <summary>
        /// Counts calls whatever the feedback constant is, so the test depends on how often the
        /// gate taps and not on the kind of tap.
        /// </summary>
        public int Taps;
        public bool PerformHapticFeedback(int feedbackConstant) { Taps++; return true; }
    }

    [Fact]
    public void A_following_gate_taps_once_per_start_of_filling_not_every_frame()
    {
        using var w = new WaterWorld();
        var haptics = new CountingHaptics();
        w.World.SetService<IHapticDevice>(haptics);
        var root = w.Make("Gate");
        var right = w.Make("LeafR", new Vector3(2.5f, 0, 0), root);
        var left = w.Make("LeafL", new Vector3(-2.5f, 0, 0), root);
        var m = root.AddComponent<ObstacleMachine5_1>();
        m.doorTrans = right.Transform; m.doorTrans2 = left.Transform;
        w.Step(10);
        Assert.Equal(0, haptics.Taps); // idle: no water yet

        // Levels climb from -0.2 to -0.01 over twenty frames, sent twice in each. A tap per call
        // would give 40 and a tap per frame 20.
        for (int i = 0; i < 20; i++) { m.MachineUpdate(-0.2f + i * 0.01f); m.MachineUpdate(-0.2f + i * 0.01f); w.Step(1); }
        Assert.Equal(1, haptics.Taps); // one fill, several levels a frame
        // The pause alone makes no tap, but it ends the fill: the next level after it counts as a
        // new start and brings the total to 2.
        w.Step(30); // the finger lifts for half a second
        Assert.Equal(1, haptics.Taps);
        m.MachineUpdate(0.5f);
        w.Step(1);
        m.MachineUpdate(0.6f);
        Assert.Equal(2, haptics.Taps); // filling again

        // This comes one frame after 0.6, so it belongs to the same fill. The level after the long
        // pause would count as a new start on a gate partly open, but a full one stays silent.
        m.MachineUpdate(1f);
        w.Step(30);
        m.MachineUpdate(1f);
        w.Step(10);
        Assert.Equal(2, haptics.Taps); // resting once full

        // The counter is shared by both gates, so staying at 2 shows that the second one, filled
        // for the first time, did not tap.
        w.Prefs.SetInt(Constants.PREF_USE_VIBER, 0);
        var other = w.Make("Gate2").AddComponent<ObstacleMachine3>();
        other.doorTrans = w.Make("Hinge").Transform; other.waterBoxTrans = w.Make("Box").Transform; other.outline = other.doorTrans.SceneObject.AddComponent<Outline>();
        w.Step(1);
        other.MachineUpdate(0.3f);
        w.Step(5);
        Assert.Equal(2, haptics.Taps); // vibration switched off
    }

    private static void AssertTipped(SceneObject hinge, float degrees)
    {
        // Follows where the hinge's own up direction points, which avoids reading angles back from
        // a quaternion. At -45 degrees it is about (0, 0.707, -0.707), at -90 degrees (0, 0, -1).
        var up = Vector3.Transform(Vector3.UnitY, hinge.Transform.LocalRotation);
        float a = degrees * MathUtil.Deg2Rad;
        // A negative turn about +x tips the hinge's +y towards −z (so a leaf hanging from it swings up and away).
        Assert.Equal(MathF.Cos(a), up.Y, 3);
        Assert.Equal(MathF.Sin(a), up.Z, 3);
    }

    [Fact]
    public void Sliding_gate_parts_its_leaves_by_2_75_times_the_level()
    {
        using var w = new WaterWorld();
        var root = w.Make("Gate", new Vector3(0, 0, 30));
        var right = w.Make("LeafR", new Vector3(2.5f, 0, 30), root);
        var left = w.Make("LeafL", new Vector3(-2.5f, 0, 30), root);
        var m = root.AddComponent<ObstacleMachine5_1>();
        m.doorTrans = right.Transform; m.doorTrans2 = left.Transform;
        w.Step(1);
        w.Step(5);
        Assert.Equal(2.5f, right.Transform.LocalPosition.X); // nothing moves before water arrives

        m.MachineUpdate(0.5f);
        w.Step(1);
        // Each leaf moves away from its own starting x by 2.75 times the level, here 0.5 * 2.75 =
        // 1.375, the right one towards +x and the left one towards -x.
        Assert.Equal(2.5f + 1.375f, right.Transform.LocalPosition.X, 4);
        Assert.Equal(-2.5f - 1.375f, left.Transform.LocalPosition.X, 4);
        // A level above 1 is cut to 1, so the leaves stop at 2.75 and do not go on to 1.7 * 2.75.
        m.MachineUpdate(1.7f);
        w.Step(2);
        Assert.Equal(1f, m.mValue);
        Assert.Equal(2.5f + 2.75f, right.Transform.LocalPosition.X, 4); // full is fully open
    }
}

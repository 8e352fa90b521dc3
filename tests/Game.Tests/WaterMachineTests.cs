using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>Doors and gates driven by the gauges' messages.</summary>
public class WaterMachineTests
{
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

        root.SendMessageUpwards("MachineStart", 1);
        Assert.Equal(Green, outline.outlineColor);
        Assert.Equal(0.15f, door.Transform.Position.Y, 4); // the first step runs in the frame of the message
        w.Step(40, 0.03f);
        float y = door.Transform.Position.Y;
        Assert.True(y >= 2f - 1e-4f && y <= 2f + 5f * 0.03f + 1e-4f, $"door at {y}");

        root.SendMessageUpwards("MachineStart", 1);
        w.Step(20, 0.03f);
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
        m.MachineStart();
        w.Step(30, 0.02f);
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
        var gaugeObj = w.Make("Gauge", parent: door);
        var liquid = w.Make("Liquid", parent: gaugeObj).AddComponent<Liquid>();
        liquid.LiquidMat = new Material("liquid");
        var gauge = gaugeObj.AddComponent<WaterPointerScript>();
        w.Step(1, 0.02f);
        for (int i = 0; i < 20; i++) { gauge.UpdateWater(5f); w.Step(1, 0.02f); }
        Assert.True(m.isStartMachine);
        w.Step(25, 0.02f);
        Assert.True(door.Transform.Position.Y > 1.9f);
    }

    [Fact]
    public void Flap_gate_follows_the_level_and_rests_at_the_last_pose_below_one()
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

        m.MachineUpdate(-0.3f); // a negative level keeps the closed pose
        w.Step(1);
        Assert.True(m.isRunning);
        Assert.Equal(0f, m.mValue);
        Assert.Equal(Green, outline.outlineColor);
        Assert.Equal(Quaternion.Identity, hinge.Transform.LocalRotation);

        m.MachineUpdate(0.5f);
        w.Step(1);
        AssertTipped(hinge, -45f);
        Assert.Equal(1.5f, box.Transform.LocalPosition.Y, 4);

        m.MachineUpdate(0.97f);
        w.Step(1);
        m.MachineUpdate(1f);
        w.Step(3);
        AssertTipped(hinge, -87.3f);
        Assert.Equal(2f - 0.97f, box.Transform.LocalPosition.Y, 4);
    }

    private sealed class CountingHaptics : IHapticDevice
    {
        public int Taps;
        public bool PerformHapticFeedback(int feedbackConstant) { Taps++; return true; }
    }

    [Fact]
    public void A_following_gate_taps_every_frame_from_its_first_level_until_full_even_when_closed()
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

        m.MachineUpdate(-0.2f);
        w.Step(10);
        Assert.Equal(10, haptics.Taps);
        Assert.Equal(2.5f, right.Transform.LocalPosition.X); // still closed

        m.MachineUpdate(1f);
        w.Step(10);
        Assert.Equal(10, haptics.Taps); // resting once full

        w.Prefs.SetInt(Constants.PREF_USE_VIBER, 0);
        var other = w.Make("Gate2").AddComponent<ObstacleMachine3>();
        other.doorTrans = w.Make("Hinge").Transform; other.waterBoxTrans = w.Make("Box").Transform; other.outline = other.doorTrans.SceneObject.AddComponent<Outline>();
        w.Step(1);
        other.MachineUpdate(0.3f);
        w.Step(5);
        Assert.Equal(10, haptics.Taps); // vibration switched off
    }

    private static void AssertTipped(SceneObject hinge, float degrees)
    {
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
        Assert.Equal(2.5f + 1.375f, right.Transform.LocalPosition.X, 4);
        Assert.Equal(-2.5f - 1.375f, left.Transform.LocalPosition.X, 4);
        m.MachineUpdate(1.7f);
        w.Step(2);
        Assert.Equal(1f, m.mValue);
        Assert.Equal(2.5f + 1.375f, right.Transform.LocalPosition.X, 4);
    }
}

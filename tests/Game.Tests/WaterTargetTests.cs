/*
 * Feeds gauges and a wheel by calling UpdateWater directly and checks what reaches a
 * MessageRecorder on the parent object. Rig builds the parent and target, AddLiquid hangs a
 * display below an object, and each gauge test adds the component it needs and steps a frame
 * before the first call. That frame's length counts for all the calls after it, since each adds
 * rate × frame length and no step comes between them. The slosh test instead moves a liquid and
 * watches its material, and the capacity test reads a value set from the game level.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>Gauges and the wheel: fill rules, the messages they send up, and the liquid display.</summary>
public class WaterTargetTests
{
    /// <summary>
    /// The recorder sits on the parent, so it counts only messages that travel up from the target.
    /// The caller owns the returned world and disposes it.
    /// </summary>
    private static (WaterWorld w, MessageRecorder machine, SceneObject target) Rig()
    {
        var w = new WaterWorld();
        var machine = w.Make("Machine");
        var rec = machine.AddComponent<MessageRecorder>();
        var target = w.Make("Target", parent: machine);
        target.Tag = "WaterPointer";
        return (w, rec, target);
    }

    private static Liquid AddLiquid(WaterWorld w, SceneObject parent)
    {
        var body = w.Make("Liquid", parent: parent);
        var liquid = body.AddComponent<Liquid>();
        // The liquid writes its state to this material, which is where the tests read it back.
        liquid.LiquidMat = new Material("liquid");
        return liquid;
    }

    [Fact]
    public void Trigger_gauge_fires_once_on_the_call_that_reaches_one()
    {
        var (w, machine, target) = Rig();
        using var _ = w;
        var liquid = AddLiquid(w, target);
        var gauge = target.AddComponent<WaterPointerScript>();
        w.Step(1, 1f / 64f);
        Assert.Equal(-0.4f, gauge.waterValue);
        Assert.Same(liquid, gauge.liquid); // found on a descendant when unset
        Assert.Equal(-0.4f, liquid.LiquidMat!.GetFloat("_Height"));

        // Rate 5 (refill level 1): 5/64 per call; 1 is first reached on call 18 (0.28125 s).
        for (int call = 1; call <= 17; call++) gauge.UpdateWater(5f);
        // The level is now −0.4 + 17 × 0.078125 = 0.928; the next call takes it to 1.006.
        Assert.Equal(0, machine.Starts);
        gauge.UpdateWater(5f);
        Assert.Equal(1, machine.Starts);
        Assert.True(gauge.isMachineStated);
        float shown = liquid.LiquidMat.GetFloat("_Height");
        // The display may stand above one, but by less than the 5/64 a single call adds.
        Assert.True(shown >= 1f && shown < 1f + 5f / 64f, $"height {shown}");

        for (int i = 0; i < 30; i++) gauge.UpdateWater(5f);
        Assert.Equal(1, machine.Starts);
        Assert.Equal(shown, liquid.LiquidMat.GetFloat("_Height")); // a full gauge leaves its display alone
    }

    [Fact]
    public void Trigger_gauge_fires_at_exactly_one()
    {
        var (w, machine, target) = Rig();
        using var _ = w;
        AddLiquid(w, target);
        var gauge = target.AddComponent<WaterPointerScript>();
        w.Step(1, 0.05f);
        // 0.05 × 5 = 0.25 lands exactly on one, so a gauge that waited for more than one would
        // stay silent on this call.
        gauge.waterValue = 0.75f;
        gauge.UpdateWater(5f); // + 0.25
        Assert.Equal(1f, gauge.waterValue);
        Assert.Equal(1, machine.Starts);
    }

    [Fact]
    public void Continuous_gauge_sends_its_level_until_full_and_the_last_message_is_one()
    {
        var (w, machine, target) = Rig();
        using var _ = w;
        var gauge = target.AddComponent<WaterPointerScript2>();
        gauge.liquid = AddLiquid(w, target);
        w.Step(1, 0.05f);
        Assert.Equal(-0.4f, gauge.liquid.LiquidMat!.GetFloat("_Height"));

        // Filling takes 1.4 / 0.125 = 11.2, so twelve calls. The other 28 must send nothing, or
        // the value one would be recorded more than once.
        for (int i = 0; i < 40; i++) gauge.UpdateWater(2.5f); // 0.125 per call
        Assert.True(machine.Updates[0] < 0f, "the first levels are negative");
        Assert.Equal(1f, machine.Updates[^1]);
        Assert.Equal(1, machine.Updates.Count(v => v == 1f));
        Assert.True(gauge.isMachineStated);
        for (int i = 1; i < machine.Updates.Count; i++) Assert.True(machine.Updates[i] > machine.Updates[i - 1]);
        // This gauge cuts its last level to one, unlike the trigger gauge, whose display can
        // overshoot.
        Assert.Equal(1f, gauge.liquid.LiquidMat.GetFloat("_Height"));
    }

    [Fact]
    public void A_call_in_a_zero_length_frame_sends_the_unchanged_level()
    {
        var (w, machine, target) = Rig();
        using var _ = w;
        var gauge = target.AddComponent<WaterPointerScript2>();
        var wheel = target.AddComponent<WaterPointerWheel>();
        // A frame of length zero makes the added amount zero, yet both calls still send. The
        // recorder holds them in call order: the gauge starts at −0.4, the wheel at 0.
        w.Step(1, 0f);
        gauge.UpdateWater(5f);
        wheel.UpdateWater(5f);
        Assert.Equal(new[] { -0.4f, 0f }, machine.Updates);
    }

    [Fact]
    public void Wheel_spins_minus_360_degrees_per_second_and_keeps_spinning_when_full()
    {
        var (w, machine, target) = Rig();
        using var _ = w;
        var spokes = w.Make("Spokes", parent: target);
        var wheel = target.AddComponent<WaterPointerWheel>();
        wheel.wheelTrans = spokes.Transform;
        w.Step(1, 1f / 64f);
        for (int i = 0; i < 16; i++) wheel.UpdateWater(5f); // a quarter second
        var rolled = Vector3.Transform(Vector3.UnitX, spokes.Transform.Rotation);
        // −90° about +z takes +x to −y.
        Assert.Equal(0f, rolled.X, 3);
        Assert.Equal(-1f, rolled.Y, 3);
        Assert.True(wheel.isMachineStated); // 16 × 5/64 > 1
        Assert.Equal(1f, machine.Updates[^1]);
        int sent = machine.Updates.Count;
        // The wheel is full here, so the next call must turn it without sending a message.
        var before = spokes.Transform.Rotation;
        wheel.UpdateWater(5f);
        Assert.Equal(sent, machine.Updates.Count);
        Assert.NotEqual(before, spokes.Transform.Rotation);
    }

    [Fact]
    public void Liquid_sloshes_after_a_jolt_and_fades_one_percent_per_frame()
    {
        using var w = new WaterWorld();
        var gauge = w.Make("Gauge");
        var liquid = AddLiquid(w, gauge);
        w.Step(30);
        Assert.Equal(Vector4.Zero, liquid.LiquidMat!.GetVector("_ForceDir"));

        gauge.Transform.Position += new Vector3(0.5f, 0f, 0f);
        w.Step(1);
        Assert.Equal(0.5f, liquid.lastA.X, 4);
        float max = 0f;
        for (int frame = 1; frame <= 200; frame++)
        {
            w.Step(1);
            var f = liquid.LiquidMat.GetVector("_ForceDir");
            // The limit shrinks by 1% a frame, from 0.49 on the first to about 0.066 on the last,
            // and 1e-4 absorbs rounding. The force swings to both sides, hence the absolute value.
            float bound = 0.5f * MathF.Pow(0.99f, frame + 1) + 1e-4f;
            Assert.True(MathF.Abs(f.X) <= bound, $"frame {frame}: {f.X} > {bound}");
            Assert.Equal(0f, f.Y);
            max = MathF.Max(max, MathF.Abs(f.X));
        }
        // A liquid that never moved would also stay within the limit, so the peak has to be
        // checked too.
        Assert.True(max > 0.2f, "the jolt made the liquid slosh");
    }

    [Fact]
    public void Targets_capacity_grows_every_three_levels()
    {
        using var w = new WaterWorld();
        w.Prefs.SetInt("PREF_GAME_LEVEL", 7);
        // The level is stored before the gauge is added and no frame is stepped, so the capacity
        // must be right without one.
        var gauge = w.Make("Gauge").AddComponent<WaterPointerWheel>();
        Assert.Equal(1.4f, gauge.maxWaterValue, 5);
    }
}

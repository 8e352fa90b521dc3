/*
 * Drives a PlayerWaterScript through a world whose time moves only when a test steps it, so
 * durations are counted in frames. All but the last two tests call Make, which writes the
 * preferences, builds the player with its head, stream and target, and steps one frame. They then
 * send touches and read the tank, the particle systems and the levels ControllerProbe recorded.
 * The last two call static methods of PlayerWaterScript and need no world.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>The tank's numbers, the equipment bonuses, the run-dry block and the aiming.</summary>
public class WaterTankTests
{
    /// <summary>The level controller without its screens: records the fill levels it is told.</summary>
    private sealed class ControllerProbe : MainGameController
    {
        public readonly List<float> Progress = new();
        protected override void Start() { }
        protected override void Update() { }
        /// <summary>
        /// Keeps the levels in the order they arrive, so the last entry is the latest and an
        /// unchanged count means nothing was reported.
        /// </summary>
        public override void UpdateWaterProgress(float value) => Progress.Add(value);
    }

    /// <summary>Counts the tank's run-dry blocks (each shows the empty warning once).</summary>
    private static int CountBlocks(WaterWorld w, PlayerWaterScript tank, int frames, ref bool wasBlocked)
    {
        // Counts the frames in which isEmptyFreeze turns from false to true. The caller keeps
        // wasBlocked between calls, so a block that spans several calls counts once, in the call
        // where it begins.
        int blocks = 0;
        for (int i = 0; i < frames; i++)
        {
            w.Step(1, 1f / 64f);
            if (tank.isEmptyFreeze && !wasBlocked) blocks++;
            wasBlocked = tank.isEmptyFreeze;
        }
        return blocks;
    }

    private sealed class Rig
    {
        public required PlayerWaterScript Tank;
        public required ControllerProbe Controller;
        public required ParticleSystem Stream;
        public required ParticleSystem Glow;
        public required SceneObject Player;
        public required Transform Target;
        public required Transform Head;
    }

    private static Rig Make(WaterWorld w, int equip = 1, int volume = 1, int recover = 1)
    {
        // The preferences are written before the tank is added, so what it reads from them already
        // holds the case under test.
        w.Prefs.SetInt("PREF_OCTOPUS_EQUIP_INDEX", equip);
        w.Prefs.SetInt("PREF_WATER_VOLUME_LEVEL", volume);
        w.Prefs.SetInt("PREF_WATER_RECOVER_LEVEL", recover);
        var controller = w.Make("MainContainer").AddComponent<ControllerProbe>();
        var player = w.Make("Player");
        var head = w.Make("ControlHead", new Vector3(0, 1, 0), player);
        var stream = w.Make("Stream", parent: head).AddComponent<ParticleSystem>();
        stream.startSpeed = 15f; stream.startSize = 0.2f;
        var glow = w.Make("Glow", parent: stream.SceneObject).AddComponent<ParticleSystem>();
        glow.startSpeed = 15f; glow.startSize = 0.6f; // the content's glow: three times the core
        var target = w.Make("WaterTarget", new Vector3(0, 1, 5), player);
        var tank = player.AddComponent<PlayerWaterScript>();
        tank.mainGameController = controller;
        tank.waterPs = stream;
        tank.controlHeadTrans = head.Transform;
        tank.waterTarget = target.Transform;
        // The tank has all its references before this frame runs, and the tests read its numbers
        // only after it.
        w.Step(1, 1f / 64f);
        return new Rig { Tank = tank, Controller = controller, Stream = stream, Glow = glow, Player = player, Target = target.Transform, Head = head.Transform };
    }

    [Fact]
    public void Fresh_install_tank_holds_6_empties_in_6_s_and_refills_in_2_4_s()
    {
        using var w = new WaterWorld();
        var r = Make(w);
        Assert.Equal(6f, r.Tank.maxVolume, 4);
        Assert.Equal(2.5f, r.Tank.mRecover);
        Assert.Equal(1f, r.Tank.waterValue);
        Assert.Equal(15f, r.Stream.startSpeed);
        Assert.Equal(0.2f, r.Stream.startSize, 5);

        r.Tank.TouchDown();
        Assert.True(r.Stream.IsEmitting);
        int frames = 0;
        while (r.Tank.waterValue > 0f) { w.Step(1, 1f / 64f); frames++; }
        // A tank of 6 that drains 1 per second lasts 384 frames of 1/64 s; the range allows one
        // frame either way.
        Assert.InRange(frames / 64f, 5.98f, 6.02f);

        r.Tank.TouchUp();
        Assert.False(r.Stream.IsEmitting);
        // Both the volume and its fraction are zeroed so that the refill is timed from exactly
        // empty: 6 / 2.5 = 2.4 s, about 154 frames.
        r.Tank.mVolume = 0f; r.Tank.waterValue = 0f;
        frames = 0;
        while (r.Tank.waterValue < 1f) { w.Step(1, 1f / 64f); frames++; }
        Assert.InRange(frames / 64f, 2.38f, 2.42f);
        int reports = r.Controller.Progress.Count;
        w.Step(10, 1f / 64f);
        Assert.Equal(reports, r.Controller.Progress.Count); // a full tank reports nothing
        Assert.Equal(1f, r.Controller.Progress[^1]);
    }

    /// <summary>
    /// Row 10 shows the plain values 5, 2.5 and 15, and every other row raises one of them: rows 1
    /// to 3 the capacity, rows 4 to 6 the refill rate, rows 7 to 9 the stream speed.
    /// </summary>
    [Theory]
    [InlineData(1, 6f, 2.5f, 15f)]
    [InlineData(2, 7f, 2.5f, 15f)]
    [InlineData(3, 8f, 2.5f, 15f)]
    [InlineData(4, 5f, 3f, 15f)]
    [InlineData(5, 5f, 3.5f, 15f)]
    [InlineData(6, 5f, 4f, 15f)]
    [InlineData(7, 5f, 2.5f, 17f)]
    [InlineData(8, 5f, 2.5f, 18f)]
    [InlineData(9, 5f, 2.5f, 21f)]
    [InlineData(10, 5f, 2.5f, 15f)]
    public void Each_equipment_strengthens_one_thing(int equip, float capacity, float recover, float speed)
    {
        using var w = new WaterWorld();
        var r = Make(w, equip);
        Assert.Equal(capacity, r.Tank.maxVolume, 4);
        Assert.Equal(capacity, r.Tank.mVolume, 4); // starts full
        Assert.Equal(recover, r.Tank.mRecover, 4);
        Assert.Equal(speed, r.Stream.startSpeed);
        Assert.Equal(speed, r.Glow.startSpeed); // the glow flows with the core
    }

    [Fact]
    public void Upgrades_feed_the_tank_and_the_stream()
    {
        using var w = new WaterWorld();
        // With equipment 10 and both upgrades at level 1, capacity, refill rate and speed are 5,
        // 2.5 and 15, so the surplus here comes from the two levels.
        var r = Make(w, equip: 10, volume: 6, recover: 3);
        Assert.Equal(10f, r.Tank.maxVolume);
        Assert.Equal(3.5f, r.Tank.mRecover);
        Assert.Equal(17f, r.Stream.startSpeed);
        Assert.Equal(0.25f, r.Stream.startSize, 5);
        Assert.Equal(17f, r.Glow.startSpeed);
        // The core grew from 0.2 to 0.25, a factor of 1.25, and 0.6 × 1.25 = 0.75. Applying the
        // factor again to the current size would give 0.9375, which the repeated call below must
        // not do.
        Assert.Equal(0.75f, r.Glow.startSize, 5); // keeps its size against the core
        r.Tank.InitVolumeAndPower(); // again at the start of the run: no compounding
        Assert.Equal(0.75f, r.Glow.startSize, 5);
    }

    [Fact]
    public void Running_dry_warns_once_blocks_for_a_second_and_refills_in_its_last_quarter()
    {
        using var w = new WaterWorld();
        var r = Make(w);
        r.Tank.TouchDown();
        bool blocked = false;
        int blocks = 0;
        while (!r.Tank.isEmptyFreeze) blocks += CountBlocks(w, r.Tank, 1, ref blocked);
        Assert.Equal(1, blocks);
        Assert.False(r.Stream.IsEmitting);
        Assert.True(r.Tank.isTouchedDown); // the finger is still down
        // The level at the start of the block is the baseline, so the refill check does not depend
        // on it being exactly zero.
        float dry = r.Tank.waterValue;

        blocks += CountBlocks(w, r.Tank, 47, ref blocked); // 0.734 s into the block: nothing changes yet
        Assert.Equal(dry, r.Tank.waterValue);
        r.Tank.StartSprayWater();
        Assert.False(r.Stream.IsEmitting); // no water while blocked
        int frames = 47;
        while (r.Tank.isEmptyFreeze) { blocks += CountBlocks(w, r.Tank, 1, ref blocked); frames++; }
        // The count continues from the 47 frames already stepped; one second is 64 frames, and the
        // range admits 63 to 66.
        Assert.InRange(frames / 64f, 0.98f, 1.04f);
        float refilled = r.Tank.waterValue - dry;
        // A quarter second of refill gives 2.5 × 0.25 = 0.625 units, about 0.104 of a tank of 6.
        Assert.Equal(2.5f * 0.25f / r.Tank.maxVolume, refilled, 2);
        Assert.Equal(1, blocks);

        // Still holding: it drains the small refill and runs dry again.
        blocks += CountBlocks(w, r.Tank, 64, ref blocked);
        // The 0.625 units last about 40 of these 64 frames, so one more block begins and cannot
        // end in time for a third.
        Assert.Equal(2, blocks);
    }

    [Fact]
    public void Bonus_mode_never_changes_the_level()
    {
        using var w = new WaterWorld();
        var r = Make(w);
        r.Tank.isBonusMode = true;
        r.Controller.Progress.Clear();
        r.Tank.TouchDown();
        // Longer than the 6 s in which this tank would otherwise run dry.
        w.StepSeconds(8f);
        Assert.Equal(1f, r.Tank.waterValue);
        Assert.Empty(r.Controller.Progress);
    }

    [Fact]
    public void Finger_moves_the_player_within_the_clamps_and_turns_the_nozzle_at_the_aiming_point()
    {
        using var w = new WaterWorld();
        var r = Make(w);
        // Each move follows a step because its distance depends on the length of the last frame: 6
        // units per second, so 0.1 sideways in 1/60 s. The finger's y drives the player's z.
        for (int i = 0; i < 200; i++) { w.Step(1); r.Tank.TouchMove(new Vector3(1, 1, 0)); }
        Assert.True(r.Tank.isTouchedDown); // a move without a down starts the spray
        Assert.Equal(4.5f, r.Player.Transform.Position.X);
        Assert.Equal(2f, r.Player.Transform.Position.Z);
        Assert.Equal(4.5f, r.Target.Position.X);

        // Bring the player to x = 2.25, z = 0: the aiming point reaches 4.5 there.
        r.Player.Transform.Position = new Vector3(2.25f - 0.1f, 0, 0);
        w.Step(1, 0.1f / 6f);
        r.Tank.TouchMove(new Vector3(1, 0, 0));
        Assert.Equal(2.25f, r.Player.Transform.Position.X, 4);
        Assert.Equal(4.5f, r.Target.Position.X, 4);
        // The aiming point lies 4.5 − 2.25 = 2.25 to the right of the player and 5 ahead.
        float expected = MathF.Atan2(2.25f, 5f) * MathUtil.Rad2Deg; // 24.2°
        // Turning the forward axis by the head's rotation gives the direction of the nozzle, which
        // is compared instead of the quaternion itself.
        var nozzle = Vector3.Transform(Vector3.UnitZ, r.Head.LocalRotation);
        Assert.Equal(expected, MathF.Atan2(nozzle.X, nozzle.Z) * MathUtil.Rad2Deg, 2);

        for (int i = 0; i < 300; i++) { w.Step(1); r.Tank.TouchMove(new Vector3(-1, -1, 0)); }
        Assert.Equal(-4.5f, r.Player.Transform.Position.X);
        Assert.Equal(-2f, r.Player.Transform.Position.Z);
        Assert.Equal(-4.5f, r.Target.Position.X);
        nozzle = Vector3.Transform(Vector3.UnitZ, r.Head.LocalRotation);
        Assert.Equal(0f, nozzle.X, 4); // at the edge the aiming point is straight ahead

        // Starts 0.1 short again, so the move ends at x = −1. The aiming point is then 1 to the
        // left and 5 ahead, and a left turn wraps to 360 − 11.3 = 348.7°.
        r.Player.Transform.Position = new Vector3(-1f + 0.1f, 0, 0);
        r.Tank.TouchMove(new Vector3(-1, 0, 0));
        nozzle = Vector3.Transform(Vector3.UnitZ, r.Head.LocalRotation);
        Assert.Equal(360f - MathF.Atan2(1f, 5f) * MathUtil.Rad2Deg, MathUtil.Wrap360(MathF.Atan2(nozzle.X, nozzle.Z) * MathUtil.Rad2Deg), 2);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(5f, 5f, 45f)]
    [InlineData(-5f, 5f, 315f)]
    [InlineData(1f, -1f, 135f)]
    [InlineData(-1f, -1f, 225f)]
    public void Aim_angle_is_measured_from_forward_towards_the_right(float dx, float dz, float degrees)
    {
        // The player stands off the origin and the target is 3 higher, so the rows pass only if
        // the angle uses the horizontal offset alone.
        var player = new Vector3(1, 0.5f, 2);
        Assert.Equal(degrees, PlayerWaterScript.AimAngle(player, player + new Vector3(dx, 3f, dz)), 3);
    }

    [Fact]
    public void Water_colour_resource_has_a_valid_set_for_every_skin()
    {
        var text = File.ReadAllText(Path.Combine(WaterPaths.Content, "water_color_json.json"));
        var sets = PlayerWaterScript.ParseColors(text, "water_color_json.json");
        Assert.True(sets.data.Length >= 9, "one set per skin");
        // Cuts one digit from a colour. The content must hold this colour, or Replace would change
        // nothing and no exception would come.
        var bad = text.Replace("\"2FA8FF\"", "\"2FA8F\"");
        var e = Assert.Throws<ContentException>(() => PlayerWaterScript.ParseColors(bad, "water_color_json.json"));
        Assert.Contains("$.data[0].waterColorL", e.Message);
    }
}

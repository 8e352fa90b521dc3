/*
 * Checks the feedback components one at a time in a small WaterWorld, without levels or screens.
 * Each test builds by hand the objects a component needs, steps once so it can start, triggers it,
 * and samples scale, colour or particles after a fixed number of steps. A step is 1/60 s, so 6
 * steps are 0.1 s, and the step counts are tied to the effects' durations. Changing a duration in
 * a component means working out the matching counts here again.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>What the world shows at the run's moments: a door giving way, a gauge nearing full, the octopus moving.</summary>
public class FeedbackTests
{
    /// <summary>
    /// The low green leaves room for the flash, which the test recognises by green rising more than
    /// 0.2.
    /// </summary>
    private static readonly Color Red = new(0.9f, 0.25f, 0.3f, 1f);

    /// <summary>A machine of the given kind with a panel and, below it, the flourish (as the door pieces have it).</summary>
    private static (DoorFeedback Feedback, ParticleSystem Burst, Transform Panel, Behaviour Machine) Door(WaterWorld w, string kind)
    {
        var root = w.Make("Door");
        var panel = w.Make("Model", parent: root);
        // The uneven scale shows whether the pop returns to the panel's own size and not to (1, 1,
        // 1).
        panel.Transform.LocalScale = new Vector3(10, 2, 0.5f);
        panel.AddComponent<MeshRenderer>().material.color = Red;
        var shine = w.Make("Shine", parent: panel);
        shine.Transform.LocalPosition = new Vector3(-0.5f, 0, -0.52f);
        // Hidden at the start, so that seeing it active later proves the feedback switched it on.
        shine.SetActive(false);
        var below = w.Make("OpenBurst", parent: root);
        var burst = below.AddComponent<ParticleSystem>();
        // With no emission of its own and no play on awake, any particle counted later comes from
        // the feedback's burst.
        burst.playOnAwake = false; burst.emissionRate = 0; burst.maxParticles = 80; burst.startLifetime = 0.75f;
        var f = below.AddComponent<DoorFeedback>();
        f.burst = burst;
        f.pop = new[] { panel.Transform };
        f.shine = new[] { shine.Transform };
        // "rise" makes the trigger door; any other kind makes the following gate, which has two
        // leaves.
        Behaviour machine = kind == "rise"
            ? root.AddComponent<ObstacleMachine2>()
            : root.AddComponent<ObstacleMachine5_1>();
        // The leaves are assigned before the first step, so no frame of the machine runs without
        // them.
        if (machine is ObstacleMachine2 m2) m2.doorTrans = w.Make("Leaf", parent: root).Transform;
        if (machine is ObstacleMachine5_1 m5) { m5.doorTrans = w.Make("LeafR", parent: root).Transform; m5.doorTrans2 = w.Make("LeafL", parent: root).Transform; }
        w.Step(1);
        return (f, burst, panel.Transform, machine);
    }

    [Theory]
    [InlineData("rise", 1f)]   // a trigger door: its gauge's "MachineStart"
    [InlineData("gate", 1f)]   // a following gate reaching full
    [InlineData("gate", 0.6f)] // a gate part open: nothing yet
    public void A_door_bursts_and_pops_once_when_it_gives_way(string kind, float level)
    {
        using var w = new WaterWorld();
        var (f, burst, panel, machine) = Door(w, kind);
        bool opens = level >= 1f;
        // The two machines listen to different messages. Both branches of the last choice share
        // one type, so the 1 for "rise" is sent as the float 1, not as an int.
        void Fill() => machine.SendMessageUpwards(kind == "rise" ? "MachineStart" : "MachineUpdate", kind == "rise" ? 1 : level);
        Fill();
        w.Step(6); // 0.1 s: the pop is at its widest
        Assert.Equal(opens ? f.burstCount : 0, burst.ParticleCount);
        var colour = panel.GetComponent<MeshRenderer>()!.material.color;
        var shine = panel.Find("Shine")!;
        if (opens)
        {
            // More than 8 percent wider than its resting 10.
            Assert.True(panel.LocalScale.X > 10.8f, $"no pop: {panel.LocalScale}");
            Assert.True(colour.g > Red.g + 0.2f, $"no flash: {colour}");
            Assert.True(shine.SceneObject.ActiveSelf, "no shine");
            Assert.InRange(shine.LocalPosition.X, -0.3f, 0.3f); // sweeping across the panel, part way at 0.1 s of 0.35
        }
        else
        {
            Assert.Equal(10f, panel.LocalScale.X);
            Assert.Equal(Red, colour);
            Assert.False(shine.SceneObject.ActiveSelf);
        }
        // 6 + 40 steps are about 0.77 s, just over the particles' 0.75 s lifetime. The count must
        // be back at zero before the second Fill, or old particles would look like a second burst.
        w.Step(40); // the burst has played out
        Assert.Equal(new Vector3(10, 2, 0.5f), panel.LocalScale); // back to its own size
        Assert.Equal(Red, panel.GetComponent<MeshRenderer>()!.material.color); // and its own colour
        Assert.False(shine.SceneObject.ActiveSelf); // the shine has swept past and hides again
        Fill();
        w.Step(1);
        Assert.Equal(0, burst.ParticleCount); // once per door
    }

    [Fact]
    public void A_gauge_glows_and_beats_as_it_nears_full_and_stays_bright_when_full()
    {
        using var w = new WaterWorld();
        var o = w.Make("Liquid");
        var liquid = o.AddComponent<Liquid>();
        var baseColour = new Color(0.12f, 0.61f, 1f, 1f);
        liquid.LiquidMat = new Material("liquid") { color = baseColour };
        w.Step(1);
        // Well below full, the gauge must keep exactly its own colour and size.
        liquid.SetHeight(0.3f);
        w.Step(10);
        Assert.Equal(baseColour, liquid.LiquidMat.color);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);

        liquid.SetHeight(0.95f);
        // Brightest and dimmest start at the opposite ends, so the first sample replaces both. Red
        // is the channel to watch: it rests at 0.12 and can rise, while blue is already at 1.
        float brightest = 0f, dimmest = 1f, biggest = 1f;
        for (int i = 0; i < 40; i++)
        {
            w.Step(1);
            brightest = MathF.Max(brightest, liquid.LiquidMat.color.r);
            dimmest = MathF.Min(dimmest, liquid.LiquidMat.color.r);
            biggest = MathF.Max(biggest, o.Transform.LocalScale.X);
        }
        Assert.True(brightest > baseColour.r + 0.3f, $"no glow: red at most {brightest}");
        Assert.True(brightest - dimmest > 0.15f, "it does not beat");
        Assert.True(biggest > 1.03f, "it does not pulse");

        liquid.SetHeight(1f);
        // A few steps let the glow settle. The two colours are then taken 7 steps apart, so a beat
        // still running would make them differ.
        w.Step(5);
        var full = liquid.LiquidMat.color;
        w.Step(7);
        Assert.Equal(full, liquid.LiquidMat.color); // full: steady
        Assert.True(full.r > baseColour.r + 0.3f);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
    }

    [Fact]
    public void The_octopus_stretches_along_its_slide_and_settles_when_it_stops()
    {
        using var w = new WaterWorld();
        var player = w.Make("Player");
        var model = w.Make("OctopusModel", parent: player);
        var s = model.AddComponent<SquashStretch>();
        s.mover = player.Transform;
        w.Step(1);
        // 0.1 units a step is 6 units a second. The parent moves while the model's local position
        // stays the same, so the stretch has to come from the mover.
        for (int i = 0; i < 20; i++) { player.Transform.Position += new Vector3(6f / 60f, 0, 0); w.Step(1); }
        var moving = model.Transform.LocalScale;
        Assert.True(moving.X > 1.12f && moving.Y < 0.93f, $"sliding: {moving}");
        Assert.Equal(1f, moving.Z, 3);
        w.Step(60);
        var still = model.Transform.LocalScale;
        Assert.Equal(1f, still.X, 2);
        Assert.Equal(1f, still.Y, 2);
    }

    [Fact]
    public void The_nozzle_drips_for_a_moment_after_the_finger_lifts()
    {
        using var w = new WaterWorld();
        var nozzle = w.Make("Stream", new Vector3(0, 2.15f, 0.8f));
        var stream = nozzle.AddComponent<ParticleSystem>();
        // The stream emits no particles here, so playing and stopping it is all the drip has to go
        // by.
        stream.playOnAwake = false; stream.emissionRate = 0;
        var drip = w.Make("Drip").AddComponent<ParticleSystem>();
        drip.playOnAwake = false; drip.emissionRate = 0; drip.startLifetime = 0.75f; drip.gravityModifier = 1f; drip.startSpeed = 1.6f; drip.shapeRadius = 0.02f;
        var d = w.Make("Rig").AddComponent<NozzleDrip>();
        d.stream = stream; d.drip = drip;
        w.Step(10);
        stream.Play();
        w.Step(30);
        // Covers the 10 idle steps before Play as well as the 30 while spraying.
        Assert.Equal(0, d.Drops); // no drip while it sprays
        stream.Stop();
        w.Step(1);
        Assert.Equal(1, drip.ParticleCount);
        // The drop must start at the nozzle and not at the rig, which is at another place. The
        // tolerance allows for the emitter's radius and one step of falling.
        Assert.Equal(new Vector3(0, 2.15f, 0.8f), drip.LiveParticles[0].Position, new Vector3EqualityWithin(0.15f));
        w.StepSeconds(1.5f);
        // The first drop falls at once and six more follow by 0.84 s, which makes 7; the range
        // allows one either way for frame rounding.
        Assert.InRange(d.Drops, 6, 8); // one every 0.14 s for 0.9 s
        int drops = d.Drops;
        w.StepSeconds(1f);
        Assert.Equal(drops, d.Drops); // then it stops
    }

    /// <summary>
    /// Lets Assert.Equal accept positions within a distance. The hash is constant because values
    /// that count as equal must share one, and nearness can't be hashed.
    /// </summary>
    private sealed class Vector3EqualityWithin(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}

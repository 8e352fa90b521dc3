/*
 * Fires straight jets at boxes and checks which reaction a hit causes: a gauge fills, a moving
 * obstacle is told to stop, and a loose body is pushed, glows, tumbles and throws beads or sparks.
 * Stream and Box build the scene, and small probe components record the calls that the water makes
 * on its targets. Tests with a jet play it and step long enough for the particles to arrive before
 * they check. The knock sparks and the push formula are tested without a jet, by calling
 * KnockFeedback.Struck and WaterParticleScript.PushForce directly.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>What water particles do to what they strike: gauges, moving obstacles and loose bodies.</summary>
public class WaterParticleHitTests
{
    /// <summary>
    /// With no cone angle, radius or gravity the particles follow one straight line along the yaw,
    /// so a test can aim exactly and predict arrival from 15 units a second. They reach 15 × 1.5 =
    /// 22.5 units, and the cap of 500 exceeds the 200 × 1.5 = 300 that can be alive at once.
    /// </summary>
    private static ParticleSystem Stream(WaterWorld w, Vector3 at, float yawDegrees)
    {
        var o = w.Make("Stream", at);
        o.Transform.Rotation = MathUtil.FromEuler(0, yawDegrees, 0);
        var ps = o.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.emissionRate = 200;
        ps.maxParticles = 500;
        ps.startLifetime = 1.5f;
        ps.startSpeed = 15;
        ps.startSize = 0.2f;
        ps.gravityModifier = 0;
        ps.shapeAngle = 0;
        ps.shapeRadius = 0;
        ps.collisionEnabled = true;
        // All bits of −1 are set, so the water collides with each layer; a target's reaction is
        // then decided after the hit, not by this mask.
        ps.collidesWith = -1;
        ps.killOnCollision = true;
        ps.sendCollisionMessages = true;
        o.AddComponent<WaterParticleScript>();
        return ps;
    }

    /// <summary>
    /// Stands in for a gauge to record how often it is filled and the rate passed last.
    /// </summary>
    private sealed class FillProbe : BaseWaterPointer
    {
        public int Calls;
        public float Speed;
        public override void UpdateWater(float speed) { Calls++; Speed = speed; }
    }

    private sealed class HitCounter : Behaviour
    {
        public int Hits;
        protected override void OnParticleCollision(SceneObject other) => Hits++;
    }

    /// <summary>
    /// The override counts the call and does not pass it on to the base, so the component stays
    /// enabled and can be told to stop again.
    /// </summary>
    private sealed class StopProbe : BaseObstacleMove
    {
        public int Stops;
        public override void StopAction() => Stops++;
    }

    private static SceneObject Box(WaterWorld w, string name, Vector3 at, int layer = 0, bool body = false, float mass = 1f)
    {
        var o = w.Make(name, at);
        o.Layer = layer;
        o.AddComponent<BoxCollider>().size = new Vector3(1.5f, 1.5f, 1.5f);
        if (body)
        {
            var rb = o.AddComponent<Rigidbody>();
            rb.mass = mass;
            // Without gravity, any velocity found on the body comes from the water.
            rb.useGravity = false;
        }
        return o;
    }

    [Fact]
    public void A_gauge_on_layer_13_is_only_filled()
    {
        using var w = new WaterWorld();
        // The object has a body, layer 13 and an obstacle component, which would get it pushed and
        // stopped; the WaterPointer tag must take precedence over all three.
        var gaugeObj = Box(w, "Gauge", new Vector3(0, 0, 6), layer: 13, body: true);
        gaugeObj.Tag = "WaterPointer";
        var gauge = gaugeObj.AddComponent<WaterPointerWheel>();
        var stop = gaugeObj.AddComponent<StopProbe>();
        var ps = Stream(w, Vector3.Zero, 0);
        w.Step(1);
        ps.Play();
        w.StepSeconds(1f);
        Assert.True(gauge.waterValue > 0.5f, $"filled to {gauge.waterValue}");
        Assert.Equal(0, stop.Stops);
        Assert.Equal(Vector3.Zero, gaugeObj.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void A_target_is_filled_once_per_frame_at_twice_the_refill_rate()
    {
        using var w = new WaterWorld();
        w.Prefs.SetInt("PREF_WATER_RECOVER_LEVEL", 3); // refill 3.5, fill rate 7
        var gaugeObj = Box(w, "Gauge", new Vector3(0, 0, 3));
        gaugeObj.Tag = "WaterPointer";
        var probe = gaugeObj.AddComponent<FillProbe>();
        var ps = Stream(w, Vector3.Zero, 0);
        w.Step(1);
        ps.Play();
        w.StepSeconds(0.5f); // the first particles need about 0.15 s to get there
        int a = probe.Calls;
        w.Step(30);
        // At 200 particles a second about three arrive per frame, yet the gauge must be filled
        // once in each of the 30 frames.
        Assert.Equal(30, probe.Calls - a);
        Assert.Equal(7f, probe.Speed);
    }

    [Fact]
    public void A_moving_obstacle_is_stopped_with_or_without_a_body_and_a_body_is_pushed()
    {
        using var w = new WaterWorld();
        var withBody = Box(w, "Mover", new Vector3(-3, 0, 6), layer: 13, body: true);
        var stopA = withBody.AddComponent<StopProbe>();
        var noBody = Box(w, "Spinner", new Vector3(3, 0, 6), layer: 13);
        var stopB = noBody.AddComponent<StopProbe>();
        // Yaw is measured from +z towards +x, hence Atan2 with x first; for (−3, 6) it gives about
        // −27 degrees.
        var left = Stream(w, Vector3.Zero, MathUtil.Rad2Deg * MathF.Atan2(-3, 6));
        var right = Stream(w, Vector3.Zero, MathUtil.Rad2Deg * MathF.Atan2(3, 6));
        w.Step(1);
        left.Play();
        right.Play();
        // The targets are about 6.7 units away, a flight of at most 0.45 s, so the rest of the 0.6
        // s is time under water.
        w.StepSeconds(0.6f);
        Assert.True(stopA.Stops > 0);
        Assert.True(stopB.Stops > 0);
        var v = withBody.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(v.X < -0.5f, $"pushed sideways, velocity {v}");
        Assert.True(v.Z > 0f, $"pushed away, velocity {v}");
    }

    [Fact]
    public void Sideways_pushes_count_four_times_as_much_as_forward_ones()
    {
        using var w = new WaterWorld();
        // The large mass keeps the crate slow, so it stays in the jet while the hits add up.
        var crate = Box(w, "Crate", new Vector3(6, 0, 6), body: true, mass: 50f);
        var probe = crate.AddComponent<HitCounter>();
        // At 45 degrees the particles have equal x and z speed, so any difference between the
        // crate's two velocities comes from the push weights alone.
        var ps = Stream(w, Vector3.Zero, 45f);
        w.Step(1);
        ps.Play();
        w.StepSeconds(0.8f); // the stream needs half a second to reach it
        Assert.True(probe.Hits > 0, $"hits {probe.Hits}, particles {ps.ParticleCount}, first at {(ps.ParticleCount > 0 ? ps.LiveParticles[0].Position : default)}");
        var v = crate.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(v.X > 0f && v.Z > 0f, $"velocity {v}");
        Assert.Equal(4f, v.X / v.Z, 1); // equal x and z particle velocity, weights 2 and 0.5
    }

    [Fact]
    public void A_struck_body_glows_tumbles_and_fades_back_to_its_own_colour()
    {
        using var w = new WaterWorld();
        var crate = Box(w, "Crate", new Vector3(6, 0, 6), body: true, mass: 50f);
        var mesh = crate.AddComponent<MeshRenderer>();
        mesh.material.color = new Color(0.8f, 0.4f, 0.1f, 1f);
        var wall = Box(w, "Wall", new Vector3(-6, 0, 6));
        wall.AddComponent<Rigidbody>().isKinematic = true;
        var ps = Stream(w, Vector3.Zero, 45f);
        var left = Stream(w, Vector3.Zero, -45f);
        w.Step(1);
        ps.Play();
        left.Play();
        w.StepSeconds(0.8f);

        var fx = crate.GetComponent<KnockFeedback>();
        Assert.NotNull(fx);
        Assert.True(fx!.Glow > 0f, $"glow {fx.Glow}");
        // The crate's own green is 0.4, so a value above 0.45 shows that the glow has brightened
        // the material.
        Assert.True(mesh.material.color.g > 0.45f, $"colour while struck {mesh.material.color}");
        Assert.True(crate.GetComponent<Rigidbody>()!.AngularVelocity.LengthSquared() > 0.01f, "no tumble");
        Assert.Null(wall.GetComponent<KnockFeedback>()); // a fixed piece neither glows nor tumbles

        ps.Stop();
        left.Stop();
        // Water already in flight can still strike for about half a second after the stop; the
        // rest of the 1.2 s is for the fade. The colour must then equal the original exactly,
        // without a trace of the glow.
        w.StepSeconds(1.2f);
        Assert.Equal(0f, fx.Glow);
        Assert.Equal(new Color(0.8f, 0.4f, 0.1f, 1f), mesh.material.color);
    }

    [Fact]
    public void A_knocked_body_throws_beads_where_struck_pops_its_model_and_sheds_beads_as_it_flies()
    {
        using var w = new WaterWorld();
        var crate = Box(w, "Crate", new Vector3(6, 0, 6), body: true, mass: 1f);
        var model = w.Make("Model", new Vector3(6, 0, 6), parent: crate);
        model.AddComponent<MeshRenderer>().material.color = new Color(0.9f, 0.2f, 0.2f, 1f);
        var shadow = w.Make("Shadow", new Vector3(6, 0, 6), parent: crate);
        var shadowMesh = shadow.AddComponent<MeshRenderer>();
        shadowMesh.material.color = new Color(0f, 0f, 0f, 0.3f);
        // The BlobShadow component sets this mesh apart from the model, although both are children
        // of the struck crate.
        shadow.AddComponent<BlobShadow>();
        var ps = Stream(w, Vector3.Zero, 45f);
        var splash = w.Make("Splash").AddComponent<ParticleSystem>();
        splash.Stop(); // bursts only
        splash.maxParticles = 600;
        splash.startLifetime = 0.5f;
        splash.startSpeed = 3f;
        ps.subEmitterOnCollision = splash;
        ps.subEmitterBurst = 0; // only the knock throws beads here
        w.Step(1);
        ps.Play();
        int firstHit = -1, beadsAtFirstHit = 0;
        float biggest = 1f;
        // The jet needs about half a second, some 30 frames, to reach the crate, so 40 frames
        // include the first hit and a few after it.
        for (int f = 0; f < 40; f++)
        {
            w.Step(1);
            var fx = crate.GetComponent<KnockFeedback>();
            if (fx == null || fx.Glow <= 0f) continue;
            // The beads are counted in the first frame that shows a glow, before later knocks can
            // add to them or their 0.5 s life runs out; the count can then be compared with a
            // single burst.
            if (firstHit < 0) { firstHit = f; beadsAtFirstHit = splash.ParticleCount; }
            biggest = MathF.Max(biggest, fx.Pop);
        }
        ps.Stop();
        Assert.True(firstHit >= 0, "the crate was never struck");
        Assert.Equal(crate.GetComponent<KnockFeedback>()!.burstCount, beadsAtFirstHit); // thrown off where the jet struck
        Assert.InRange(biggest, 1.15f, 1.35f); // the model swelled
        Assert.Equal(new Color(0f, 0f, 0f, 0.3f), shadowMesh.material.color); // its shadow never glows

        // Pushed hard, it flies: while fast it keeps shedding beads; once the pops are over the model is its own size.
        crate.GetComponent<Rigidbody>()!.Velocity = new Vector3(6f, 0f, 0f);
        var knock = crate.GetComponent<KnockFeedback>()!;
        w.StepSeconds(0.3f);
        Assert.True(splash.ParticleCount > 0, "no trail");
        Assert.Equal(1f, knock.Pop, 4);
        Assert.Equal(Vector3.One, model.Transform.LocalScale);
        // Drops that live 1.5 s and beads that live 0.5 s are gone after 2 s, which leaves half a
        // second to spare.
        w.StepSeconds(2.5f); // long after the last hit (the stream's last drops live 1.5 s): no more beads
        Assert.Equal(0, splash.ParticleCount);
    }

    /// <summary>
    /// A crate in a level struck at the given frames (pushed along +x, struck on its face); the spark
    /// system's particle count after each frame, and the world's next random number at the end.
    /// </summary>
    private static (int[] Sparks, float NextRandom, Vector3 CratePosition, int StarCount) Knocks(bool prepared, params int[] hitFrames)
    {
        using var w = new WaterWorld();
        var level = w.Make("Level");
        var crate = Box(w, "Crate", new Vector3(6, 0, 6), body: true, mass: 1f);
        crate.Transform.SetParent(level.Transform, true);
        w.Make("Model", new Vector3(6, 0, 6), parent: crate).AddComponent<MeshRenderer>();
        // PrepareBodies is what provides the KnockStars system under the level. Without it stars
        // is null and the spark counts stay 0, while the knocks themselves go on as usual.
        if (prepared) KnockFeedback.PrepareBodies(level);
        var stars = level.Transform.Find("KnockStars")?.SceneObject.GetComponent<ParticleSystem>();
        var body = crate.GetComponent<Rigidbody>()!;
        w.Step(1);
        // The run ends 30 frames after the last hit, so hitFrames must be in ascending order: 0,
        // 24, 120 gives 150 frames.
        var sparks = new int[hitFrames.Length == 0 ? 0 : hitFrames[^1] + 30];
        for (int f = 0; f < sparks.Length; f++)
        {
            // The knock comes before the step, so sparks[f] already includes what a hit at frame f
            // threw off.
            if (Array.IndexOf(hitFrames, f) >= 0) KnockFeedback.Struck(body, new Vector3(3f, 0f, 0f), null, crate.Transform.Position - Vector3.UnitX * 0.5f);
            w.Step(1);
            sparks[f] = stars?.ParticleCount ?? 0;
        }
        // Drawing one number here exposes the state of the world's generator: an extra draw during
        // the run would change it. The crate must have its KnockFeedback by now for starCount to
        // be read.
        return (sparks, w.World.Random.Value, crate.Transform.Position, crate.GetComponent<KnockFeedback>()!.starCount);
    }

    [Fact]
    public void A_fresh_knock_bursts_one_star_of_sparks_a_knock_while_tumbling_does_not()
    {
        // Struck at 0, again 0.4 s later while it still tumbles (a held stream), then long after it settled.
        var (sparks, _, _, starCount) = Knocks(true, 0, 24, 120);
        Assert.Equal(starCount, sparks[0]);
        // Frame 23 is the last before the second hit, so it shows the first star fading and gives
        // the level that the second hit must not exceed.
        Assert.True(sparks[23] < starCount, "the sparks do not fade");
        Assert.True(sparks[24] <= sparks[23], "a knock while it tumbles burst a star again");
        Assert.Equal(0, sparks[119]); // short-lived
        Assert.Equal(starCount, sparks[120]); // a fresh knock again
    }

    [Fact]
    public void The_sparks_leave_the_worlds_random_sequence_and_the_crates_flight_as_they_were()
    {
        // The two runs differ in the prepared flag alone, so sparks that drew from the world's
        // generator or touched the crate would break the exact equalities.
        var with = Knocks(true, 0, 24, 120);
        var without = Knocks(false, 0, 24, 120);
        Assert.Equal(without.NextRandom, with.NextRandom);
        Assert.Equal(without.CratePosition, with.CratePosition);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1f)]
    [InlineData(3, 1.1f)]
    [InlineData(5, 1.1f)]
    [InlineData(6, 1.2f)]
    [InlineData(8, 1.2f)]
    [InlineData(30, 2f)]
    public void Later_levels_push_less(int level, float divisor)
    {
        // The weights are 2 for x and 0.5 for y and z, so 100 becomes 200 and 50 before the factor
        // of 2.5. The rows fit a divisor that grows by 0.1 for every three full levels: 5 gives
        // 1.1, 6 gives 1.2 and 30 gives 2. A mass of 10 keeps the clamp out of reach.
        var f = WaterParticleScript.PushForce(new Vector3(100, 100, 100), 10f, 2.5f, level);
        Assert.Equal(200f * 2.5f / divisor, f.X, 2);
        Assert.Equal(50f * 2.5f / divisor, f.Y, 2);
        Assert.Equal(50f * 2.5f / divisor, f.Z, 2);
    }

    [Theory]
    [InlineData(5000f, 0f, 0f, 1f, 2000f, 0f, 0f)]
    [InlineData(-5000f, 2000f, -2000f, 1f, -2000f, 500f, -500f)]
    [InlineData(-5000f, 2000f, -2000f, 3f, -6000f, 1000f, -1000f)]
    public void Pushes_are_clamped_by_mass(float x, float y, float z, float mass, float ex, float ey, float ez)
    {
        // The limits grow with mass: 2000 per unit for x and 500 for y and z. In the last row x is
        // weighted to −10000 and cut to −6000, while y becomes 1000, below its limit of 1500, and
        // passes unchanged.
        var f = WaterParticleScript.PushForce(new Vector3(x, y, z), mass, 1f, 1);
        Assert.Equal(new Vector3(ex, ey, ez), f);
    }
}

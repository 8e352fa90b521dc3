/*
 * Tests the particle system by running a world at 60 frames a second and comparing counts,
 * positions, colours and hits with values worked out by hand. Emitter builds a silent source
 * without spread, so a test switches on just what it measures; Wall builds a thin box to hit and
 * Run moves time on. HitRecorder sits on the emitter or on the struck object and notes each
 * collision message. A world has to exist before any object is built, and tests with colliders run
 * one frame before emitting so that physics knows them.
 */
using System.Numerics;

namespace Drenchfall.Engine.Tests.Particles;

/// <summary>Records particle hits: the objects reported, the records fetched and the bytes the fetch allocated.</summary>
public sealed class HitRecorder : Behaviour
{
    /// <summary>
    /// Set on the emitter's recorder so that it fetches the hit records; left null on a struck
    /// object, which then just notes who hit it.
    /// </summary>
    public ParticleSystem? system;
    public readonly List<(int Frame, string Other, int Records)> Calls = new();
    public readonly List<ParticleCollisionEvent> Events = new(64);
    public long FetchBytes;

    protected internal override void OnParticleCollision(SceneObject other)
    {
        // Stays -1 when no fetch was made, which sets it apart from a fetch that found no records.
        int n = -1;
        if (system != null)
        {
            // Measures the fetch alone; Calls.Add stays outside because its list may grow and
            // would spoil the count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            n = system.GetCollisionEvents(other, Events);
            FetchBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Calls.Add((Time.frameCount, other.Name, n));
    }
}

public class ParticleTests
{
    /// <summary>
    /// Rethrowing makes a fault inside a component, a failed callback for instance, fail the test.
    /// </summary>
    private static GameWorld NewWorld() => new() { RethrowExceptions = true };

    /// <summary>
    /// With no cone angle and no radius, particles start at the position and fly straight along +z,
    /// so distance is speed times time. They live 2 s, or 120 frames, and appear only through Emit,
    /// EmitAt or after Play.
    /// </summary>
    private static ParticleSystem Emitter(string name, Vector3 position, float speed = 20f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var ps = o.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.emitting = false;
        ps.shapeAngle = 0f;
        ps.shapeRadius = 0f;
        ps.startSpeed = speed;
        ps.startLifetime = 2f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        return ps;
    }

    private static SceneObject Wall(string name, Vector3 position, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        // The box is 0.2 thick, so its near face lies 0.1 before the given z: a wall at z = 1 is
        // struck at 0.9.
        o.AddComponent<BoxCollider>().size = new Vector3(4, 4, 0.2f);
        return o;
    }

    private static void Run(GameWorld w, int frames)
    {
        for (int i = 0; i < frames; i++) w.Frame(1f / 60f);
    }

    /// <summary>
    /// Times before the first key or after the last take that key's value. At 0.25, halfway from
    /// red at 0 to green at 0.5, the result is (0.5, 0.5, 0); 0.65 lies between two green keys and
    /// stays green; 0.9 is halfway from green at 0.8 to white at 1, giving (0.5, 1, 0.5).
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f, 1f)]
    [InlineData(0.65f, 0f, 1f, 0f, 1f)]
    [InlineData(0.9f, 0.5f, 1f, 0.5f, 1f)]
    [InlineData(2f, 1f, 1f, 1f, 1f)]
    public void StreamGradientBlendsColourKeysAndClamps(float t, float r, float g, float b, float a)
    {
        var red = new Color(1, 0, 0);
        var green = new Color(0, 1, 0);
        var gradient = new Gradient(
            new[] { new GradientColorKey(red, 0f), new GradientColorKey(green, 0.5f), new GradientColorKey(green, 0.8f), new GradientColorKey(Color.White, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.5f), new GradientAlphaKey(1f, 0.8f), new GradientAlphaKey(1f, 1f) });
        var c = gradient.Evaluate(t);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(a, c.a, 4);
    }

    [Fact]
    public void AlphaKeysBlendApartFromColourKeys()
    {
        var gradient = new Gradient();
        // Keys out of order are sorted.
        gradient.SetKeys(new[] { new GradientColorKey(Color.Black, 1f), new GradientColorKey(Color.White, 0f) },
            new[] { new GradientAlphaKey(0f, 0.2f), new GradientAlphaKey(1f, 0.6f) });
        // Once sorted, colour runs from white at 0 to black at 1, so red is 1 - 0.4 = 0.6. Alpha
        // has its own keys: (0.4 - 0.2) / (0.6 - 0.2) = 0.5.
        var c = gradient.Evaluate(0.4f);
        Assert.Equal(0.6f, c.r, 4);
        Assert.Equal(0.5f, c.a, 4);
        // Outside the alpha keys at 0.2 and 0.6 the nearest one holds, even though the colour keys
        // reach to 0 and 1.
        Assert.Equal(0f, gradient.Evaluate(0f).a, 4);
        Assert.Equal(1f, gradient.Evaluate(1f).a, 4);
    }

    [Fact]
    public void StoppingEmissionLetsParticlesInFlightLiveOut()
    {
        using var w = NewWorld();
        var ps = Emitter("Hose", Vector3.Zero, speed: 2f);
        ps.emissionRate = 120f;
        ps.startLifetime = 1f;
        ps.startColor = new Color(0, 0, 1);
        // The gradient is multiplied with the start colour: white leaves the blue as it is, and
        // alpha falls from 1 to 0 over the life, which gives the 1 - age / lifetime checked below.
        ps.colorOverLifetime = new Gradient(new[] { new GradientColorKey(Color.White, 0f) }, new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        ps.Play();
        Run(w, 30);
        int live = ps.ParticleCount;
        // 120 a second for half a second is 60; the range leaves room for how the first and last
        // frames round.
        Assert.InRange(live, 55, 61);
        ps.Stop();
        var oldest = ps.LiveParticles[0];
        // 42 frames are 0.7 s in total, still short of the one-second life of the oldest particle.
        Run(w, 12);
        Assert.Equal(live, ps.ParticleCount);   // none born, none dead yet
        foreach (var p in ps.LiveParticles)
        {
            Assert.Equal(0f, p.Color.r);
            Assert.Equal(1f, p.Color.b);
            Assert.Equal(1f - p.Age / p.Lifetime, p.Color.a, 4);
        }
        // 30 + 12 + 52 = 94 frames, four more than the 90 at which the last particle dies.
        Run(w, 52); // the last were born at 0.5 s and die at 1.5 s
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(oldest.Position.Z > 0f);
    }

    [Fact]
    public void StruckObjectIsReportedOncePerUpdateWithOneRecordPerParticle()
    {
        using var w = NewWorld();
        var ps = Emitter("Hose", Vector3.Zero);
        ps.collisionEnabled = true;
        ps.killOnCollision = true;
        var hoseRec = ps.SceneObject.AddComponent<HitRecorder>();
        hoseRec.system = ps;
        var wall = Wall("Wall", new Vector3(0, 0, 1));
        var wallRec = wall.AddComponent<HitRecorder>();
        // A second wall out of the stream's way: its name must not turn up among the reported
        // objects.
        Wall("Elsewhere", new Vector3(10, 0, 1));
        Run(w, 1); // the colliders exist
        hoseRec.Events.Capacity = 64;

        // The five leave from one point at one speed and so arrive in the same frame: a single
        // call with five records. At 20 / 60 = 0.33 per frame they cover the 0.9 to the wall in
        // the third frame, well within the five run.
        ps.Emit(5);
        Run(w, 5);
        ps.Emit(3);
        Run(w, 5);

        Assert.Equal(2, hoseRec.Calls.Count);
        Assert.Equal(("Wall", 5), (hoseRec.Calls[0].Other, hoseRec.Calls[0].Records));
        Assert.Equal(("Wall", 3), (hoseRec.Calls[1].Other, hoseRec.Calls[1].Records));
        Assert.NotEqual(hoseRec.Calls[0].Frame, hoseRec.Calls[1].Frame);
        // The wall hears of the same two hits, and each side is told the other's name.
        Assert.Equal(new[] { "Hose", "Hose" }, wallRec.Calls.ConvertAll(c => c.Other).ToArray());
        Assert.Equal(0, ps.ParticleCount); // killed on impact
        Assert.Equal(0, hoseRec.FetchBytes);

        var e = hoseRec.Events[0];
        Assert.Equal(0.9f, e.Intersection.Z, 3);
        Assert.True(e.Normal.Z < -0.99f);
        // The record holds the velocity from before the impact, although the particle was killed
        // by it.
        Assert.Equal(20f, e.Velocity.Z, 2);
        Assert.Same(wall, e.ColliderObject);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void GravityBendsTheStreamByItsModifier(float modifier)
    {
        using var w = NewWorld();
        var ps = Emitter("Hose", Vector3.Zero, speed: 5f);
        ps.gravityModifier = modifier;
        ps.Emit(1);
        Run(w, 30);
        var p = ps.LiveParticles[0];
        // Half a second of fall (stepped per frame) and of flight along +z.
        Assert.Equal(-9.81f * 0.5f * modifier, p.Velocity.Y, 2);
        // Speed changes before position in each frame, so frame k falls k * 9.81 / 3600 and thirty
        // frames add up to 30 * 31 / 2 = 465 such steps. At modifier 1 that is 1.267, not the
        // 1.226 of the smooth formula, so swapping the two updates would fail here.
        Assert.Equal(-9.81f * modifier / 3600f * (30 * 31 / 2f), p.Position.Y, 2);
        Assert.Equal(2.5f, p.Position.Z, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.6f, 0f, 1f)]
    [InlineData(0f, 0.5f, 0.25f)]
    [InlineData(0.4f, 0.3f, 2f)]
    public void SizesAndSpeedsVaryWithinTheirSpreadAndSizesFollowTheLife(float sizeSpread, float speedSpread, float endScale)
    {
        using var w = NewWorld();
        var ps = Emitter("Splash", Vector3.Zero, speed: 4f);
        ps.startSize = 0.5f;
        ps.startSizeSpread = sizeSpread;
        ps.startSpeedSpread = speedSpread;
        ps.endSizeScale = endScale;
        ps.EmitAt(Vector3.Zero, Vector3.UnitY, 40);
        float minSize = float.MaxValue, maxSize = 0f, minSpeed = float.MaxValue, maxSpeed = 0f;
        foreach (var p in ps.LiveParticles)
        {
            minSize = MathF.Min(minSize, p.Size); maxSize = MathF.Max(maxSize, p.Size);
            float v = p.Velocity.Length();
            minSpeed = MathF.Min(minSpeed, v); maxSpeed = MathF.Max(maxSpeed, v);
        }
        // Spread only takes away from the start value: a size of 0.5 with spread 0.6 lies between
        // 0.2 and 0.5, and a speed of 4 with spread 0.5 between 2 and 4.
        Assert.InRange(minSize, 0.5f * (1f - sizeSpread) - 1e-5f, 0.5f + 1e-5f);
        Assert.InRange(maxSize, 0.5f * (1f - sizeSpread) - 1e-5f, 0.5f + 1e-5f);
        Assert.InRange(minSpeed, 4f * (1f - speedSpread) - 1e-4f, 4f + 1e-4f);
        Assert.InRange(maxSpeed, 4f * (1f - speedSpread) - 1e-4f, 4f + 1e-4f);
        // forty draws spread over the range, or all alike when nothing varies
        Assert.Equal(sizeSpread > 0f, maxSize - minSize > 0.1f * sizeSpread);
        // With a spread of 0 the threshold is 0 too, so the slightest difference between particles
        // fails the test.
        Assert.Equal(speedSpread > 0f, maxSpeed - minSpeed > 0.1f * 4f * speedSpread);

        Run(w, 60); // half of the two-second life
        // The scale applies to each particle's own StartSize, which the spread has made different,
        // not to the system's setting.
        foreach (var p in ps.LiveParticles)
            Assert.Equal(p.StartSize * (1f + (endScale - 1f) * p.Age / p.Lifetime), p.Size, 5);
        // Halfway through life the scale is halfway from 1 to endScale: 0.25 gives 0.625, and 2
        // gives 1.5.
        Assert.Equal(1f + (endScale - 1f) * 0.5f, ps.LiveParticles[0].Size / ps.LiveParticles[0].StartSize, 0.01f);
    }

    [Fact]
    public void A_system_with_its_own_seed_leaves_the_worlds_random_sequence_alone_and_repeats_itself()
    {
        // Gives the world's next random number after an emission. Compared with that of an
        // untouched world of equal seed, it shows whether the system drew from the world's
        // sequence.
        uint NextAfter(int seed)
        {
            using var w = new GameWorld(5) { RethrowExceptions = true };
            var ps = Emitter("Foam", Vector3.Zero);
            // The wide cone makes the system draw random directions; with the helper's angle of 0
            // there might be nothing to draw.
            ps.shapeAngle = 80f;
            ps.randomSeed = seed;
            ps.EmitAt(Vector3.Zero, Vector3.UnitY, 3);
            return w.Random.NextUInt();
        }
        uint untouched;
        using (var w = new GameWorld(5)) untouched = w.Random.NextUInt();
        Assert.Equal(untouched, NextAfter(7));
        Assert.NotEqual(untouched, NextAfter(0)); // seeded from the world, it takes a number from it

        Vector3 FirstDirection()
        {
            using var w = NewWorld();
            var ps = Emitter("Foam", Vector3.Zero);
            // Also needed for the comparison to mean something: at an angle of 0 both directions
            // would match whatever the seed.
            ps.shapeAngle = 80f;
            ps.randomSeed = 7;
            ps.EmitAt(Vector3.Zero, Vector3.UnitY, 1);
            return ps.LiveParticles[0].Velocity;
        }
        Assert.Equal(FirstDirection(), FirstDirection());
    }

    [Fact]
    public void ParticlesStrikingAPartOfABodyReportTheBodyObject()
    {
        using var w = NewWorld();
        var ps = Emitter("Hose", Vector3.Zero);
        ps.collisionEnabled = true;
        ps.killOnCollision = true;
        var hoseRec = ps.SceneObject.AddComponent<HitRecorder>();
        hoseRec.system = ps;
        var cart = new SceneObject("Cart");
        cart.Transform.Position = new Vector3(0, 0, 3);
        var rb = cart.AddComponent<Rigidbody>();
        // Without this the cart would fall while the particles are on their way.
        rb.useGravity = false;
        var panel = Wall("Panel", new Vector3(0, 0, 3));
        // Keeping the world position leaves the panel at z = 3; only its parent changes, which
        // makes its collider a part of the cart's body.
        panel.Transform.SetParent(cart.Transform, true);
        Run(w, 1);

        ps.Emit(4);
        Run(w, 12); // 20 m/s: at the panel in the ninth frame

        Assert.Equal(("Cart", 4), (hoseRec.Calls[0].Other, hoseRec.Calls[0].Records));
        Assert.Single(hoseRec.Calls);
        // The message names the body's object, while the record still tells which collider was
        // struck.
        Assert.Same(panel.GetComponent<BoxCollider>(), hoseRec.Events[0].Collider);
        Assert.Equal(0, ps.GetCollisionEvents(panel, hoseRec.Events)); // filed under the body's object, not the part's
    }

    [Fact]
    public void ParticlesBounceOffChosenLayersAndPassOthersWithASplash()
    {
        using var w = NewWorld();
        var ps = Emitter("Hose", Vector3.Zero, speed: 10f);
        ps.collisionEnabled = true;
        // A mask with the bit of layer 8 alone: Stone is struck, and Glass on layer 3 is flown
        // through although it stands nearer.
        ps.collidesWith = 1 << 8;
        ps.bounce = 0.5f;
        var splashObject = new SceneObject("Splash");
        splashObject.Transform.SetParent(ps.Transform, false);
        var splash = splashObject.AddComponent<ParticleSystem>();
        splash.Stop(); // it played on awake
        // Long life and low speed keep the splash particles countable and close to the point of
        // impact until the asserts.
        splash.startLifetime = 5f;
        splash.startSpeed = 0.1f;
        splash.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.subEmitterOnCollision = splash;
        ps.subEmitterBurst = 4;
        Wall("Glass", new Vector3(0, 0, 1), layer: 3);
        Wall("Stone", new Vector3(0, 0, 2), layer: 8);
        Run(w, 1);

        ps.Emit(2);
        // At 10 / 60 per frame the stone's face at 1.9 is reached in the twelfth frame, so the
        // bounce happens in the last frame run.
        Run(w, 12);

        Assert.Equal(2, ps.ParticleCount);
        foreach (var p in ps.LiveParticles)
        {
            Assert.Equal(-5f, p.Velocity.Z, 2);  // half the speed back
            Assert.InRange(p.Position.Z, -2f, 1.9f);
        }
        // Two impacts with a burst of 4 each.
        Assert.Equal(8, splash.ParticleCount);
        Assert.Equal(1.9f, splash.LiveParticles[0].Position.Z, 1);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.Local, 5f)]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    public void LocalParticlesFollowTheirEmitter(ParticleSystemSimulationSpace space, float shift)
    {
        using var w = NewWorld();
        // At speed 0 the emitter's move is the one thing that can shift a particle. Position is
        // read in world terms in both cases: local particles are carried along to 5, world ones
        // stay at 0.
        var ps = Emitter("Hose", Vector3.Zero, speed: 0f);
        ps.simulationSpace = space;
        ps.Emit(3);
        Run(w, 1);
        ps.Transform.Position = new Vector3(5, 0, 0);
        Run(w, 1);
        foreach (var p in ps.LiveParticles) Assert.Equal(shift, p.Position.X, 4);
    }

    [Fact]
    public void SixHundredCollidingParticlesAllocateNothingPerFrame()
    {
        using var w = NewWorld();
        var ps = Emitter("Hose", Vector3.Zero, speed: 15f);
        ps.shapeAngle = 10f;
        ps.emissionRate = 600f;
        ps.startLifetime = 1f;
        ps.collisionEnabled = true;
        ps.colorOverLifetime = new Gradient();
        var rec = ps.SceneObject.AddComponent<HitRecorder>();
        // Lets the recorder fetch the records on each hit, so the fetch is part of the work
        // measured below.
        rec.system = ps;
        Wall("Wall", new Vector3(0, 0, 8)).AddComponent<Rigidbody>().isKinematic = true;
        ps.Play();
        // Two seconds is twice the life, so births and deaths balance at about 600 particles
        // before measuring starts. They reach the wall after roughly half their life and are not
        // killed by it.
        Run(w, 120);
        Assert.InRange(ps.ParticleCount, 500, 620);
        rec.Calls.Clear();
        // Four windows of 60 frames with one call each need 240 places, so the list does not grow
        // while allocation is measured.
        rec.Calls.Capacity = 300;
        // The best of up to four windows counts: the Jitter2 step can allocate once in a way that depends
        // on what ran before on this thread (it keeps some scratch per thread, shared by all worlds there,
        // and which tests ran on the thread differs from run to run); an allocation of the particles' own
        // per-frame work shows in every window.
        long best = long.MaxValue;
        int windows = 0;
        for (; windows < 4 && best > 0; windows++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Run(w, 60);
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Shows that the stream really struck the wall in most of the measured frames; without
        // hits, zero bytes would prove little.
        Assert.True(rec.Calls.Count > 50 * windows, $"hits reported in {rec.Calls.Count} of {60 * windows} frames");
        Assert.Equal(0, best);
    }
}

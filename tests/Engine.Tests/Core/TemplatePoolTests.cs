/*
 * Checks how TemplatePool makes, lends, takes back and replaces copies of a template, with no
 * scene files involved. A new TestWorld and a new Recorder journal are set up for each test, and
 * Template() builds the usual object to copy. Tests take copies, advance the world in frames of
 * 1/60 s, then compare the journal, the pool's counters and the identity of the copies. Timed
 * returns only fall due while frames are stepped, so the frame counts are chosen around the
 * delays.
 */
using System.Numerics;

namespace Drenchfall.Engine.Tests.Core;

public class TemplatePoolTests : IDisposable
{
    private readonly TestWorld t = new();

    public TemplatePoolTests() => Recorder.Journal = new();

    /// <summary>
    /// The journal is dropped before the world, so a step recorded during disposal goes to a new
    /// list and not to the one the test has examined.
    /// </summary>
    public void Dispose()
    {
        Recorder.Journal = null;
        t.Dispose();
    }

    /// <summary>An active template (as a loaded effect may be) with a recording behaviour and a trigger.</summary>
    private static SceneObject Template(bool recorded = true)
    {
        var o = SceneObject.CreateTemplate("Fx");
        // Rotation and scale differ from the defaults, so a copy that lost the template's pose
        // would show.
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        // Recorder builds a string for each step it notes, so the allocation test leaves it out.
        if (recorded) o.AddComponent<Recorder>().Label = "fx";
        var c = o.AddComponent<SphereCollider>();
        c.isTrigger = true;
        return o;
    }

    [Fact]
    public void PrewarmedCopiesAreWokenOnceThenSleepUntilTakenAndAreReusedLastInFirstOut()
    {
        var pool = new TemplatePool(Template(), prewarm: 3);
        // Made ahead and woken once, so their set-up is done at load; then asleep until taken.
        Assert.Equal(Enumerable.Repeat(new[] { "fx.Awake", "fx.OnEnable", "fx.OnDisable" }, 3).SelectMany(x => x), Recorder.Journal!);
        Recorder.Journal!.Clear();
        t.Step();
        Assert.Empty(Recorder.Journal!);
        Assert.Equal((3, 3), (pool.CreatedCount, pool.IdleCount));

        var parent = new SceneObject("Track");
        parent.Transform.Position = new Vector3(0, 0, 10);
        // The position is in world space: under a parent at z = 10, the copy still reads (1, 2,
        // 3), which makes its local z -7.
        var a = pool.Take(new Vector3(1, 2, 3), parent.Transform);
        Assert.True(a.ActiveInHierarchy);
        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(pool.Template.Transform.LocalRotation, a.Transform.Rotation);
        Assert.Equal(new Vector3(2, 2, 2), a.Transform.LocalScale);
        t.Step();
        Assert.True(pool.IsOut(a));
        pool.Return(a);
        pool.Return(a); // a second return of an idle copy changes nothing
        Assert.False(a.ActiveInHierarchy);
        Assert.NotSame(parent.Transform, a.Transform.Parent);
        Assert.Equal(3, pool.IdleCount);

        var again = pool.Take(Vector3.Zero);
        Assert.Same(a, again);
        Assert.Null(again.Transform.Parent); // at the scene root
        // One frame lies between the first take and the return, hence one Start, Update and
        // LateUpdate. Awake is missing because it ran at prewarm, and the second return adds no
        // OnDisable. Fixed steps are filtered out since 0.02 s steps do not line up with 1/60 s
        // frames.
        Assert.Equal(new[] { "fx.OnEnable", "fx.Start", "fx.Update", "fx.LateUpdate", "fx.OnDisable", "fx.OnEnable" },
            Recorder.Journal!.Where(s => !s.EndsWith("FixedUpdate")).ToArray());
        Assert.Equal(0, pool.GrownCount);
    }

    [Fact]
    public void AnEmptyPoolGrowsAndCountsIt()
    {
        var pool = new TemplatePool(Template(), prewarm: 1);
        var a = pool.Take(Vector3.Zero);
        // The only prewarmed copy is out, so this take makes another: 2 created, 1 of them grown,
        // 0 idle.
        var b = pool.Take(Vector3.One);
        Assert.NotSame(a, b);
        Assert.Equal((2, 1, 0), (pool.CreatedCount, pool.GrownCount, pool.IdleCount));
        Assert.True(a.ActiveInHierarchy && b.ActiveInHierarchy);
    }

    [Fact]
    public void ATimedReturnFallsDueInScaledTimeAndATakeInBetweenCancelsIt()
    {
        var pool = new TemplatePool(Template(), prewarm: 1);
        var a = pool.Take(Vector3.Zero);
        pool.ReturnAfter(a, 0.5f);
        // 0.5 s is 30 frames, so after 29 the copy must still be out.
        t.Step(29);
        Assert.True(pool.IsOut(a));
        t.World.Time.TimeScale = 0f;
        t.Step(30);
        Assert.True(pool.IsOut(a)); // time scale 0 holds it
        t.World.Time.TimeScale = 1f;
        // With the 29 frames before the hold this makes 31, one more than needed, so rounding in
        // the summed time cannot decide the result.
        t.Step(2);
        Assert.False(pool.IsOut(a));

        var b = pool.Take(Vector3.Zero);
        pool.ReturnAfter(b, 0.2f);
        pool.Return(b);
        var c = pool.Take(Vector3.Zero); // the same copy, out again: the old timer must not take it back
        Assert.Same(b, c);
        // The cancelled timer would have fallen due after 12 frames; 30 go well past it.
        t.Step(30);
        Assert.True(pool.IsOut(c));
    }

    [Fact]
    public void ATimedReturnBringsBackACopyWhoseParentWasSwitchedOff()
    {
        var pool = new TemplatePool(Template(), prewarm: 1);
        var piece = new SceneObject("Piece");
        var a = pool.Take(Vector3.Zero, piece.Transform);
        pool.ReturnAfter(a, 0.1f);
        piece.SetActive(false); // left behind and switched off, as a sweeper does
        t.Step(10);
        Assert.False(pool.IsOut(a));
        Assert.Same(a, pool.Take(Vector3.Zero));
        Assert.Equal(0, pool.GrownCount);
    }

    [Fact]
    public void ACopyDestroyedWithItsParentIsForgottenAndReplaced()
    {
        var pool = new TemplatePool(Template(), prewarm: 1);
        var parent = new SceneObject("Bubble");
        var a = pool.Take(Vector3.Zero, parent.Transform);
        pool.ReturnAfter(a, 0.1f);
        EngineObject.Destroy(parent);
        // Ten frames are about 0.17 s, past the 0.1 s timer. The world rethrows exceptions, so a
        // timer that failed on the destroyed copy would fail the test here.
        t.Step(10);
        Assert.True(a.IsDestroyed);
        pool.Return(a); // gone: nothing to give back, no fault
        var b = pool.Take(Vector3.Zero);
        Assert.False(b.IsDestroyed);
        // CreatedCount still includes the destroyed copy, and its replacement counts as growth.
        Assert.Equal((2, 1), (pool.CreatedCount, pool.GrownCount));
    }

    [Fact]
    public void ReleaseGivesPooledCopiesBackAndDestroysOthers()
    {
        var pool = new TemplatePool(Template(), prewarm: 1);
        var pooled = pool.Take(Vector3.Zero);
        var plain = new SceneObject("Plain");
        TemplatePool.Release(pooled, 0.25f);
        TemplatePool.Release(plain);
        TemplatePool.Release(null);
        t.Step();
        Assert.True(plain.IsDestroyed);
        Assert.True(pool.IsOut(pooled));
        // Together with the step above this makes 16 frames, about 0.27 s, just past the delay of
        // 0.25 s.
        t.Step(15);
        Assert.False(pool.IsOut(pooled));
        Assert.False(pooled.IsDestroyed);
    }

    [Fact]
    public void UsersOfOneTemplateShareAPoolUntilTheSceneIsReplaced()
    {
        var template = Template();
        var a = TemplatePool.Shared(template, prewarm: 2);
        var b = TemplatePool.Shared(template, prewarm: 5);
        Assert.Same(a, b);
        // The second request raises the shared pool from 2 copies to 5 instead of making a pool of
        // its own.
        Assert.Equal(5, a.CreatedCount);
        _ = a.Take(Vector3.Zero);
        Assert.Same(a, TemplatePool.Shared(template, prewarm: 3));
        Assert.Equal(5, a.CreatedCount); // made copies count, out or idle
        // Sharing goes by the template object, not its name: both templates are called "Fx".
        Assert.NotSame(a, TemplatePool.Shared(Template(), prewarm: 1));

        t.World.Scenes.Register("Next", _ => { });
        t.World.Scenes.LoadSceneNow("Next");
        var c = TemplatePool.Shared(template, prewarm: 1);
        Assert.NotSame(a, c);
        Assert.False(c.Take(Vector3.Zero).IsDestroyed);
    }

    [Fact]
    public void ACopyOfAnotherPoolIsRefusedByName()
    {
        var mine = new TemplatePool(Template(), prewarm: 1);
        var theirs = new TemplatePool(SceneObject.CreateTemplate("Coin"), prewarm: 1);
        var coin = theirs.Take(Vector3.Zero);
        var e = Assert.Throws<InvalidOperationException>(() => mine.Return(coin));
        Assert.Contains("'Coin'", e.Message);
        Assert.Contains("'Fx'", e.Message);
        // Return refuses an object that came from no pool, whereas Release destroys one.
        Assert.Throws<InvalidOperationException>(() => mine.Return(new SceneObject("Stray")));
    }

    [Fact]
    public void TakingAndGivingBackEveryFrameAllocatesNothingOnceWarm()
    {
        var pool = new TemplatePool(Template(recorded: false), prewarm: 8);
        var track = new SceneObject("Track");
        var user = track.AddComponent<Churn>();
        user.pool = pool;
        t.Step(240); // every copy is used at least once
        long best = long.MaxValue;
        // The lowest of up to three windows counts, and the first clean one ends the loop, so a
        // single stray allocation by the runtime does not fail the test.
        for (int window = 0; window < 3 && best > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            t.Step(120);
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
        Assert.Equal(0, pool.GrownCount);
        // Warm-up and one window make about 360 takes, so this shows that the churn really ran.
        Assert.True(user.taken > 300);
    }

    /// <summary>Takes a copy every frame and gives each back 6 frames later, half of them by timer.</summary>
    private sealed class Churn : Behaviour
    {
        [NonSerializedField] public TemplatePool? pool;
        [NonSerializedField] public int taken;
        private readonly SceneObject?[] ring = new SceneObject?[6];

        protected internal override void Update()
        {
            int slot = taken % ring.Length;
            // The ring length is even, so even slots hold copies from even takes. Odd slots are
            // left to the timer: 0.09 s is 5.4 frames, so such a copy is back before its slot
            // comes round and may already be out again elsewhere.
            if (ring[slot] is { } old && taken % 2 == 0) pool!.Return(old);
            var copy = pool!.Take(new Vector3(taken % 5, 0, 0), Transform);
            if (taken % 2 == 1) pool.ReturnAfter(copy, 0.09f);
            ring[slot] = copy;
            taken++;
        }
    }
}

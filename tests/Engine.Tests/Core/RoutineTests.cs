/*
 * Checks in which frame, and at which point of it, routines resume, and how they end. The
 * constructor makes a Host that runs the iterators and notes its own Update and LateUpdate; the
 * iterators write marks such as "after1@2", the number being the frame count. StartRoutine runs an
 * iterator at once up to its first yield, and t.Step then advances the frames, so expected counts
 * include that first run. The last tests cover reused records and handles that outlive their
 * routine.
 */
using System.Collections;

namespace Drenchfall.Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly Host host;

    /// <summary>
    /// The field t is initialised before this body runs, so the world exists by the time the object
    /// is made.
    /// </summary>
    public RoutineTests() => host = new SceneObject("Host").AddComponent<Host>();

    public void Dispose() => t.Dispose();

    /// <summary>A behaviour to run routines on; records the frame phases it sees.</summary>
    private sealed class Host : Behaviour
    {
        [NonSerializedField] public List<string> Phases = new();
        /// <summary>
        /// Holds a function and not an iterator, so the routine is both made and started inside
        /// Update, where the frame count is already that of the running frame.
        /// </summary>
        [NonSerializedField] public Func<IEnumerator>? StartInUpdate;
        protected internal override void Update()
        {
            Phases.Add($"Update@{Time.frameCount}");
            // The field is cleared before the routine starts, so the function is used in one
            // Update only, and a value set during the routine's first run would not be lost.
            if (StartInUpdate != null) { var f = StartInUpdate; StartInUpdate = null; StartRoutine(f()); }
        }
        protected internal override void LateUpdate() => Phases.Add($"LateUpdate@{Time.frameCount}");
    }

    private IEnumerator WaitThenMark(float seconds, List<int> resumedAt)
    {
        yield return new WaitForSeconds(seconds);
        resumedAt.Add(Time.frameCount);
    }

    /// <summary>
    /// The frame counts follow from 60 frames per second: 0.5 s is 30 frames and 0.1 s is 6. A wait
    /// of 0 s still takes one frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(0.1f, 6)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0f, 1)]
    public void A_scaled_wait_resumes_on_the_first_frame_at_which_its_time_has_passed(float seconds, int frames)
    {
        t.Step(1);
        int startFrame = t.World.Time.FrameCount;
        double startTime = t.World.Time.TimeAsDouble;
        var resumed = new List<int>();
        host.StartRoutine(WaitThenMark(seconds, resumed));
        // Stops one frame short of the expected resumption. For a count of 1 this runs no frame at
        // all and only shows that the routine did not pass its yield at the start.
        t.Step(frames - 1);
        Assert.Empty(resumed);
        t.Step(1);
        Assert.Equal(new[] { startFrame + frames }, resumed);
        // The small allowance absorbs the rounding in the summed frame times.
        Assert.True(t.World.Time.TimeAsDouble - startTime >= seconds - 1e-6);
    }

    [Fact]
    public void Time_scale_zero_holds_a_scaled_wait_but_not_a_realtime_one()
    {
        var scaled = new List<int>();
        var real = new List<int>();
        host.StartRoutine(WaitThenMark(0.5f, scaled));
        host.StartRoutine(RealWait(0.5f, real));
        // Ten frames use up 10 of the 30 that 0.5 s takes. The 100 frames at scale zero add
        // nothing to the scaled wait, so 20 remain: 19 must not be enough, and one more ends it.
        t.Step(10);
        t.World.Time.TimeScale = 0f;
        t.Step(100);
        Assert.Empty(scaled);
        Assert.Single(real);
        t.World.Time.TimeScale = 1f;
        t.Step(19);
        Assert.Empty(scaled);
        t.Step(1);
        Assert.Single(scaled);
    }

    private static IEnumerator RealWait(float s, List<int> into)
    {
        yield return new WaitForSecondsRealtime(s);
        into.Add(Time.frameCount);
    }

    [Fact]
    public void Yield_null_from_a_routine_started_in_Update_resumes_the_next_frame_after_Update()
    {
        var marks = new List<string>();
        host.StartInUpdate = () => NullTwice(marks);
        t.Step(3);
        // Frame 1 starts the routine within Update, so "begin" carries that same frame, and each
        // yield of null then costs exactly one frame.
        Assert.Equal(new[] { "begin@1", "after1@2", "after2@3" }, marks);
        // the resumption comes after that frame's Update and before its LateUpdate
        Assert.Equal(new[] { "Update@2", "LateUpdate@2" }, host.Phases.Where(p => p.EndsWith("@2")));
    }

    private static IEnumerator NullTwice(List<string> marks)
    {
        marks.Add($"begin@{Time.frameCount}");
        yield return null;
        marks.Add($"after1@{Time.frameCount}");
        yield return null;
        marks.Add($"after2@{Time.frameCount}");
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_LateUpdate_of_the_same_frame()
    {
        // The routine writes into the host's own list, so its marks fall between the Update and
        // LateUpdate entries and one comparison shows the order within each frame.
        host.StartInUpdate = () => EndOfFrame(host.Phases);
        t.Step(2);
        Assert.Equal(new[] { "Update@1", "LateUpdate@1", "EndOfFrame@1", "Update@2", "LateUpdate@2", "EndOfFrame@2" }, host.Phases);
    }

    private static IEnumerator EndOfFrame(List<string> phases)
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            phases.Add($"EndOfFrame@{Time.frameCount}");
        }
    }

    [Fact]
    public void Waiting_for_another_routine_resumes_once_it_has_ended()
    {
        var marks = new List<string>();
        var inner = host.StartRoutine(Frames(3, "inner", marks));
        host.StartRoutine(Outer(inner, marks));
        t.Step(6);
        // The inner routine starts before the first frame and yields three times, so it ends in
        // frame 3. The outer one must go on in that same frame, not one later.
        Assert.Equal(new[] { "inner-end@3", "outer-end@3" }, marks);
        Assert.False(inner.IsRunning);
    }

    [Fact]
    public void A_nested_iterator_runs_inline_and_the_caller_goes_on_when_it_ends()
    {
        var marks = new List<string>();
        host.StartRoutine(Nesting(marks));
        t.Step(5);
        Assert.Equal(new[] { "inner-end@2", "outer-end@2" }, marks);
    }

    [Fact]
    public void Iterators_nested_five_deep_unwind_in_order_and_the_routine_ends()
    {
        var marks = new List<string>();
        var r = host.StartRoutine(Deep(5, marks));
        t.Step(8);
        // Each level waits a frame before nesting; the innermost ends at frame 5 and the rest unwind inline.
        Assert.Equal(new[] { "level5@5", "level4@5", "level3@5", "level2@5", "level1@5" }, marks);
        Assert.False(r.IsRunning);
    }

    /// <summary>
    /// The marks count the other way round from the parameter: the outermost call has level 5 and
    /// writes "level1", the innermost has level 1 and writes "level5". The 6 fits only a start
    /// depth of 5.
    /// </summary>
    private static IEnumerator Deep(int level, List<string> marks)
    {
        yield return null;
        if (level > 1) yield return Deep(level - 1, marks);
        marks.Add($"level{6 - level}@{Time.frameCount}");
    }

    /// <summary>
    /// Yields the iterator itself and not a Routine handle, so it runs as part of this routine
    /// without a StartRoutine of its own.
    /// </summary>
    private static IEnumerator Nesting(List<string> marks)
    {
        yield return Frames(2, "inner", marks);
        marks.Add($"outer-end@{Time.frameCount}");
    }

    private static IEnumerator Frames(int n, string name, List<string> marks)
    {
        for (int i = 0; i < n; i++) yield return null;
        marks.Add($"{name}-end@{Time.frameCount}");
    }

    private static IEnumerator Outer(Routine inner, List<string> marks)
    {
        yield return inner;
        marks.Add($"outer-end@{Time.frameCount}");
    }

    [Fact]
    public void A_routine_stops_by_its_handle_and_with_its_destroyed_behaviour_or_object()
    {
        int a = 0, b = 0, c = 0;
        var ra = host.StartRoutine(Forever(() => a++));
        var other = new SceneObject("Other").AddComponent<Host>();
        var rb = other.StartRoutine(Forever(() => b++));
        // Other loses only its behaviour and Third its whole object, so both ways of destroying
        // the owner are covered.
        var third = new SceneObject("Third").AddComponent<Host>();
        var rc = third.StartRoutine(Forever(() => c++));
        t.Step(2);
        // Stopping by handle works at once, so a does not grow in the next frame, whereas the
        // destroyed owners still get that frame.
        host.StopRoutine(ra);
        EngineObject.Destroy(other);
        EngineObject.Destroy(third.SceneObject);
        t.Step(3);
        Assert.False(ra.IsRunning);
        Assert.False(rb.IsRunning);
        Assert.False(rc.IsRunning);
        Assert.Equal(3, a); // once at start and on frames 1 and 2
        Assert.Equal(4, b); // and once more in the frame of the Destroy call, which takes effect at its end
        Assert.Equal(4, c);
    }

    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    [Fact]
    public void A_routine_on_an_inactive_object_does_not_start_and_the_fault_is_logged()
    {
        int ticks = 0;
        host.SceneObject.SetActive(false);
        var r = host.StartRoutine(Forever(() => ticks++));
        // The object is active again before any frame runs, so zero ticks show that a refused
        // start is dropped and not put off. Even the usual first run at the start is left out.
        host.SceneObject.SetActive(true);
        t.Step(3);
        Assert.False(r.IsRunning);
        Assert.Equal(0, ticks);
        Assert.True(t.Log.Contains("cannot start: 'Host' is not active"));
    }

    [Fact]
    public void WaitUntil_resumes_on_the_first_frame_its_condition_holds()
    {
        bool go = false;
        var marks = new List<string>();
        host.StartRoutine(Until(() => go, marks));
        t.Step(3);
        Assert.Empty(marks);
        // The condition becomes true between frames 3 and 4 and is looked at again in frame 4,
        // which gives the mark "go@4".
        go = true;
        t.Step(1);
        Assert.Equal(new[] { "go@4" }, marks);
    }

    private static IEnumerator Until(Func<bool> cond, List<string> marks)
    {
        yield return new WaitUntil(cond);
        marks.Add($"go@{Time.frameCount}");
    }

    // Records are pooled: these catch a reused record answering to, or stopped by, an old handle.

    [Theory]
    [InlineData(true)] // the old routine ended by itself
    [InlineData(false)] // the old routine was stopped while it waited for its next frame
    public void A_handle_kept_after_its_routine_ended_cannot_touch_the_next_routine(bool endedByItself)
    {
        int a = 0, b = 0;
        var old = endedByItself ? host.StartRoutine(Frames(1, "old", new List<string>())) : host.StartRoutine(Forever(() => a++));
        // Frames(1) ends in the first of these frames, while the endless routine is still waiting
        // after both and has to be stopped by hand.
        t.Step(2);
        if (!endedByItself) old.Stop();
        t.Step(1); // a stopped record goes back to the pool when its list is run
        var next = host.StartRoutine(Forever(() => b++));
        Assert.False(old.IsRunning);
        // The old handle may now refer to a record that serves the next routine. Both ways of
        // stopping must see that it is out of date and leave that routine running.
        old.Stop();
        host.StopRoutine(old);
        t.Step(3);
        Assert.True(next.IsRunning);
        Assert.Equal(4, b); // at its start and once in each of the three frames: never stepped twice
        Assert.Null(old.Owner);
        Assert.Same(host, next.Owner);
    }

    [Fact]
    public void A_routine_stopped_while_it_waits_is_not_reused_before_its_wait_is_dropped()
    {
        int a = 0, b = 0;
        var first = host.StartRoutine(Forever(() => a++));
        first.Stop(); // still in the list of the next frame
        // The first record is still listed for the next frame. If it were handed out again now, it
        // would be in that list twice and the second routine would be stepped more than once per
        // frame.
        var second = host.StartRoutine(Forever(() => b++));
        t.Step(2);
        // The first ran only at its start, so a is 1; the second ran at its start and in two
        // frames, so b is 3.
        Assert.Equal((1, 3), (a, b));
        Assert.NotEqual(first, second);
        Assert.True(second.IsRunning);
    }

    [Fact]
    public void Starting_and_ending_routines_in_play_makes_no_records_once_the_pool_is_warm()
    {
        host.Enabled = false; // its steps write texts
        var quiet = new SceneObject("Quiet").AddComponent<QuietHost>();
        var bodies = new IEnumerator[40];
        // All iterators are made before measuring, since creating one allocates memory. Their
        // lengths cycle through 1, 2 and 3 frames, so records return to the pool at different
        // times.
        for (int i = 0; i < bodies.Length; i++) bodies[i] = Quiet(1 + i % 3);
        int next = 0;
        for (; next < 8; next++)
        {
            quiet.StartRoutine(bodies[next]);
            // Runs a frame after the fourth and the eighth start, so the warm-up has the same
            // rhythm of four starts and one frame as the measured steps.
            if (next % 4 == 3) t.Step(1);
        }
        // Each measured step starts four routines (made above) and runs the frame that ends earlier ones.
        long bytes = Drenchfall.Testing.AllocationWindow.Measure(() =>
        {
            // After the warm-up 32 iterators are left, enough for eight calls of four. The bound
            // on next lets a further call run only its frame.
            for (int k = 0; k < 4 && next < bodies.Length; k++) quiet.StartRoutine(bodies[next++]);
            t.Step(1);
        }, tries: 10);
        Assert.Equal(0, bytes);
        // Shows that ended records really came back to the pool, which the byte count alone would
        // not tell.
        Assert.True(t.World.Routines.PooledCount > 0);
    }

    /// <summary>
    /// Has no steps of its own, because the texts that Host writes in every frame would count as
    /// allocated bytes.
    /// </summary>
    private sealed class QuietHost : Behaviour
    {
    }

    private static IEnumerator Quiet(int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
    }
}

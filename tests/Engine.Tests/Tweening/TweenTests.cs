/*
 * Runs tweens on a real GameWorld in fixed steps of 1/60 s and checks positions, colours, counts
 * and callbacks at chosen frames. Most tests start tweens on objects from Obj, advance with Frames
 * and compare against values worked out from the easing: 60 frames are one second, and a tween
 * with no ease set follows out-quad. Tweens register themselves with the current world, so
 * Tweens.ActiveCount and KillAll act on what the test itself started. The allocation tests also
 * look into TweenSystem's pool, where ended tweens go to be used again.
 */
using System.Numerics;
using Drenchfall.Engine.UI;
using Drenchfall.Testing;

namespace Drenchfall.Engine.Tests.Tweening;

public class TweenTests : IDisposable
{
    private readonly GameWorld world = new() { RethrowExceptions = true };

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Frame counts stand for time throughout: 15 are 0.25 s, 30 are 0.5 s and 60 are 1 s.
    /// </summary>
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) world.Frame(1f / 60f);
    }

    private static Transform Obj(Vector3 at = default)
    {
        var o = new SceneObject("Thing");
        o.Transform.Position = at;
        return o.Transform;
    }

    // Values worked out from the curves' formulas by hand (Back overshoot 1.70158).
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InSine, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void Easings_start_at_0_pass_their_midpoint_and_end_at_1(Ease ease, float half)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 5);
        // Back goes outside 0 to 1 on purpose. InBack at 0.5 is 0.25 × (2.70158 × 0.5 − 1.70158) =
        // −0.0876975, and OutBack mirrors it as 1.0876975.
        Assert.Equal(half, EaseFunctions.Evaluate(ease, 0.5f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void A_move_eases_out_by_default_ends_exactly_and_completes_once()
    {
        var tr = Obj();
        int done = 0;
        var t = tr.TweenMoveX(10f, 1f).OnComplete(() => done++);
        Frames(30);
        Assert.Equal(7.5f, tr.Position.X, 3); // out-quad at half time
        Frames(30);
        // Compared without tolerance: the last frame has to write the end value itself, not a sum
        // of steps that is nearly 10.
        Assert.Equal(new Vector3(10, 0, 0), tr.Position);
        Assert.Equal(1, done);
        Assert.False(t.IsActive());
        // Further frames must not fire the callback again once the tween has ended.
        Frames(5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void An_endless_yoyo_returns_to_its_start_every_second_cycle()
    {
        var tr = Obj(new Vector3(5, 1, 0));
        // Relative adds the 350 to the starting 5, so the far end is 355. Each pass of the loop
        // below plays one cycle back and one forth.
        var t = tr.TweenMoveX(350f, 1f).SetRelative().SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        Frames(60);
        Assert.Equal(355f, tr.Position.X, 1);
        for (int cycle = 1; cycle <= 3; cycle++)
        {
            Frames(60);
            Assert.Equal(5f, tr.Position.X, 1);
            Frames(60);
            Assert.Equal(355f, tr.Position.X, 1);
        }
        Assert.Equal(1f, tr.Position.Y);
        Assert.True(t.IsPlaying());
    }

    [Fact]
    public void A_finite_yoyo_and_restart_loops_end_on_the_right_side()
    {
        var a = Obj();
        var b = Obj();
        // Each cycle lasts 0.5 s. At 0.75 s a is halfway back from 4, and b is halfway through its
        // second climb from 0, so both stand at 2.
        a.TweenLocalMoveY(4f, 0.5f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear);
        b.TweenLocalMoveY(4f, 0.5f).SetLoops(3, LoopType.Restart).SetEase(Ease.Linear).SetRelative();
        Frames(45); // 0.75 s: a on its way back, b in its second cycle
        Assert.Equal(2f, a.LocalPosition.Y, 2);
        Assert.Equal(2f, b.LocalPosition.Y, 2);
        // By 1.75 s both have ended. Two yoyo cycles finish at the start, 0. Three restarts finish
        // at 4 and not at 12, so a relative tween does not add up over its loops.
        Frames(60);
        Assert.Equal(0f, a.LocalPosition.Y);
        Assert.Equal(4f, b.LocalPosition.Y);
    }

    [Fact]
    public void Time_scale_zero_holds_tweens_unless_they_run_on_real_time()
    {
        var held = Obj();
        var card = Obj();
        held.TweenMoveX(1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) makes this tween ignore the time scale. After 15 normal frames and 30 at
        // scale zero it has run 45 frames, 0.75 of its way, while the held one stays at 0.25.
        card.TweenMoveX(1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Frames(15);
        world.Time.TimeScale = 0f;
        Frames(30);
        Assert.Equal(0.25f, held.Position.X, 3);
        Assert.Equal(0.75f, card.Position.X, 3);
        world.Time.TimeScale = 1f;
        // The held tween had used 15 frames, so these 45 complete its 60. The pause neither cost
        // nor added progress.
        Frames(45);
        Assert.Equal(1f, held.Position.X, 3);
    }

    [Fact]
    public void Kill_all_leaves_objects_where_they_are_and_kill_all_completing_jumps_to_the_ends()
    {
        var a = Obj();
        var b = Obj();
        int completed = 0;
        a.TweenMoveX(10f, 1f).OnComplete(() => completed++);
        b.TweenScale(3f, 1f).SetLoops(-1, LoopType.Yoyo);
        float v = 0f;
        // This tween drives a plain local through a getter and a setter, with no object behind it,
        // so KillAll is also tested on a tween that belongs to no transform.
        Tweens.To(() => v, x => v = x, 8f, 1f);
        Frames(20);
        var posA = a.Position;
        var scaleB = b.LocalScale;
        float valueV = v;
        Tweens.KillAll();
        Frames(30);
        Assert.Equal(posA, a.Position);
        Assert.Equal(scaleB, b.LocalScale);
        Assert.Equal(valueV, v);
        Assert.Equal(0, completed);
        Assert.Equal(0, Tweens.ActiveCount);

        // This tween starts from wherever the killed one left a, so 20 can only come from the jump
        // to the end after a single frame.
        a.TweenMoveX(20f, 1f).OnComplete(() => completed++);
        Tweens.To(() => v, x => v = x, 8f, 1f);
        Frames(1);
        Tweens.KillAll(complete: true);
        Assert.Equal(20f, a.Position.X);
        Assert.Equal(8f, v);
        // The count is 1 because the first tween was killed without completing, and the value
        // tween has no callback.
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Kill_by_target_and_pause_affect_only_that_tween()
    {
        var a = Obj();
        var b = Obj();
        var ta = a.TweenMoveX(1f, 1f);
        var tb = b.TweenMoveX(1f, 1f);
        Frames(10);
        // Kill by target returns how many tweens it ended, here only the one on a.
        Assert.Equal(1, Tweens.Kill(a));
        tb.Pause();
        var bx = b.Position.X;
        Frames(20);
        Assert.False(ta.IsActive());
        Assert.Equal(bx, b.Position.X);
        // A paused tween still counts as active but not as playing, so it can be resumed.
        Assert.True(tb.IsActive());
        Assert.False(tb.IsPlaying());
        tb.Play();
        // Ten frames had run before the pause, so 50 are left and 60 are enough to finish.
        Frames(60);
        Assert.Equal(1f, b.Position.X);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shake_stays_within_its_strength_moves_and_ends_where_it_began(bool fadeOut)
    {
        var start = new Vector3(1, 2, 3);
        var cam = Obj(start);
        cam.TweenShakePosition(0.3f, 0.1f, 10, 90, fadeOut);
        float maxOffset = 0f;
        // The shake lasts 0.3 s, which is 18 frames. Stopping at 17 samples only the moving part,
        // and the two frames after the check take it past its end.
        for (int i = 0; i < 17; i++)
        {
            Frames(1);
            maxOffset = MathF.Max(maxOffset, Vector3.Distance(cam.Position, start));
        }
        // The lower bound proves that it moved at all. The upper one allows the full 0.1 on each
        // of three axes at once, 0.1 × √3 ≈ 0.173, plus a little for rounding.
        Assert.InRange(maxOffset, 0.01f, 0.1f * MathF.Sqrt(3f) + 1e-4f);
        Frames(2);
        Assert.Equal(start, cam.Position);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(20, false)]
    [InlineData(10, true)]
    public void A_shake_without_randomness_swings_along_one_line_vibrato_times_a_second_at_its_strength(int vibrato, bool fadeOut)
    {
        var start = new Vector3(0, 5, 0);
        var tr = Obj(start);
        tr.TweenShakePosition(1f, 0.1f, vibrato, randomness: 0f, fadeOut: fadeOut);
        var offsets = new List<Vector3>();
        // Frame 60 would be the end, back at the start, so 59 samples hold only the swinging part.
        for (int i = 0; i < 59; i++) { Frames(1); offsets.Add(tr.Position - start); }
        // The direction of the swing is not prescribed. The first offset that is clearly not zero
        // defines the line the others must keep to.
        var axis = Vector3.Normalize(offsets.First(o => o.Length() > 1e-4f));
        int swings = 0, lastSign = 0;
        foreach (var o in offsets)
        {
            // The cross product with a unit vector has the length of the distance from the line,
            // so nearly zero means the offset lies on it.
            Assert.True(Vector3.Cross(o, axis).Length() < 1e-5f, $"offset {o} leaves the line {axis}");
            float along = Vector3.Dot(o, axis);
            // An offset next to zero gets no sign and leaves lastSign alone. The run plus, zero,
            // minus therefore counts as one swing and not as none.
            int sign = along > 1e-6f ? 1 : along < -1e-6f ? -1 : 0;
            if (sign != 0 && lastSign != 0 && sign != lastSign) swings++;
            if (sign != 0) lastSign = sign;
        }
        // vibrato × duration turning points between start and end, each one a swing through the start but the first
        Assert.Equal(vibrato - 2, swings);
        // With a vibrato of 10 a turning point comes every 6 frames, so the first is frame 6,
        // index 5, and the last before the end is frame 54, index 53.
        int framesPerPoint = 60 / vibrato;
        float first = offsets[framesPerPoint - 1].Length(), last = offsets[framesPerPoint * (vibrato - 1) - 1].Length();
        // With fading the strength falls in a straight line over the duration. For a vibrato of 10
        // the first point is 0.1 × 9/10 = 0.09 and the last 0.1/10 = 0.01; without fading both are
        // 0.1.
        Assert.Equal(fadeOut ? 0.1f * (vibrato - 1) / vibrato : 0.1f, first, 4);
        Assert.Equal(fadeOut ? 0.1f / vibrato : 0.1f, last, 4);
        Frames(1);
        Assert.Equal(start, tr.Position);
    }

    [Fact]
    public void Colour_tweens_of_images_and_texts_flash_and_fade()
    {
        var template = new Color(0.2f, 0.6f, 1f, 1f);
        var bar = new SceneObject("WaterEmpty").AddComponent<Image>();
        bar.color = template;
        var red = Color.FromBytes(0xFF, 0x34, 0x34, 0xFF);
        // Two yoyo cycles of 0.5 s go to red and back within one second, so the flash needs no
        // second tween to restore the colour.
        bar.TweenColor(red, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        var next = new SceneObject("PlayNext").AddComponent<Text>();
        next.color = new Color(1f, 1f, 1f, 0f);
        next.TweenColor(Color.White, 0.5f);
        var icon = new SceneObject("Icon").AddComponent<Image>();
        icon.color = Color.Green;
        icon.TweenFade(0.2f, 0.5f).SetEase(Ease.Linear);

        Frames(15);
        Assert.Equal(0.75f, next.color.a, 3);                          // default ease-out quadratic at half time
        // From 1 to 0.2 in a straight line, half time gives 0.6.
        Assert.Equal(0.6f, icon.color.a, 3);
        Assert.Equal(Color.Green.WithAlpha(icon.color.a), icon.color);  // a fade leaves the colour
        Frames(15);
        Assert.Equal(red.g, bar.color.g, 2);                           // red at the turn
        Assert.Equal(Color.White, next.color);
        Frames(30);
        Assert.Equal(template, bar.color);                             // back to the template colour after 1 s
        Assert.Equal(0.2f, icon.color.a, 5);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_once_and_without_it_stops_in_place()
    {
        var a = Obj();
        var b = Obj();
        int doneA = 0, doneB = 0;
        var ta = a.TweenMoveX(10f, 1f).OnComplete(() => doneA++);
        var tb = b.TweenMoveX(10f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => doneB++);
        var c = Obj();
        // Twelve frames are 0.2 s, so this tween is still far inside its 5 s delay when it is
        // killed.
        var tc = c.TweenMoveX(4f, 1f).SetDelay(5f);
        Frames(12);
        float bx = b.Position.X;
        ta.Kill(complete: true);
        tb.Kill();
        tc.Kill(complete: true);                                        // still waiting: it completes all the same
        ta.Kill(complete: true);                                        // a second kill does nothing
        Assert.Equal(10f, a.Position.X);
        Assert.Equal(1, doneA);
        Assert.Equal(bx, b.Position.X);
        Assert.Equal(0, doneB);
        Assert.Equal(4f, c.Position.X);
        // Ten more frames show that a killed tween neither moves its object nor calls back later.
        Frames(10);
        Assert.Equal(bx, b.Position.X);
        Assert.Equal(1, doneA);
    }

    [Fact]
    public void World_and_local_moves_absolute_and_relative_respect_the_parent()
    {
        var parent = Obj(new Vector3(10, 0, 0));
        parent.LocalScale = new Vector3(2f);
        Transform Child()
        {
            var c = new SceneObject("Child").Transform;
            c.SetParent(parent, false);
            c.LocalPosition = new Vector3(1, 0, 0);   // world (12, 0, 0)
            return c;
        }
        var localBy = Child();
        var worldBy = Child();
        var localTo = Child();
        var worldTo = Child();
        localBy.TweenLocalMove(new Vector3(2, 0, 0), 0.5f).SetRelative();
        worldBy.TweenMove(new Vector3(2, 0, 0), 0.5f).SetRelative();
        localTo.TweenLocalMoveY(3f, 0.5f);
        worldTo.TweenMove(new Vector3(0, 4, 0), 0.5f);
        // Half a second is 30 frames, and the extra one makes sure all four have ended.
        Frames(31);
        // The parent sits at x = 10 with scale 2. A local step of 2 gives local 3 and world 10 + 2
        // × 3 = 16, while a world step of 2 gives world 14 and local (14 − 10) / 2 = 2.
        Assert.Equal(new Vector3(16, 0, 0), localBy.Position);
        Assert.Equal(new Vector3(14, 0, 0), worldBy.Position);
        Assert.Equal(new Vector3(2, 0, 0), worldBy.LocalPosition);
        Assert.Equal(new Vector3(1, 3, 0), localTo.LocalPosition);
        // The world target (0, 4, 0) becomes (0 − 10) / 2 = −5 and 4 / 2 = 2 in the parent's
        // space.
        Assert.Equal(new Vector3(-5, 2, 0), worldTo.LocalPosition);
    }

    [Fact]
    public void A_relative_turn_of_360_degrees_makes_a_whole_turn_per_cycle()
    {
        var wheel = Obj();
        // A turn of 360 degrees ends in the orientation it began with, so blending between start
        // and end rotations would not move at all. The quarter and half turn checks below prove
        // that the angle itself is tweened.
        wheel.TweenRotate(new Vector3(0, 360, 0), 1f).SetRelative().SetEase(Ease.Linear).SetLoops(-1);
        Frames(15);
        Assert.True(Vector3.Distance(Vector3.UnitX, wheel.Forward) < 1e-3f, $"forward {wheel.Forward}");
        Frames(15);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, wheel.Forward) < 1e-3f, $"forward {wheel.Forward}");
        Frames(30);
        Assert.True(Vector3.Distance(Vector3.UnitZ, wheel.Forward) < 1e-3f, $"forward {wheel.Forward}");
    }

    [Fact]
    public void A_jump_hops_its_height_above_the_path_and_lands_on_the_end()
    {
        var tr = Obj(new Vector3(0, 1, 0));
        // Halfway along, z is 2 and the hop is at its full height of 2 above the starting y of 1,
        // hence 3. The second yoyo cycle retraces the jump to the start.
        tr.TweenJump(new Vector3(0, 0, 4), 2f, 1, 1f).SetRelative().SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        Frames(30);
        Assert.Equal(new Vector3(0, 3, 2), tr.Position, new Vec3Near(1e-3f));
        Frames(30);
        Assert.Equal(new Vector3(0, 1, 4), tr.Position, new Vec3Near(1e-3f));
        Frames(60);
        Assert.Equal(new Vector3(0, 1, 0), tr.Position);
    }

    [Fact]
    public void A_sequence_chains_joins_waits_and_calls_back_in_order()
    {
        var tr = Obj();
        var log = new List<string>();
        var seq = Tweens.Sequence()
            .Append(tr.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Join(tr.TweenScale(2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add($"call {world.Time.FrameCount}"))
            .Append(tr.TweenMoveX(3f, 0.5f).SetEase(Ease.Linear));
        seq.OnComplete(() => log.Add("done"));
        // The joined scale runs beside the first move and adds no time: 0.5 + 0.25 + 0.5 = 1.25.
        Assert.Equal(1.25f, seq.Duration, 4);
        Frames(15);
        Assert.Equal(0.5f, tr.Position.X, 3);
        Assert.Equal(1.5f, tr.LocalScale.X, 3);
        Frames(30); // 0.75 s: the interval ends, the callback runs
        Assert.Equal(new[] { "call 45" }, log);
        Assert.Equal(1f, tr.Position.X, 3);
        Frames(15); // the second move starts where the first ended
        Assert.Equal(2f, tr.Position.X, 3);
        // That makes 80 frames in all, past the 75 the sequence needs, so the completion must have
        // followed the callback exactly once.
        Frames(20);
        Assert.Equal(3f, tr.Position.X);
        Assert.Equal(new[] { "call 45", "done" }, log);
        Assert.False(seq.IsActive());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Tweens_on_destroyed_objects_die_quietly_and_delays_wait()
    {
        var tr = Obj();
        var gone = Obj();
        bool called = false;
        gone.TweenMoveY(5f, 1f).OnComplete(() => called = true);
        // After 25 frames, 0.42 s, the 0.5 s delay still holds. After 45, 0.75 s, the move is 0.25
        // s in and stands at 2.5.
        tr.TweenMoveY(5f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        Frames(10);
        EngineObject.Destroy(gone.SceneObject);
        Frames(15);
        Assert.Equal(0f, tr.Position.Y);     // still waiting
        Frames(20);
        Assert.Equal(2.5f, tr.Position.Y, 3);
        Frames(60);
        Assert.False(called);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0, world.ExceptionCount);

        // paused tweens and endless sequences of a destroyed object end too
        var hop = Obj();
        hop.TweenMoveX(1f, 1f).SetLoops(-1).Pause();
        Tweens.Sequence().Append(hop.TweenJump(Vector3.One, 1f, 1, 0.5f)).AppendInterval(0.1f).SetLoops(-1, LoopType.Yoyo);
        Frames(5);
        // The paused move and the sequence make two. The jump inside the sequence is not counted
        // on its own.
        Assert.Equal(2, Tweens.ActiveCount);
        EngineObject.Destroy(hop.SceneObject);
        Frames(2);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_and_new_tweens_reuse_pooled_objects()
    {
        var objs = new Transform[200];
        for (int i = 0; i < objs.Length; i++)
        {
            objs[i] = Obj(new Vector3(i, 0, 0));
            objs[i].TweenMoveY(1f, 1f).SetLoops(-1, LoopType.Yoyo);
        }
        var seq = Tweens.Sequence().Append(objs[0].TweenScale(2f, 0.3f)).AppendInterval(0.2f).SetLoops(-1, LoopType.Restart);
        // These frames let the tweens start and the lists reach their size, so the measured 120
        // see only steady running.
        Frames(30);
        Assert.Equal(0, AllocationWindow.Measure(() => Frames(120)));
        Assert.True(seq.IsActive());

        // Made again from the pool until one round has no garbage collection in it.
        var system = world.GetSystem<TweenSystem>()!;
        long? made = null;
        for (int round = 0; round < 20 && made == null; round++)
        {
            Tweens.KillAll();
            // Read after KillAll, which gives the killed tweens back. The check below then finds
            // exactly 100 fewer, one taken from the pool for each new tween.
            int pooled = system.PooledCount;
            var window = AllocationWindow.Open();
            for (int i = 0; i < 100; i++) objs[i].TweenMoveX(5f, 1f).SetEase(Ease.OutBack).SetDelay(0.1f);
            // Close gives null when the window cannot be trusted because of a collection, and the
            // loop then tries again. If all 20 rounds were like that, the final check would fail
            // on null and not pass unnoticed.
            made = window.Close();
            Assert.Equal(pooled - 100, system.PooledCount);
        }
        Assert.Equal(0, made);
    }

    [Fact]
    public void Tweens_reserved_at_load_start_and_end_in_a_burst_without_allocating()
    {
        var objs = new Transform[40];
        for (int i = 0; i < objs.Length; i++) objs[i] = Obj(new Vector3(i, 0, 0));
        var system = world.GetOrAddSystem<TweenSystem>();
        system.Reserve(objs.Length);
        Assert.True(system.PooledCount >= objs.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => system.Reserve(-1));
        // Forty tweens started in one frame (more than the running list first holds), run out and given back.
        long? bytes = null;
        for (int round = 0; round < 20 && bytes == null; round++)
        {
            var window = AllocationWindow.Open();
            for (int i = 0; i < objs.Length; i++) objs[i].TweenMoveX(5f, 0.1f);
            // The tweens last 0.1 s, 6 frames, so ten frames bring their end and return to the
            // pool inside the measured window.
            Frames(10);
            bytes = window.Close();
            Assert.Equal(0, Tweens.ActiveCount);
        }
        Assert.Equal(0, bytes);
    }

    private sealed class Spinner : Behaviour
    {
        public float progress;
        public int writes;
        /// <summary>
        /// Counting the calls shows whether the tween still writes, even when the value it writes
        /// is the same.
        /// </summary>
        public void Apply(float p) { progress = p; writes++; }
    }

    [Fact]
    public void A_plain_value_tween_written_by_a_component_dies_with_it()
    {
        var spinner = new SceneObject("Spinner").AddComponent<Spinner>();
        // The setter is a method of the component, so the tween can take its target from the
        // delegate. That ties the tween's life to the component though no target was named.
        var t = Tweens.To(() => spinner.progress, spinner.Apply, 1f, 1f).SetLoops(-1);
        Assert.Same(spinner, t.Target);
        Frames(5);
        EngineObject.Destroy(spinner.SceneObject);
        // This frame lets the destruction take effect. The count is taken after it, so any later
        // write would show.
        Frames(1);
        int writes = spinner.writes;
        Frames(10);
        Assert.Equal(writes, spinner.writes);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    private sealed class Vec3Near(float tol) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tol;
        /// <summary>
        /// Closeness within a tolerance cannot be expressed by a hash, and vectors that count as
        /// equal must share one, so each gets the same.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

/*
 * Checks animation curves and the trigger-driven Animator against values worked out by hand. The
 * curve tests evaluate curves built in code and one bound from a JSON template through
 * CurveHolder. The animator tests build a small screen with a helper, set triggers, step the
 * UiFixture frame by frame and read back alpha, position and scale. Expected values rest on a step
 * of 1/60 s, so nine frames are 0.15 s; changing a duration, a delay or a frame count means
 * working the others out again.
 */
using System.Numerics;
using Drenchfall.Engine.Tests.Content;
using Drenchfall.Engine.Tests.UI;
using Drenchfall.Engine.UI;

namespace Drenchfall.Engine.Tests.Animation;

/// <summary>A component holding a curve, as the logo screen holds its fade curve.</summary>
public sealed class CurveHolder : Behaviour
{
    /// <summary>
    /// The template in the binding test names this type and this field in its JSON, so renaming
    /// either one here breaks that test.
    /// </summary>
    public AnimationCurve? smoothCurve;
}

public class AnimationCurveTests
{
    // The logo fade's S curve: keys (0, 0) and (1, 1) with flat tangents, i.e. 3s² − 2s³.
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(1.02f, 1f)]
    [InlineData(7f, 1f)]
    public void The_two_key_s_curve_eases_in_and_out_and_clamps_beyond_its_ends(float time, float expected)
    {
        // Keyframe takes time, value, in-tangent and out-tangent. At 0.25 the flat-tangent curve
        // gives 3·0.0625 − 2·0.015625 = 0.15625, and by symmetry 0.75 gives 1 − 0.15625 = 0.84375.
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 0, 0));
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Tangents_shape_each_segment_between_several_keys()
    {
        var line = AnimationCurve.Linear(0, 0, 2, 4);
        // The line runs from (0, 0) to (2, 4), a slope of 2, so 0.6 gives 1.2.
        Assert.Equal(1.2f, line.Evaluate(0.6f), 5);
        // The segments have different lengths, 1 and 2, so a time must be scaled to its own
        // segment: time 2 is halfway from 1 to 3.
        var hill = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(1, 1, 0, 0), new Keyframe(3, 0, 0, 0));
        Assert.Equal(1f, hill.Evaluate(1f), 5);
        Assert.Equal(0.5f, hill.Evaluate(2f), 5);          // flat keys: midpoint of the S
        Assert.Equal(0.75f, hill.Evaluate(0.5f), 5);       // 0.5·(0.5) + 0.125·2 from the out-slope 2
        // A curve without keys evaluates to 0 instead of throwing.
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
    }

    [Fact]
    public void A_curve_binds_from_a_template_and_keys_out_of_order_give_the_same_curve()
    {
        // The later key is written first on purpose. The last assertion then finds the key at time
        // 0 in front, which shows that the keys are held in time order and not in file order.
        using var c = new ContentFolder(("View/Logo.json", """
            { "name": "Logo", "components": [ { "type": "CurveHolder", "fields": { "smoothCurve": { "keys": [
                { "time": 1, "value": 1, "inTangent": 0, "outTangent": 0 },
                { "time": 0, "value": 0, "inTangent": 0, "outTangent": 0 } ] } } } ] }
            """));
        var logo = SceneObject.Instantiate(c.Loader.Load<SceneObject>("View/Logo")!);
        var curve = logo.GetComponent<CurveHolder>()!.smoothCurve!;
        Assert.Equal(2, curve.length);
        Assert.Equal(0f, curve.Evaluate(0f), 5);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
        Assert.Equal(0.84375f, curve.Evaluate(0.75f), 5);
        Assert.Equal(1f, curve.Evaluate(1.5f), 5);
        Assert.Equal(0f, curve.keys[0].time);
    }
}

public class AnimatorTests
{
    /// <summary>
    /// Builds a screen that fills the root and holds one centred panel. Tracks without a path act
    /// on the animator's own object, and those with the path "Panel" act on the child. OnEnter
    /// lasts 0.35 s in all, because the slide starts after 0.1 s and then takes 0.25 s; OnExit has
    /// no "from" value, so it starts at whatever alpha it finds.
    /// </summary>
    private static Animator ScreenAnimator(UiFixture f, out RectTransform panel)
    {
        var view = UiFixture.Element("HomeView", f.Root, Vector2.Zero, Vector2.One, new(0.5f), default, default);
        panel = UiFixture.Centered("Panel", view.Transform, default, new(600, 400));
        UiFixture.Img(panel);
        var animator = view.SceneObject.AddComponent<Animator>();
        animator.clips.Add(new AnimatorClip
        {
            trigger = "OnEnter",
            tracks =
            {
                new AnimationTrack { property = AnimatedProperty.Alpha, from = new[] { 0f }, to = new[] { 1f }, duration = 0.25f, ease = Ease.Linear },
                new AnimationTrack { property = AnimatedProperty.AnchoredPosition, path = "Panel", from = new[] { 0f, -300f }, to = new[] { 0f, 0f }, duration = 0.25f, delay = 0.1f },
                new AnimationTrack { property = AnimatedProperty.Scale, path = "Panel", from = new[] { 0.5f }, to = new[] { 1f }, duration = 0.25f, ease = Ease.OutBack },
            },
        });
        animator.clips.Add(new AnimatorClip
        {
            trigger = "OnExit",
            tracks = { new AnimationTrack { property = AnimatedProperty.Alpha, to = new[] { 0f }, duration = 0.2f, ease = Ease.Linear } },
        });
        return animator;
    }

    [Fact]
    public void Enter_fades_slides_and_scales_in_and_exit_fades_out_leaving_the_screen_in_place()
    {
        using var f = new UiFixture();
        var animator = ScreenAnimator(f, out var panel);
        animator.SetTrigger("OnEnter");
        var group = animator.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.alpha);                               // "from" values show at once
        Assert.Equal(new Vector2(0, -300), panel.anchoredPosition);
        // Six frames are 0.1 s: the slide's delay is only just used up, and the linear fade stands
        // near 0.1 / 0.25 = 0.4.
        f.Frame(6);
        Assert.Equal(new Vector2(0, -300), panel.anchoredPosition);  // the slide waits for its delay
        Assert.InRange(group.alpha, 0.3f, 0.5f);
        // Sixteen frames in total are about 0.27 s, past the 0.25 s fade and scale but short of
        // the slide's end at 0.35 s.
        f.Frame(10);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.Equal("OnEnter", animator.CurrentState);
        Assert.True(animator.IsPlaying);                             // the delayed slide is still going
        // Now 26 frames, about 0.43 s, so the slide has ended as well.
        f.Frame(10);
        Assert.Equal(Vector2.Zero, panel.anchoredPosition);
        Assert.False(animator.IsPlaying);
        Assert.True(f.Draw().Commands[0].Color.a > 0.99f);

        animator.SetTrigger("OnExit");
        // 15 frames are 0.25 s, enough for the 0.2 s fade.
        f.Frame(15);
        Assert.Equal(0f, group.alpha);
        Assert.True(animator.SceneObject.ActiveSelf);
        Assert.Equal(0, f.Draw().Count);                             // transparent: nothing drawn
        Assert.False(f.Hit(new Vector2(270, 480)).Any);              // and no touches taken
        animator.SetTrigger("OnEnter");
        // After two frames the alpha is only about 0.13, yet the panel already takes touches: a
        // faint screen does, a fully transparent one does not.
        f.Frame(2);
        Assert.True(f.Hit(panel.GetScreenRect().center).Any);        // it was there all along
    }

    [Fact]
    public void A_new_trigger_stops_the_playing_clip_where_it_is_and_triggers_on_inactive_objects_do_no_harm()
    {
        using var f = new UiFixture();
        var animator = ScreenAnimator(f, out var panel);
        animator.SetTrigger("OnEnter");
        f.Frame(9);                                                  // 0.15 s into a 0.25 s linear fade
        var group = animator.GetComponent<CanvasGroup>()!;
        float mid = group.alpha;
        animator.SetTrigger("OnExit");                               // fades out from where it stopped
        // Setting the trigger must not make the alpha jump; it is still about 0.6 here and starts
        // to fall with the next frames.
        Assert.Equal(mid, group.alpha);
        f.Frame(3);
        Assert.True(group.alpha < mid);
        f.Frame(30);
        Assert.Equal(0f, group.alpha);
        // The slide had run for only 0.05 s when it was stopped. Had it kept going, the 33 frames
        // since would have brought the panel to zero.
        Assert.NotEqual(Vector2.Zero, panel.anchoredPosition);       // the enter slide was stopped, not finished

        animator.SceneObject.SetActive(false);
        animator.SetTrigger("OnEnter");
        animator.SetTrigger("OnPause");                              // no such clip: nothing happens
        f.Frame(30);
        Assert.Equal(0f, group.alpha);
        // The trigger set while inactive is still recorded as the state although nothing plays,
        // and the unknown OnPause leaves that state unchanged.
        Assert.Equal("OnEnter", animator.CurrentState);
        Assert.Equal(0, f.World.ExceptionCount);
    }

    /// <summary>
    /// Builds a screen with a 0.2 s fade for each of four triggers. No fade has a "from" value, so
    /// each carries on from the alpha that the one before it left.
    /// </summary>
    private static Animator FourTriggers(UiFixture f, string name, bool unscaled)
    {
        var view = UiFixture.Element(name, f.Root, Vector2.Zero, Vector2.One, new(0.5f), default, default);
        UiFixture.Img(UiFixture.Centered("Panel", view.Transform, default, new(300, 300)));
        var animator = view.SceneObject.AddComponent<Animator>();
        animator.unscaledTime = unscaled;
        AnimatorClip Fade(string trigger, float to) => new()
        {
            trigger = trigger,
            tracks = { new AnimationTrack { property = AnimatedProperty.Alpha, to = new[] { to }, duration = 0.2f, ease = Ease.Linear } },
        };
        animator.clips.Add(Fade("OnEnter", 1f));
        animator.clips.Add(Fade("OnExit", 0f));
        animator.clips.Add(Fade("OnPause", 0.4f));
        animator.clips.Add(Fade("OnResume", 0.9f));
        // Index 2 is the OnPause clip, so the order of the four Add calls above matters. The bob
        // is added to that clip, which therefore never finishes by itself.
        animator.clips[2].tracks.Add(new AnimationTrack
        {
            property = AnimatedProperty.LocalPosition,
            path = "Panel",
            from = new[] { 0f, 0f },
            to = new[] { 0f, 20f },
            duration = 0.5f,
            loops = -1,
            loopType = LoopType.Yoyo,   // a bob that runs while paused
        });
        return animator;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void All_four_triggers_play_their_clips_and_real_time_clips_run_at_time_scale_zero(bool unscaled)
    {
        using var f = new UiFixture();
        var animator = FourTriggers(f, "LevelSelect", unscaled);
        var panel = animator.Transform.Find("Panel")!;
        animator.SetTrigger("OnEnter");
        var group = animator.GetComponent<CanvasGroup>()!;
        f.Frame(15);
        Assert.Equal(1f, group.alpha);

        f.World.Time.TimeScale = 0f;                                 // a video ad holds the game
        animator.SetTrigger("OnPause");
        f.Frame(15);
        // With scaled time the pause fade cannot advance at time scale 0, so the alpha stays at
        // the 1 that OnEnter reached; with unscaled time it gets to 0.4.
        Assert.Equal(unscaled ? 0.4f : 1f, group.alpha, 4);
        Assert.Equal(unscaled, panel.LocalPosition.Y > 0f);
        Assert.True(animator.IsPlaying);                             // the endless bob, or the held fade
        // Restored before OnResume, since the scaled row could not play the remaining clips
        // otherwise.
        f.World.Time.TimeScale = 1f;

        animator.SetTrigger("OnResume");
        // Read after the trigger is set, so it holds the height at which the bob was stopped.
        float bob = panel.LocalPosition.Y;
        f.Frame(15);
        Assert.Equal(0.9f, group.alpha, 4);
        Assert.Equal(bob, panel.LocalPosition.Y);                    // the bob was stopped where it was
        Assert.False(animator.IsPlaying);
        animator.SetTrigger("OnExit");
        f.Frame(15);
        Assert.Equal(0f, group.alpha);
        Assert.Equal("OnExit", animator.CurrentState);
    }

    [Fact]
    public void Disabling_the_animator_stops_its_clip_and_a_destroyed_screen_leaves_no_tweens()
    {
        using var f = new UiFixture();
        var animator = FourTriggers(f, "Popup", unscaled: false);
        animator.SetTrigger("OnPause");
        // Six frames are 0.1 s, halfway through the 0.2 s fade, so a fade that went on after
        // disabling would change the alpha.
        f.Frame(6);
        var group = animator.GetComponent<CanvasGroup>()!;
        float alpha = group.alpha;
        animator.Enabled = false;
        f.Frame(10);
        Assert.Equal(alpha, group.alpha);
        Assert.False(animator.IsPlaying);
        // The count is static and not tied to this animator, so zero means that no tween is left
        // running at all.
        Assert.Equal(0, Tweens.ActiveCount);

        animator.Enabled = true;
        animator.SetTrigger("OnPause");
        f.Frame(2);
        // Proves that tweens are running again; without it the zero after Destroy would show
        // nothing.
        Assert.True(Tweens.ActiveCount > 0);
        EngineObject.Destroy(animator.SceneObject);
        f.Frame(2);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0, f.World.ExceptionCount);
    }
}

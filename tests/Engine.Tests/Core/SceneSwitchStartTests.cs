using System.Collections;
using System.Globalization;

namespace Drenchfall.Engine.Tests.Core;

/// <summary>
/// The Start steps of a scene switched in at the end of a frame run at the switch, so that the
/// scene's first frame only plays; what the scene sees of time must not change by it.
/// </summary>
public class SceneSwitchStartTests
{
    /// <summary>Notes, with the frame and clock, its Start, the routines it starts there and its first updates.</summary>
    private sealed class Probe : Behaviour
    {
        [ThreadStatic] public static List<string>? Journal;
        private int updates;

        private static void Note(string what)
            => Journal!.Add(string.Create(CultureInfo.InvariantCulture, $"{what} frame {Time.frameCount} t {Time.time:R} dt {Time.deltaTime:R} unscaled {Time.unscaledTime:R}"));

        protected internal override void Start()
        {
            Note("Start");
            Time.timeScale = 0.5f; // a start that changes the time scale: the frame it starts in has advanced already
            StartRoutine(NextFrame());
            StartRoutine(Wait(0.05f));
            StartRoutine(Realtime(0.05f));
            StartRoutine(EndOfFrame());
            StartRoutine(FixedStep());
            Destroy(new SceneObject("Doomed"), 0.05f);
        }

        protected internal override void Update()
        {
            if (updates++ < 3) Note("Update");
            if (SceneObject.Find("Doomed") == null && !gone) { gone = true; Note("Doomed gone"); }
        }

        private bool gone;

        private static IEnumerator NextFrame() { yield return null; Note("after null"); }
        private static IEnumerator Wait(float s) { yield return new WaitForSeconds(s); Note("after wait"); }
        private static IEnumerator Realtime(float s) { yield return new WaitForSecondsRealtime(s); Note("after realtime wait"); }
        private static IEnumerator EndOfFrame() { yield return new WaitForEndOfFrame(); Note("end of frame"); }
        private static IEnumerator FixedStep() { yield return new WaitForFixedUpdate(); Note("fixed step"); }
    }

    private static (List<string> Journal, bool StartedInLoadFrame) Run(bool atSwitch, bool async, float dt)
    {
        using var t = new TestWorld();
        t.World.StartsAtSceneSwitch = atSwitch;
        t.World.Scenes.Register("Next", _ => new SceneObject("Probe").AddComponent<Probe>());
        Probe.Journal = new List<string>();
        t.Step(3, dt);
        if (async) t.World.Scenes.LoadSceneAsync("Next");
        else t.World.Scenes.LoadScene("Next");
        while (t.World.Scenes.ActiveScene.Name != "Next") t.Step(1, dt);
        bool startedInLoadFrame = Probe.Journal.Count > 0;
        t.Step(12, dt);
        return (Probe.Journal, startedInLoadFrame);
    }

    [Theory]
    [InlineData(false, 1f / 60f)]
    [InlineData(true, 1f / 60f)]
    [InlineData(false, 1f / 30f)]
    [InlineData(false, 0.5f)] // a frame longer than the clock counts
    public void Starts_at_the_switch_see_the_clock_routines_and_time_scale_of_the_first_frame(bool async, float dt)
    {
        var inFirstFrame = Run(atSwitch: false, async, dt);
        var atSwitch = Run(atSwitch: true, async, dt);

        Assert.False(inFirstFrame.StartedInLoadFrame);
        Assert.True(atSwitch.StartedInLoadFrame);
        Assert.Equal(inFirstFrame.Journal, atSwitch.Journal);
        // the probe saw all of it, so the comparison covers every kind of wait
        Assert.Equal(10, atSwitch.Journal.Count);
    }

    [Fact]
    public void A_scene_loaded_outside_a_frame_starts_in_its_first_frame()
    {
        using var t = new TestWorld();
        t.World.Scenes.Register("Next", _ => new SceneObject("Probe").AddComponent<Probe>());
        Probe.Journal = new List<string>();
        t.World.Scenes.LoadSceneNow("Next");
        Assert.Empty(Probe.Journal);
        t.Step(1);
        Assert.StartsWith("Start frame 1 ", Probe.Journal[0]);
    }
}

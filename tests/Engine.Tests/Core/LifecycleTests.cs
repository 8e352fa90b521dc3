/*
 * Pins down which lifecycle steps a behaviour gets, and in what order, as it is created, enabled,
 * stepped, deactivated, cloned and carried through scene loads. Make puts a Recorder on a new
 * object, and the Recorder writes entries such as "A.Start" to a journal that the tests read
 * through J. Frames pass only when a test calls t.Step, and many tests clear J between phases so
 * that a comparison covers just the steps since then.
 */
namespace Drenchfall.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly TestWorld t = new();

    public LifecycleTests() => Recorder.Journal = new List<string>();

    public void Dispose() => t.Dispose();

    private static List<string> J => Recorder.Journal!;

    /// <summary>
    /// The parent is set before the Recorder is added, so its creation steps already see the final
    /// place in the hierarchy.
    /// </summary>
    private static Recorder Make(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        var r = o.AddComponent<Recorder>();
        r.Label = name;
        return r;
    }

    [Fact]
    public void Creation_comes_before_enable_before_start_before_the_first_steps()
    {
        Make("A");
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, J); // Label is set after AddComponent ran Awake and OnEnable
        J.Clear();
        t.Step(1); // 1/60 s: less than one fixed step
        Assert.Equal(new[] { "A.Start", "A.Update", "A.LateUpdate" }, J);
        J.Clear();
        t.Step(1); // 2/60 s: one fixed step is due, before Update
        Assert.Equal(new[] { "A.FixedUpdate", "A.Update", "A.LateUpdate" }, J);
    }

    [Fact]
    public void A_behaviour_made_during_Update_starts_the_next_frame_and_not_before()
    {
        var spawner = new SceneObject("Spawner").AddComponent<SpawnOnUpdate>();
        t.Step(1);
        // The spawner writes this entry itself, so it only shows that the spawn took place in this
        // frame. The test's point lies in the missing Start and Update.
        Assert.Contains("Spawned.Awake", J);
        Assert.DoesNotContain("Spawned.Start", J);
        Assert.DoesNotContain("Spawned.Update", J);
        J.Clear();
        t.Step(1);
        // The spawner writes nothing in its second Update, and a fixed step is due in this frame,
        // so index 0 also shows that Start comes before FixedUpdate.
        Assert.Equal("Spawned.Start", J[0]);
        Assert.Contains("Spawned.Update", J);
        Assert.True(J.IndexOf("Spawned.Start") < J.IndexOf("Spawned.Update"));
    }

    private sealed class SpawnOnUpdate : Behaviour
    {
        private bool done;
        protected internal override void Update()
        {
            // Without this guard each frame would spawn another object, and the second frame's
            // journal would mix the steps of two.
            if (done) return;
            done = true;
            var o = new SceneObject("Spawned");
            var r = o.AddComponent<Recorder>();
            r.Label = "Spawned";
            Recorder.Journal!.Add("Spawned.Awake"); // the label was empty for the real Awake
        }
    }

    [Fact]
    public void A_disabled_behaviour_is_created_but_gets_enable_and_start_only_once_enabled()
    {
        var o = new SceneObject("O");
        // Deactivating the object before the component is added holds back Awake until activation.
        // That leaves time to set Label, so the entries here carry the name.
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.Label = "O";
        r.Enabled = false;
        t.Step(2);
        Assert.Empty(J); // inactive object: nothing yet
        o.SetActive(true);
        t.Step(2);
        Assert.Equal(new[] { "O.Awake" }, J);
        J.Clear();
        r.Enabled = true;
        t.Step(1);
        // This is the fifth frame of the test, and a fixed step falls due in it. Changing the Step
        // counts above can add or remove the FixedUpdate entry.
        Assert.Equal(new[] { "O.OnEnable", "O.Start", "O.FixedUpdate", "O.Update", "O.LateUpdate" }, J);
    }

    [Fact]
    public void A_deactivated_parent_stops_its_childrens_steps_and_routines()
    {
        var parent = Make("P");
        var child = Make("C", parent.Transform);
        int ticks = 0;
        child.StartRoutine(Count(() => ticks++));
        t.Step(3);
        Assert.Equal(4, ticks); // at once, then on frames 1 to 3
        J.Clear();

        parent.SceneObject.SetActive(false);
        Assert.Equal(new[] { "P.OnDisable", "C.OnDisable" }, J);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        // Only the state in the hierarchy falls with the parent; the child's own flag stays set,
        // which is why switching the parent on again is enough to bring the child back.
        Assert.True(child.SceneObject.ActiveSelf);
        J.Clear();
        t.Step(5);
        Assert.Empty(J);
        Assert.Equal(4, ticks);

        parent.SceneObject.SetActive(true);
        t.Step(2);
        // The two frames add their own steps afterwards, so only the first two entries are
        // compared: parent before child, as with the disabling.
        Assert.Equal(new[] { "P.OnEnable", "C.OnEnable" }, J.Take(2));
        Assert.DoesNotContain("C.Start", J); // started once only
        Assert.Contains("C.Update", J);
        Assert.Equal(4, ticks); // the routine stopped with the deactivation and does not come back
    }

    /// <summary>
    /// Never ends by itself, so a count that stands still means that the routine was stopped or not
    /// resumed.
    /// </summary>
    private static System.Collections.IEnumerator Count(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    [Fact]
    public void Scene_load_disables_and_destroys_the_old_objects_but_not_the_kept_ones()
    {
        t.World.Scenes.Register("First", _ => { Make("Old"); Make("Kept").SceneObject.KeepAcrossSceneLoads = true; });
        t.World.Scenes.Register("Second", _ => Make("New"));
        t.World.Scenes.LoadSceneNow("First");
        t.Step(1);
        var kept = SceneObject.Find("Kept");
        var old = SceneObject.Find("Old");
        J.Clear();

        t.World.Scenes.LoadScene("Second");
        Assert.NotNull(SceneObject.Find("Old")); // the switch waits for the end of the frame
        t.Step(1);
        // The old object still takes part in the frame that ends with the switch; the filter drops
        // its Update entries and keeps the order of disabling and destroying.
        Assert.Equal(new[] { "Old.OnDisable", "Old.OnDestroy" }, J.Where(s => s.StartsWith("Old.On")));
        Assert.DoesNotContain(J, s => s.StartsWith("Kept.On"));
        // The variable still holds a reference, so this is true only because the engine's ==
        // treats a destroyed object as null. Assert.Null would look at the reference itself and
        // fail.
        Assert.True(old == null);
        Assert.False(kept == null);
        Assert.Equal("Second", t.World.Scenes.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("New"));
        Assert.NotNull(SceneObject.Find("Kept"));
    }

    [Fact]
    public void Async_scene_load_reports_done_after_the_switch()
    {
        t.World.Scenes.Register("Next", _ => Make("N"));
        var op = t.World.Scenes.LoadSceneAsync("Next");
        Assert.False(op.IsDone);
        int frames = 0;
        // The limit of 10 frames turns a load that never finishes into a failed assertion instead
        // of an endless loop.
        while (!op.IsDone && frames < 10) { t.Step(1); frames++; }
        Assert.True(op.IsDone);
        Assert.NotNull(SceneObject.Find("N"));
        Assert.Equal("Next", t.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Awake_of_an_instantiated_parent_sees_its_children_as_active()
    {
        var template = SceneObject.CreateTemplate("Root");
        template.AddComponent<LooksForChild>();
        var child = SceneObject.CreateTemplate("Child");
        child.Transform.SetParent(template.Transform, false);
        child.AddComponent<Marker>();

        var clone = SceneObject.Instantiate(template);
        // Instantiate has already run Awake when it returns, so no frame is needed. The search can
        // succeed only if the child was attached and active before its parent's Awake.
        var found = clone.GetComponent<LooksForChild>()!.FoundInAwake;
        Assert.NotNull(found);
        Assert.Same(clone.Transform.GetChild(0).SceneObject, found!.SceneObject);
    }

    private sealed class Marker : Component { }

    private sealed class LooksForChild : Behaviour
    {
        /// <summary>
        /// Kept out of the cloned content, so a value found on the clone comes from the clone's own
        /// Awake.
        /// </summary>
        [NonSerializedField] public Marker? FoundInAwake;
        protected internal override void Awake() => FoundInAwake = GetComponentInChildren<Marker>();
    }

    [Fact]
    public void An_exception_in_a_step_is_logged_and_the_frame_goes_on_when_not_rethrown()
    {
        t.World.RethrowExceptions = false;
        new SceneObject("Bad").AddComponent<Throws>();
        var good = Make("Good");
        t.Step(2);
        Assert.Contains("Good.Update", J);
        // Bad throws once in each of the two frames, so the second exception also shows that a
        // failing behaviour goes on being stepped.
        Assert.True(t.World.ExceptionCount >= 2);
        Assert.True(t.Log.Contains("Update of Throws on 'Bad'"));
    }

    private sealed class Throws : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}

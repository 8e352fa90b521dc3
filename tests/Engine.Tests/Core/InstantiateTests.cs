/*
 * Checks what Instantiate copies, remaps, shares or leaves behind when it clones an object tree.
 * BuildTemplate makes a small tree whose Machine component has a field for each rule: plain
 * values, references into the tree, a reference out of it, nested data and private state. The
 * tests clone a template and compare the clone with it, or change the clone and look for damage in
 * the template. The lifecycle test counts entries in the journal that Recorder components write.
 */
using System.Numerics;

namespace Drenchfall.Engine.Tests.Core;

public class InstantiateTests : IDisposable
{
    private readonly TestWorld t = new();

    /// <summary>
    /// The test framework makes a new instance for each test, so each starts with an empty journal.
    /// Journal is static per thread, and entries of an earlier test on the same thread would
    /// otherwise be counted too.
    /// </summary>
    public InstantiateTests() => Recorder.Journal = new List<string>();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// A plain data class held in a behaviour's field. A clone needs its own instance and its own
    /// keys array, or a change to either would reach the template.
    /// </summary>
    public sealed class Curve
    {
        public float[] keys = Array.Empty<float>();
        public string label = "";
    }

    public enum Mode { Off, Fast }

    private sealed class Machine : Behaviour
    {
        public float speed;
        public Mode mode;
        public Vector3 offset;
        public SceneObject? door;          // inside the tree: remapped
        public Transform? self;            // the root's own transform: remapped
        public Marker? gauge;              // a component inside the tree: remapped
        public SceneObject? outside;       // outside the tree: kept
        public List<SceneObject> parts = new();
        public Curve curve = new();
        /// <summary>
        /// Private, but marked as content by the attribute, so a clone gets the 9 set on the
        /// template. The unmarked private field below it does not travel and reads 0 on the clone.
        /// </summary>
        [SerializeField] private int hidden;
        private int notContent;
        public int Hidden { get => hidden; set => hidden = value; }
        public int NotContent { get => notContent; set => notContent = value; }
    }

    private sealed class Marker : Component
    {
        public int value;
    }

    /// <summary>
    /// Builds Machine with the children Door and Gauge and gives the Machine component's fields
    /// values that differ from their defaults, so a field the copy misses shows up as 0, null,
    /// empty or enabled. The outside object is returned as well, because the tests need it to prove
    /// that its reference is kept as it is.
    /// </summary>
    private (SceneObject template, SceneObject outside) BuildTemplate()
    {
        var outside = new SceneObject("Outside");
        var root = SceneObject.CreateTemplate("Machine");
        root.Tag = "Obstacle";
        root.Layer = 13;
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var door = SceneObject.CreateTemplate("Door");
        door.Transform.SetParent(root.Transform, false);
        door.Transform.LocalPosition = new Vector3(0, 0, 5);
        var gaugeObj = SceneObject.CreateTemplate("Gauge");
        gaugeObj.Transform.SetParent(root.Transform, false);
        var gauge = gaugeObj.AddComponent<Marker>();
        gauge.value = 7;
        var m = root.AddComponent<Machine>();
        m.speed = 2.5f;
        m.mode = Mode.Fast;
        m.offset = new Vector3(4, 5, 6);
        m.door = door;
        m.self = root.Transform;
        m.gauge = gauge;
        m.outside = outside;
        // One entry lies inside the tree and one outside, so the list shows that remapping is
        // decided per element: the clone's list must read cloneDoor, outside.
        m.parts.Add(door);
        m.parts.Add(outside);
        m.curve = new Curve { keys = new[] { 1f, 2f }, label = "c" };
        m.Hidden = 9;
        m.NotContent = 11;
        m.Enabled = false;
        return (root, outside);
    }

    [Fact]
    public void Instantiate_copies_content_fields_and_remaps_references_inside_the_tree()
    {
        var (template, outside) = BuildTemplate();
        var clone = SceneObject.Instantiate(template);
        var m = clone.GetComponent<Machine>()!;
        var cloneDoor = clone.Transform.Find("Door")!.SceneObject;
        var cloneGauge = clone.Transform.Find("Gauge")!.SceneObject.GetComponent<Marker>()!;

        Assert.Equal("Machine", clone.Name);
        Assert.Equal("Obstacle", clone.Tag);
        Assert.Equal(13, clone.Layer);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 5), cloneDoor.Transform.LocalPosition);
        Assert.Equal(2.5f, m.speed);
        Assert.Equal(Mode.Fast, m.mode);
        Assert.Equal(new Vector3(4, 5, 6), m.offset);
        Assert.Equal(9, m.Hidden);
        // The template holds 11 here, so 0 proves that the value was left out and not merely equal
        // by chance.
        Assert.Equal(0, m.NotContent);
        Assert.False(m.Enabled);
        Assert.Equal(7, cloneGauge.value);

        Assert.Same(cloneDoor, m.door);
        Assert.Same(clone.Transform, m.self);
        Assert.Same(cloneGauge, m.gauge);
        Assert.Same(outside, m.outside);
        Assert.Equal(new[] { cloneDoor, outside }, m.parts);
        Assert.True(clone.IsLive);
        Assert.Same(t.World.Scenes.ActiveScene, cloneDoor.Scene);
    }

    [Fact]
    public void Changing_a_clone_never_changes_its_template()
    {
        var (template, _) = BuildTemplate();
        var clone = SceneObject.Instantiate(template);
        var m = clone.GetComponent<Machine>()!;
        // The changes reach different depths: a list, an array inside a nested object, plain
        // fields, a child's component, a child's transform and the active flag. With a shallow
        // copy they would write through, and the template's keys[0] would read 99 instead of 1.
        m.parts.Clear();
        m.curve.keys[0] = 99f;
        m.curve.label = "changed";
        m.speed = 0;
        clone.Transform.Find("Gauge")!.SceneObject.GetComponent<Marker>()!.value = 0;
        clone.Transform.Find("Door")!.LocalPosition = Vector3.Zero;
        clone.SetActive(false);

        var tm = template.GetComponent<Machine>()!;
        Assert.Equal(2, tm.parts.Count);
        Assert.Equal(1f, tm.curve.keys[0]);
        Assert.Equal("c", tm.curve.label);
        Assert.Equal(2.5f, tm.speed);
        Assert.Equal(7, template.Transform.Find("Gauge")!.SceneObject.GetComponent<Marker>()!.value);
        Assert.Equal(new Vector3(0, 0, 5), template.Transform.Find("Door")!.LocalPosition);
        Assert.True(template.ActiveSelf);
        // A template belongs to no scene, while the objects of its clones sit in the active one.
        Assert.Null(template.Scene);
        Assert.Same(template.Transform, tm.self);
    }

    [Fact]
    public void A_template_gets_no_lifecycle_and_each_clone_gets_its_own()
    {
        var template = SceneObject.CreateTemplate("T");
        template.AddComponent<Recorder>().Label = "T";
        // Two frames run before any clone exists, so a template that took part in the frame loop
        // would already have written to the journal.
        t.Step(2);
        Assert.Empty(Recorder.Journal!);
        Assert.Null(SceneObject.Find("T"));

        SceneObject.Instantiate(template);
        SceneObject.Instantiate(template);
        t.Step(1);
        // The entries read "T.Awake" and not ".Awake", so Label must be copied before the clone's
        // Awake runs. Two clones and one frame give two of each step.
        Assert.Equal(2, Recorder.Journal!.Count(s => s == "T.Awake"));
        Assert.Equal(2, Recorder.Journal!.Count(s => s == "T.Start"));
        Assert.Equal(2, Recorder.Journal!.Count(s => s == "T.Update"));
    }

    [Fact]
    public void Instantiate_under_a_parent_keeps_the_local_pose_or_the_world_pose()
    {
        var template = SceneObject.CreateTemplate("T");
        template.Transform.LocalPosition = new Vector3(0, 0, 2);
        var parent = new SceneObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);

        // By default the template's pose counts as local to the parent: (10, 0, 0) plus (0, 0, 2)
        // gives (10, 0, 2).
        var local = SceneObject.Instantiate(template, parent.Transform);
        Assert.Equal(new Vector3(10, 0, 2), local.Transform.Position);
        Assert.Same(parent.Transform, local.Transform.Parent);

        // Here the template's pose is taken as the world pose, so the parent's offset of 10 must
        // not show in the position.
        var world = SceneObject.Instantiate(template, parent.Transform, worldPositionStays: true);
        Assert.Equal(new Vector3(0, 0, 2), world.Transform.Position);

        var placed = SceneObject.Instantiate(template, new Vector3(3, 3, 3), MathUtil.FromEuler(0, 90, 0));
        Assert.Equal(new Vector3(3, 3, 3), placed.Transform.Position);
        // A yaw of 90 degrees turns forward onto the X axis. The rotation leaves rounding errors,
        // so the distance is compared with a small limit instead of testing for equality.
        Assert.True(Vector3.Distance(Vector3.UnitX, placed.Transform.Forward) < 1e-5f);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_clones_matching_component()
    {
        var (template, _) = BuildTemplate();
        var gauge = template.Transform.Find("Gauge")!.SceneObject.GetComponent<Marker>()!;
        // Given a component, Instantiate clones the object that carries it and hands back the
        // counterpart on the clone, with its values copied.
        var cloneGauge = EngineObject.Instantiate(gauge);
        Assert.NotSame(gauge, cloneGauge);
        Assert.Equal(7, cloneGauge.value);
        Assert.Equal("Gauge", cloneGauge.SceneObject.Name);
    }

    /// <summary>
    /// The attribute decides how a reference is cloned: an instance of this class is shared between
    /// template and clone, while an unmarked class such as Curve is copied.
    /// </summary>
    [Asset]
    public sealed class Skin
    {
        public string colour = "red";
    }

    public sealed class Call
    {
        public Component? target;
        public string method = "";
    }

    /// <summary>
    /// The public calls are content and are copied record by record; the private listeners are not,
    /// so a clone's event starts with none.
    /// </summary>
    public sealed class ClickEvent
    {
        public List<Call> calls = new();
        private readonly List<Action> listeners = new();
        public int ListenerCount => listeners.Count;
        public void AddListener(Action a) => listeners.Add(a);
    }

    private sealed class Clicker : Behaviour
    {
        public Skin? skin;
        public ClickEvent onClick = new();
    }

    [Fact]
    public void Assets_are_shared_and_event_records_are_copied_with_their_targets_remapped()
    {
        var template = SceneObject.CreateTemplate("Button");
        var clicker = template.AddComponent<Clicker>();
        var target = template.AddComponent<Marker>();
        clicker.skin = new Skin();
        clicker.onClick.calls.Add(new Call { target = target, method = "Click" });
        clicker.onClick.AddListener(() => { });

        var clone = SceneObject.Instantiate(template);
        var c = clone.GetComponent<Clicker>()!;
        Assert.Same(clicker.skin, c.skin);
        Assert.NotSame(clicker.onClick, c.onClick);
        Assert.Same(clone.GetComponent<Marker>(), c.onClick.calls[0].target);
        Assert.Equal("Click", c.onClick.calls[0].method);
        Assert.Equal(0, c.onClick.ListenerCount); // listeners added by code are not content
        // Remapping may write only to the clone's Call. If the record were shared, the template's
        // button would now point at the clone's Marker.
        Assert.Same(target, clicker.onClick.calls[0].target);
    }
}

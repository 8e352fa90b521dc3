/*
 * Checks when destruction takes effect and what is left of an object afterwards. Tests build
 * objects with Recorder components that write their steps to a static journal, then step a
 * TestWorld and compare journal and references. A destroyed object still exists as a C# reference
 * but compares equal to null, so many assertions use == on purpose instead of Assert.Null.
 */
namespace Drenchfall.Engine.Tests.Core;

public class DestroyTests : IDisposable
{
    private readonly TestWorld t = new();

    /// <summary>
    /// The journal is static, so each test starts with a new list to keep out entries from the one
    /// before.
    /// </summary>
    public DestroyTests() => Recorder.Journal = new List<string>();

    public void Dispose() => t.Dispose();

    private static Recorder Make(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        var r = o.AddComponent<Recorder>();
        r.Label = name;
        return r;
    }

    /// <summary>
    /// Teardown runs in two orders: OnDisable goes from parent to child, OnDestroy from child to
    /// parent. Fixed steps are filtered out because a frame may hold none or several.
    /// </summary>
    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_then_the_object_compares_equal_to_null()
    {
        var p = Make("P");
        var c = Make("C", p.Transform);
        t.Step(1);
        Recorder.Journal!.Clear();

        EngineObject.Destroy(p.SceneObject);
        Assert.False(p.SceneObject == null);
        Assert.True(p.SceneObject.IsDestroyPending);
        t.Step(1);
        // it still ran its steps in the frame of the call
        Assert.Equal(new[] { "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate", "P.OnDisable", "C.OnDisable", "C.OnDestroy", "P.OnDestroy" }, Recorder.Journal.Where(s => !s.EndsWith("FixedUpdate")));
        Assert.True(p.SceneObject == null);
        Assert.True(c == null);
        Assert.True(c!.SceneObject == null);
        Assert.False(p); // the implicit bool test
        SceneObject? held = c.SceneObject;
        Assert.True(held == null);
        Assert.True(held!.Equals(null));
        Assert.Equal(0, t.World.Scenes.ActiveScene.RootCount);
        Recorder.Journal!.Clear();
        t.Step(2);
        Assert.Empty(Recorder.Journal);
    }

    [Fact]
    public void Destroy_after_a_delay_happens_at_the_end_of_the_first_frame_the_delay_has_passed()
    {
        var r = Make("R");
        t.Step(1);
        EngineObject.Destroy(r.SceneObject, 0.5f);
        // At 1/60 s a frame, 29 frames are 0.483 s and the object lives; the 30th reaches 0.5 s
        // and removes it.
        t.Step(29);
        Assert.False(r.SceneObject == null);
        t.Step(1);
        Assert.True(r.SceneObject == null);
    }

    [Fact]
    public void A_delayed_destroy_waits_while_time_is_stopped()
    {
        var r = Make("R");
        EngineObject.Destroy(r.SceneObject, 0.1f);
        // The delay is counted in scaled time, so the 60 stopped frames add nothing and the full
        // 0.1 s, six frames, is still to come.
        t.World.Time.TimeScale = 0f;
        t.Step(60);
        Assert.False(r.SceneObject == null);
        t.World.Time.TimeScale = 1f;
        t.Step(6);
        Assert.True(r.SceneObject == null);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var r = Make("R");
        var marker = r.SceneObject.AddComponent<Plain>();
        EngineObject.Destroy(r);
        EngineObject.Destroy(marker);
        t.Step(1);
        Assert.True(r == null);
        Assert.True(marker == null);
        Assert.False(r!.SceneObject == null);
        Assert.Null(r.SceneObject.GetComponent<Recorder>());
        Assert.Null(r.SceneObject.GetComponent<Plain>());
        // What remains is the transform, which counts as a component.
        Assert.Equal(1, r.SceneObject.ComponentCount);
        Assert.Contains("R.OnDestroy", Recorder.Journal!);
    }

    private sealed class Plain : Component { }

    [Fact]
    public void Destroying_twice_or_destroying_null_is_harmless_and_a_transform_cannot_be_destroyed()
    {
        var r = Make("R");
        EngineObject.Destroy(r.SceneObject);
        EngineObject.Destroy(r.SceneObject);
        EngineObject.Destroy(null);
        t.Step(1);
        Assert.Equal(1, Recorder.Journal!.Count(s => s == "R.OnDestroy"));
        // The object is already gone here, and the call must still not throw.
        EngineObject.Destroy(r.SceneObject);
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(new SceneObject("X").Transform));
    }
}

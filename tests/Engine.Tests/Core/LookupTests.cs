/*
 * Builds small hierarchies and checks which objects and components the lookups return, in what
 * order, and how inactive or destroyed ones change the result. Obj makes an object with an
 * optional parent, tag and Part. Each Part has an Id, and Ids joins them to a text such as
 * "root,a,a1", so one comparison covers both membership and order.
 */
namespace Drenchfall.Engine.Tests.Core;

/// <summary>Finding objects by tag and components up and down the hierarchy.</summary>
public class LookupTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    private sealed class Part : Component
    {
        public string Id = "";
    }

    private static SceneObject Obj(string name, Transform? parent = null, string? tag = null, string? part = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        if (tag != null) o.Tag = tag;
        if (part != null) o.AddComponent<Part>().Id = part;
        return o;
    }

    private static string Ids(List<Part> parts) => string.Join(",", parts.Select(p => p.Id));

    [Fact]
    public void Tags_find_active_objects_in_scene_order_including_kept_ones()
    {
        var first = Obj("First", tag: "Player");
        var hidden = Obj("Hidden", Obj("Off").Transform, tag: "Player");
        // Only the parent is switched off; Hidden's own flag stays on, so the tag search has to
        // respect the whole chain above an object.
        hidden.Transform.Parent!.SceneObject.SetActive(false);
        var nested = Obj("Nested", Obj("Holder").Transform, tag: "Player");
        var kept = Obj("Kept", tag: "Player");
        kept.KeepAcrossSceneLoads = true;
        Obj("Other", tag: "Coin");

        var found = new List<SceneObject>();
        SceneObject.FindWithTag("Player", found);
        Assert.Equal(new[] { first, nested, kept }, found);
        Assert.Same(first, SceneObject.FindWithTag("Player"));
        Assert.Null(SceneObject.FindWithTag("Nobody"));
        Assert.True(nested.GetComponent<Transform>()!.CompareTag("Player"));

        first.Tag = "";
        // An empty tag reads back as "Untagged". First then no longer matches, and Nested, the
        // next in scene order, becomes the single result.
        Assert.Equal("Untagged", first.Tag);
        Assert.Same(nested, SceneObject.FindWithTag("Player"));
    }

    [Fact]
    public void Components_in_children_go_depth_first_and_skip_inactive_objects_unless_asked()
    {
        var root = Obj("Root", part: "root");
        var a = Obj("A", root.Transform, part: "a");
        Obj("A1", a.Transform, part: "a1");
        var b = Obj("B", root.Transform);
        var b1 = Obj("B1", b.Transform, part: "b1");
        b.SetActive(false);

        var parts = new List<Part>();
        root.GetComponentsInChildren(parts);
        Assert.Equal("root,a,a1", Ids(parts));
        // The same list is passed again without clearing it, so the call must replace the
        // contents; otherwise the text would hold root, a and a1 twice.
        root.GetComponentsInChildren(parts, includeInactive: true);
        Assert.Equal("root,a,a1,b1", Ids(parts));

        Assert.Equal("root", root.GetComponentInChildren<Part>()!.Id);
        Assert.Null(b.GetComponentInChildren<Part>());
        Assert.Equal("b1", b.GetComponentInChildren<Part>(includeInactive: true)!.Id);

        // upwards: the object itself first, then the nearest ancestor that has one
        Assert.Equal("b1", b1.GetComponentInParent<Part>()!.Id);
        // Neither Deeper nor Bare has a Part, so the search climbs two levels to B1. B is still
        // inactive, which does not keep the upward search from finding it.
        var bare = Obj("Bare", b1.Transform);
        Obj("Deeper", bare.Transform);
        Assert.Equal("b1", bare.Transform.GetChild(0).GetComponentInParent<Part>()!.Id);
        Assert.Null(Obj("Alone").GetComponentInParent<Part>());
    }

    [Fact]
    public void A_destroyed_component_is_not_found_once_the_frame_has_ended()
    {
        var o = Obj("O", part: "o");
        var child = Obj("C", o.Transform, part: "c");
        EngineObject.Destroy(o.GetComponent<Part>());
        // The destruction takes effect by the end of the frame, hence the step. The object itself
        // lives on, so a search from it now passes on to the child's Part.
        t.Step(1);
        Assert.Equal("c", o.GetComponentInChildren<Part>()!.Id);
        Assert.Equal("c", child.GetComponentInParent<Part>()!.Id);
        Assert.Null(o.GetComponent<Part>());
    }

    /// <summary>
    /// The values just beyond both ends, so a range check that is off by one shows up; the setter
    /// throws instead of clamping.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void A_layer_outside_0_to_31_is_refused(int layer)
        => Assert.Throws<ArgumentOutOfRangeException>(() => new SceneObject("O").Layer = layer);
}

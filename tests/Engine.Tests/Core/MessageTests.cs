/*
 * Checks SendMessageUpwards, which calls a method by its name on the components of an object and
 * then of its ancestors. Listener notes each call as "id:Method(argument)" in the heard list, so
 * one comparison covers receivers, order and arguments. Nothing resets that list between tests, so
 * each test that uses it assigns a new one before it sends.
 */
namespace Drenchfall.Engine.Tests.Core;

public class MessageTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Each thread has its own list, which is null until a test on that thread assigns one; a
    /// Listener called before that would fail.
    /// </summary>
    [ThreadStatic] private static List<string>? heard;

    private sealed class Listener : Behaviour
    {
        public string Id = "";
        /// <summary>
        /// Private and called only by name, so the compiler sees no use of it. Renaming it breaks
        /// the tests at run time, not at build time.
        /// </summary>
        private void Hit(float amount) => heard!.Add($"{Id}:Hit({amount})");
        public void Ping() => heard!.Add($"{Id}:Ping");
    }

    private sealed class Deaf : Component { }

    private static SceneObject Obj(string name, Transform? parent, string? listenerId)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        if (listenerId != null) o.AddComponent<Listener>().Id = listenerId;
        return o;
    }

    [Fact]
    public void A_message_reaches_the_object_then_each_ancestor_and_skips_objects_without_receivers()
    {
        heard = new List<string>();
        var root = Obj("Root", null, "root");
        var middle = Obj("Middle", root.Transform, null);
        middle.AddComponent<Deaf>();
        var leaf = Obj("Leaf", middle.Transform, "leaf");
        leaf.AddComponent<Listener>().Id = "leaf2";
        var sibling = Obj("Sibling", root.Transform, "sibling");

        leaf.SendMessageUpwards("Hit", 2.5f);
        // Two listeners on one object hear the message in the order they were added. Middle has a
        // component but no Hit method, and the message still climbs past it to Root.
        Assert.Equal(new[] { "leaf:Hit(2.5)", "leaf2:Hit(2.5)", "root:Hit(2.5)" }, heard);

        heard.Clear();
        leaf.SendMessageUpwards("Ping");
        Assert.Equal(new[] { "leaf:Ping", "leaf2:Ping", "root:Ping" }, heard);
        Assert.DoesNotContain(heard, h => h.StartsWith("sibling"));
    }

    [Fact]
    public void A_number_of_another_kind_is_converted_and_a_wrong_argument_names_the_receiver()
    {
        heard = new List<string>();
        var o = Obj("O", null, "o");
        // The int 3 becomes the float that Hit takes. A string has no such conversion here, so the
        // next call throws instead of skipping the receiver.
        o.SendMessageUpwards("Hit", 3);
        Assert.Equal(new[] { "o:Hit(3)" }, heard);
        var e = Assert.Throws<InvalidOperationException>(() => o.SendMessageUpwards("Hit", "lots"));
        Assert.Equal("Listener.Hit takes a Single, but the message carried a String", e.Message);
    }

    [Fact]
    public void A_message_nobody_receives_is_dropped_quietly()
    {
        heard = new List<string>();
        // Root does have a Listener, just no method of this name, so an unknown message ends
        // silently even with a component in its path.
        var leaf = Obj("Leaf", Obj("Root", null, "root").Transform, null);
        leaf.SendMessageUpwards("NoSuchOperation", 1);
        leaf.SendMessageUpwards("NoSuchOperation");
        Assert.Empty(heard);
        Assert.Empty(t.Log.Lines);
    }

    [Fact]
    public void Disabled_receivers_and_receivers_on_inactive_objects_still_hear_the_message()
    {
        heard = new List<string>();
        var root = Obj("Root", null, "root");
        var leaf = Obj("Leaf", root.Transform, "leaf");
        // The leaf is cut off twice, by its own flag and by its inactive parent, and still hears
        // the message: delivery ignores both states.
        leaf.GetComponent<Listener>()!.Enabled = false;
        root.SetActive(false);
        leaf.SendMessageUpwards("Ping");
        Assert.Equal(new[] { "leaf:Ping", "root:Ping" }, heard);
    }

    [Fact]
    public void A_destroyed_component_no_longer_receives()
    {
        heard = new List<string>();
        var o = Obj("O", null, "o");
        EngineObject.Destroy(o.GetComponent<Listener>());
        t.Step(1);
        o.SendMessageUpwards("Ping");
        Assert.Empty(heard);
    }
}

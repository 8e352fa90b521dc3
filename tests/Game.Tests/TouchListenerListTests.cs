namespace Drenchfall.Game.Tests;

/// <summary>The touch events' listener lists answer as an event would, and taking a listener off makes no garbage.</summary>
public class TouchListenerListTests
{
    private static void Raise(TouchListenerList<Action> list)
    {
        int n = list.BeginRaise();
        try { for (int i = 0; i < n; i++) list[i]!.Invoke(); }
        finally { list.EndRaise(); }
    }

    [Fact]
    public void Listeners_hear_in_order_and_changes_during_a_call_take_effect_at_the_next()
    {
        var list = new TouchListenerList<Action>();
        var heard = new List<string>();
        Action a = () => heard.Add("a"), c = () => heard.Add("c");
        Action b = null!;
        b = () => { heard.Add("b"); list.Remove(b); list.Remove(c); list.Add(a); };
        list.Add(a);
        list.Add(b);
        list.Add(c);

        Raise(list);
        Assert.Equal(new[] { "a", "b", "c" }, heard); // c was taken off during the call: it still hears it; the new a does not
        heard.Clear();
        Raise(list);
        Assert.Equal(new[] { "a", "a" }, heard);
        Assert.Equal(2, list.Count);

        list.Remove(a); // added twice: one goes
        heard.Clear();
        Raise(list);
        Assert.Equal(new[] { "a" }, heard);
        list.Clear();
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void Adding_and_taking_off_listeners_with_room_makes_no_garbage()
    {
        var list = new TouchListenerList<Action>();
        Action a = () => { }, b = () => { }, c = () => { };
        list.Add(a);
        list.Add(b);
        list.Add(c);
        long before = GC.GetAllocatedBytesForCurrentThread();
        list.Remove(b);
        list.Add(b);
        list.Remove(a);
        int n = list.BeginRaise();
        list.Remove(c); // during a call
        list.EndRaise();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, list.Count);
        Assert.Equal(2, n);
    }
}

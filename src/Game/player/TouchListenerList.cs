namespace Drenchfall.Game;

/// <summary>
/// The listeners of one touch event, heard in the order they were added, as an event's would be, but
/// adding and taking one off make no garbage once the list has room (a run ends by taking the tank's
/// listeners off in the frame it is lost). As with an event, a call goes to the listeners there were
/// when it began: one added meanwhile is first heard at the next call, and one taken off meanwhile
/// still hears this one. Taking off a listener that was added twice takes off the later one.
/// </summary>
internal sealed class TouchListenerList<T> where T : Delegate
{
    private T?[] items = new T?[8];
    private bool[] gone = new bool[8];
    private int count, raising;

    /// <summary>Listeners now (those taken off during a call that has not ended yet not counted).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++) if (!gone[i]) n++;
            return n;
        }
    }

    public void Add(T? listener)
    {
        if (listener == null) return;
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref gone, count * 2);
        }
        items[count] = listener;
        gone[count] = false;
        count++;
    }

    public void Remove(T? listener)
    {
        if (listener == null) return;
        for (int i = count - 1; i >= 0; i--)
        {
            if (gone[i] || !listener.Equals(items[i])) continue;
            if (raising > 0) gone[i] = true; // still hears the call under way; dropped when it ends
            else RemoveAt(i);
            return;
        }
    }

    public void Clear()
    {
        if (raising > 0) { for (int i = 0; i < count; i++) gone[i] = true; return; }
        Array.Clear(items, 0, count);
        count = 0;
    }

    /// <summary>Starts a call: the listeners to call are those below the count returned.</summary>
    public int BeginRaise()
    {
        raising++;
        return count;
    }

    /// <summary>The listener at <paramref name="index"/> of the call under way.</summary>
    public T? this[int index] => items[index];

    /// <summary>Ends a call (in a finally): the listeners taken off during it go.</summary>
    public void EndRaise()
    {
        if (--raising > 0) return;
        for (int i = count - 1; i >= 0; i--)
            if (gone[i]) RemoveAt(i);
    }

    private void RemoveAt(int i)
    {
        count--;
        Array.Copy(items, i + 1, items, i, count - i);
        Array.Copy(gone, i + 1, gone, i, count - i);
        items[count] = null;
        gone[count] = false;
    }
}

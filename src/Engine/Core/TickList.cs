/*
 * Keeps the behaviours of one tick step in an array and calls FixedUpdate, Update or LateUpdate on
 * them in the order they were added. Each behaviour stores its own index in a slot field, one per
 * kind, so Add and Remove need no search. A removal during Run only empties the entry; Compact
 * closes the gaps and rewrites the slots when the pass ends.
 */
namespace Drenchfall.Engine;

/// <summary>
/// Behaviours ticked in one step. Adds append; removals leave a hole that is compacted after the
/// pass, so a behaviour may enable, disable or destroy others (or itself) while the list runs.
/// </summary>
internal sealed class TickList
{
    public enum Kind { Fixed, Update, Late }

    private readonly Kind kind;
    // Room for a busy level's behaviours from the start: growing the list in play allocates.
    private Behaviour?[] items = new Behaviour?[1024];
    private int count;
    private int holes;
    private bool iterating;

    public TickList(Kind kind) => this.kind = kind;

    public int Count => count - holes;

    /// <summary>
    /// Returned by reference so callers can also write the behaviour's field; a negative slot means
    /// it is not in this list.
    /// </summary>
    private ref int Slot(Behaviour b)
    {
        switch (kind)
        {
            case Kind.Fixed: return ref b.fixedSlot;
            case Kind.Update: return ref b.updateSlot;
            default: return ref b.lateSlot;
        }
    }

    public void Add(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        slot = count;
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
        if (!iterating) Compact();
    }

    public void Run(GameWorld world)
    {
        iterating = true;
        // Fixed before the pass, so a behaviour added during it lands at or beyond n and first
        // runs in the next pass.
        int n = count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if (b == null) continue;
                try
                {
                    switch (kind)
                    {
                        case Kind.Fixed: b.FixedUpdate(); break;
                        case Kind.Update: b.Update(); break;
                        default: b.LateUpdate(); break;
                    }
                }
                catch (Exception e) when (world.ReportException(e, b, kind.ToString()))
                {
                }
            }
        }
        finally
        {
            iterating = false;
            if (holes > 0) Compact();
        }
    }

    private void Compact()
    {
        // Entries A, null, C become A, C: C moves from index 2 to 1, its slot is set to 1, and
        // count drops to 2.
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            items[w] = b;
            Slot(b) = w;
            w++;
        }
        for (int i = w; i < count; i++) items[i] = null;
        count = w;
        holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++)
            if (items[i] is { } b) Slot(b) = -1;
        Array.Clear(items);
        count = 0;
        holes = 0;
    }
}

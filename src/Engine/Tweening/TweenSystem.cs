namespace Drenchfall.Engine;

/// <summary>
/// Runs a world's tweens in the tween step of the frame and keeps the pool of tween objects.
/// Created on first use (<see cref="Tweens"/>, the extension methods). Tweens run in the order they
/// were made, so of two tweens on the same value the newer one wins. A tween made during the step
/// (in a callback) runs from the next frame on. Killing removes at once; the freed objects are
/// reused for later tweens.
/// </summary>
public sealed class TweenSystem : IFrameSystem, IDisposable
{
    private readonly GameWorld world;
    private Tween?[] items = new Tween?[64];
    private int count;
    private int holes;
    private bool iterating;
    private readonly Stack<Tween> pool = new();
    private readonly Stack<Sequence> sequencePool = new();
    private readonly List<Tween> scratch = new();
    private uint seedCounter = 0x2545F491u;

    public TweenSystem(GameWorld world) => this.world = world;

    public FramePhase Phase => FramePhase.Tweens;

    /// <summary>Tweens running on their own (sequence children are counted by their sequence).</summary>
    public int ActiveCount => count - holes;

    /// <summary>Tween objects waiting in the pool for reuse.</summary>
    public int PooledCount => pool.Count + sequencePool.Count;

    public void Tick(float deltaTime)
    {
        float unscaledDt = world.Time.UnscaledDeltaTime;
        iterating = true;
        int n = count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = items[i];
                if (t == null) continue;
                try
                {
                    t.Advance(deltaTime, unscaledDt);
                }
                catch (Exception e)
                {
                    if (t.active && t.system == this && t.slot >= 0) Retire(t);
                    if (!world.ReportFault(e, $"A tween on {t.target?.ToString() ?? "a value"} threw and was stopped:")) throw;
                }
            }
        }
        finally
        {
            iterating = false;
            if (holes > 0) Compact();
        }
    }

    /// <summary>
    /// Makes tween objects ahead, at load, until at least <paramref name="idle"/> wait in the pool and
    /// that many more fit in the running list, so a burst of that many tweens started in play
    /// allocates nothing.
    /// </summary>
    public void Reserve(int idle)
    {
        if (idle < 0) throw new ArgumentOutOfRangeException(nameof(idle), idle, "Cannot reserve fewer than 0 tweens");
        while (pool.Count < idle) pool.Push(new Tween());
        if (items.Length < count + idle) Array.Resize(ref items, Math.Max(items.Length * 2, count + idle));
        // Every tween object running now comes back to the pool when it ends: room for all of them.
        pool.EnsureCapacity(pool.Count + count);
    }

    // ---- making tweens ----------------------------------------------------------------------

    internal Tween Create(TweenKind kind, object? target, float duration)
    {
        var t = pool.Count > 0 ? pool.Pop() : new Tween();
        Setup(t, kind, target, duration);
        return t;
    }

    internal Sequence CreateSequence()
    {
        var s = sequencePool.Count > 0 ? sequencePool.Pop() : new Sequence();
        s.ResetState();
        Setup(s, TweenKind.Sequence, null, 0f);
        s.ease = Ease.Linear;
        return s;
    }

    private void Setup(Tween t, TweenKind kind, object? target, float duration)
    {
        t.system = this;
        t.kind = kind;
        t.target = target;
        t.duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        t.active = true;
        t.playing = true;
        t.version++;
        if (kind == TweenKind.Shake)
        {
            seedCounter = seedCounter * 1664525u + 1013904223u;
            t.shakeSeed = seedCounter ^ (uint)world.Random.NextUInt();
        }
        if (count == items.Length) Array.Resize(ref items, count * 2);
        t.slot = count;
        items[count++] = t;
    }

    // ---- ending tweens ------------------------------------------------------------------------

    /// <summary>Takes a tween off the run list because a sequence now owns it.</summary>
    internal void Detach(Tween t)
    {
        if (t.slot < 0) return;
        items[t.slot] = null;
        t.slot = -1;
        holes++;
        if (!iterating) Compact();
    }

    /// <summary>Ends a top-level tween without callbacks and returns it to the pool.</summary>
    internal void Retire(Tween t)
    {
        if (!t.active) return;
        Detach(t);
        Recycle(t);
    }

    internal void Recycle(Tween t)
    {
        t.ResetState();
        t.version++;
        if (t is Sequence s) sequencePool.Push(s);
        else pool.Push(t);
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> each first jumps to its end and calls OnComplete.</summary>
    public void KillAll(bool complete = false)
    {
        Snapshot();
        for (int i = 0; i < scratch.Count; i++)
        {
            var t = scratch[i];
            if (!t.active) continue;
            if (complete) t.Finish();
            else Retire(t);
        }
        scratch.Clear();
    }

    /// <summary>Kills the tweens whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        Snapshot();
        int killed = 0;
        for (int i = 0; i < scratch.Count; i++)
        {
            var t = scratch[i];
            if (!t.active || !ReferenceEquals(t.target, target)) continue;
            killed++;
            if (complete) t.Finish();
            else Retire(t);
        }
        scratch.Clear();
        return killed;
    }

    /// <summary>Fills <paramref name="results"/> with the running top-level tweens of a target.</summary>
    public void FindTweens(object target, List<Tween> results)
    {
        results.Clear();
        for (int i = 0; i < count; i++)
            if (items[i] is { } t && ReferenceEquals(t.target, target)) results.Add(t);
    }

    private void Snapshot()
    {
        scratch.Clear();
        for (int i = 0; i < count; i++)
            if (items[i] is { } t) scratch.Add(t);
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var t = items[r];
            if (t == null) continue;
            items[w] = t;
            t.slot = w;
            w++;
        }
        for (int i = w; i < count; i++) items[i] = null;
        count = w;
        holes = 0;
    }

    public void Dispose()
    {
        for (int i = 0; i < count; i++) if (items[i] is { } t) { t.active = false; t.slot = -1; }
        Array.Clear(items);
        count = holes = 0;
    }
}

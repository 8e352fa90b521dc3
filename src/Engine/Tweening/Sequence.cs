namespace Drenchfall.Engine;

/// <summary>
/// A timeline of tweens, pauses and callbacks that runs as one tween: it can be delayed, looped,
/// paused and killed like any other. Tweens added to a sequence belong to it (they no longer run on
/// their own and cannot be killed or paused one by one). A child reads its start value when the
/// timeline first reaches it, so appended moves of the same object chain. The ease of a sequence
/// (linear unless set) warps its whole timeline. Callbacks run when the timeline passes them going
/// forward, once per cycle.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public double At;
        public Tween? Tween;
        public Action? Callback;
    }

    private readonly List<Item> items = new(4);
    private double cursor;
    private double lastStart;
    private double lastTime = -1;
    private long lastCycle = -1;

    internal Sequence() { }

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween)
    {
        if (!Adopt(tween)) return this;
        lastStart = cursor;
        Add(cursor, tween);
        return this;
    }

    /// <summary>Adds a tween that starts together with the last appended or joined one.</summary>
    public Sequence Join(Tween tween)
    {
        if (!Adopt(tween)) return this;
        Add(lastStart, tween);
        return this;
    }

    /// <summary>Adds a tween at a given second of the timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (!Adopt(tween)) return this;
        Add(Math.Max(0, atSeconds), tween);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        cursor += Math.Max(0f, seconds);
        lastStart = cursor;
        duration = (float)cursor;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        items.Add(new Item { At = cursor, Callback = callback });
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        items.Add(new Item { At = Math.Max(0, atSeconds), Callback = callback });
        if (atSeconds > cursor) { cursor = atSeconds; duration = (float)cursor; }
        return this;
    }

    public int ChildCount => items.Count;

    // The chainable settings again, typed as Sequence so a chain can be kept in a Sequence variable.
    public new Sequence SetEase(Ease value) { base.SetEase(value); return this; }
    public new Sequence SetDelay(float seconds) { base.SetDelay(seconds); return this; }
    public new Sequence SetLoops(int count, LoopType type = LoopType.Restart) { base.SetLoops(count, type); return this; }
    public new Sequence SetUpdate(bool unscaledTime) { base.SetUpdate(unscaledTime); return this; }
    public new Sequence SetTarget(object? value) { base.SetTarget(value); return this; }
    public new Sequence OnComplete(Action? callback) { base.OnComplete(callback); return this; }
    public new Sequence OnUpdate(Action? callback) { base.OnUpdate(callback); return this; }
    public new Sequence Pause() { base.Pause(); return this; }
    public new Sequence Play() { base.Play(); return this; }

    private bool Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself", nameof(tween));
        if (!tween.active) throw new InvalidOperationException("Only a live tween can join a sequence (this one has ended or was killed)");
        if (tween.parent != null) throw new InvalidOperationException("The tween already belongs to a sequence");
        if (started) throw new InvalidOperationException("A sequence cannot change once it has started");
        tween.system?.Detach(tween);
        tween.parent = this;
        return true;
    }

    private void Add(double at, Tween tween)
    {
        items.Add(new Item { At = at, Tween = tween });
        double end = at + tween.FullLength;
        if (end > cursor) cursor = end;
        duration = (float)cursor;
    }

    /// <summary>Gone when its own target is, or when it holds tweens and every one of their targets is gone.</summary>
    internal override bool TargetGone
    {
        get
        {
            if (base.TargetGone) return true;
            bool anyTween = false;
            for (int i = 0; i < items.Count; i++)
            {
                var t = items[i].Tween;
                if (t == null) continue;
                if (!t.TargetGone) return false;
                anyTween = true;
            }
            return anyTween;
        }
    }

    internal override void Startup()
    {
        lastTime = -1;
        lastCycle = -1;
    }

    internal override void Apply(float n, long cycle)
    {
        float e = EaseFunctions.Evaluate(ease, n);
        double time = e * cursor;
        bool newCycle = cycle != lastCycle;
        bool forward = loopType == LoopType.Restart || (cycle & 1) == 0;
        double from = newCycle ? -1 : lastTime;
        lastCycle = cycle;
        lastTime = time;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Tween != null)
            {
                it.Tween.RenderInSequence(time - it.At);
                continue;
            }
            if (!forward || it.Callback == null) continue;
            if (it.At > from && it.At <= time)
            {
                try
                {
                    it.Callback();
                }
                catch (Exception ex) when (GameWorld.ReportFaultToCurrent(ex, "A sequence callback threw"))
                {
                }
                if (!active) return; // the callback killed the sequence
            }
        }
    }

    internal override void ResetState()
    {
        for (int i = 0; i < items.Count; i++)
        {
            var t = items[i].Tween;
            if (t != null && t.parent == this) system?.Recycle(t);
        }
        items.Clear();
        cursor = lastStart = 0;
        lastTime = -1;
        lastCycle = -1;
        base.ResetState();
        ease = Ease.Linear;
        kind = TweenKind.Sequence;
    }
}

using System.Collections;

namespace Drenchfall.Engine;

/// <summary>
/// A timed routine: a C# iterator resumed by the engine. It may yield:
/// <c>null</c> (resume next frame, after Update), <see cref="WaitForSeconds"/> (scaled time; time scale 0 holds it),
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/> (after drawing),
/// <see cref="WaitForFixedUpdate"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>,
/// another <see cref="Routine"/> (resume when it ends) or a nested <see cref="IEnumerator"/> (run inline).
/// A routine stops when stopped by its handle, when its behaviour is destroyed or its object deactivated.
/// Yielding a handle boxes it (a few bytes); yield the others freely. The default handle is a routine
/// that never ran.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    // The handle names one run of a pooled record: the record's generation moves on when it is used
    // again, so a handle kept after its routine ended reads as stopped and cannot stop the new run.
    private readonly RoutineRecord? record;
    private readonly int generation;

    internal Routine(RoutineRecord record)
    {
        this.record = record;
        generation = record.Generation;
    }

    /// <summary>The record while it still runs this handle's routine; null once it ended or went back to the pool.</summary>
    internal RoutineRecord? Record => record != null && record.Generation == generation ? record : null;

    /// <summary>The behaviour that runs the routine; null once it ended (or for a routine that never started).</summary>
    public Behaviour? Owner => Record?.Owner;

    public bool IsRunning => Record is { IsRunning: true };

    /// <summary>Stops the routine; it never resumes. A handle whose routine already ended changes nothing.</summary>
    public void Stop() => Record?.Stop();

    public bool Equals(Routine other) => ReferenceEquals(record, other.record) && generation == other.generation;
    public override bool Equals(object? obj) => obj is Routine r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(record, generation);
    public static bool operator ==(Routine a, Routine b) => a.Equals(b);
    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);
}

/// <summary>
/// The state of one running routine. Records are pooled by the world's scheduler: one comes back to the
/// pool when no list of the scheduler holds it any more, and its generation moves on when it is reused.
/// A behaviour's running records form a list through <see cref="NextOfOwner"/>, so starting one grows nothing.
/// </summary>
internal sealed class RoutineRecord
{
    // The running iterator and the ones it nested into: the outermost is kept in a field, so a
    // routine that never nests makes no array when it starts.
    private IEnumerator? outer;
    private IEnumerator?[]? nested;
    internal int Depth { get; private set; }
    internal object? Waiting;
    internal double ResumeAt;
    internal bool RealTime;
    internal int YieldFrame = -1;
    internal int Generation;
    internal bool Pooled;
    internal RoutineRecord? PrevOfOwner, NextOfOwner;

    public Behaviour? Owner { get; private set; }
    public bool IsRunning { get; private set; }

    internal void Begin(Behaviour owner, IEnumerator body)
    {
        Generation++;
        Pooled = false;
        Owner = owner;
        IsRunning = true;
        Waiting = null;
        ResumeAt = 0;
        RealTime = false;
        YieldFrame = -1;
        Push(body);
        NextOfOwner = owner.firstRoutine;
        if (NextOfOwner != null) NextOfOwner.PrevOfOwner = this;
        PrevOfOwner = null;
        owner.firstRoutine = this;
    }

    internal IEnumerator Top => Depth == 1 ? outer! : nested![Depth - 2]!;

    internal void Push(IEnumerator e)
    {
        if (Depth == 0) outer = e;
        else
        {
            nested ??= new IEnumerator?[2];
            if (Depth - 1 == nested.Length) Array.Resize(ref nested, nested.Length * 2);
            nested[Depth - 1] = e;
        }
        Depth++;
    }

    internal void Pop()
    {
        Depth--;
        if (Depth == 0) outer = null;
        else nested![Depth - 1] = null;
    }

    /// <summary>Ends the run: it never resumes, and it leaves its owner's list.</summary>
    internal void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        while (Depth > 0) Pop();
        Waiting = null;
        var owner = Owner;
        if (owner != null)
        {
            if (PrevOfOwner != null) PrevOfOwner.NextOfOwner = NextOfOwner;
            else if (ReferenceEquals(owner.firstRoutine, this)) owner.firstRoutine = NextOfOwner;
            if (NextOfOwner != null) NextOfOwner.PrevOfOwner = PrevOfOwner;
        }
        PrevOfOwner = NextOfOwner = null;
    }

    /// <summary>Forgets the owner once the record is back in the pool (so it keeps no behaviour alive).</summary>
    internal void Release()
    {
        Generation++;
        Owner = null;
        Pooled = true;
    }
}

public sealed class WaitForSeconds
{
    public float Seconds { get; }
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

public sealed class WaitForSecondsRealtime
{
    public float Seconds { get; }
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
}

public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

public sealed class WaitUntil
{
    public Func<bool> Condition { get; }
    public WaitUntil(Func<bool> condition) => Condition = condition;
}

public sealed class WaitWhile
{
    public Func<bool> Condition { get; }
    public WaitWhile(Func<bool> condition) => Condition = condition;
}

using System.Collections;

namespace Drenchfall.Engine;

/// <summary>
/// A timed routine: a C# iterator resumed by the engine. It may yield:
/// <c>null</c> (resume next frame, after Update), <see cref="WaitForSeconds"/> (scaled time; time scale 0 holds it),
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/> (after drawing),
/// <see cref="WaitForFixedUpdate"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>,
/// another <see cref="Routine"/> (resume when it ends) or a nested <see cref="IEnumerator"/> (run inline).
/// A routine stops when stopped by its handle, when its behaviour is destroyed or its object deactivated.
/// </summary>
public sealed class Routine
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

    public Behaviour Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Push(body);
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

    internal void ClearStack()
    {
        while (Depth > 0) Pop();
    }

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        ClearStack();
        Waiting = null;
        Owner.routines?.Remove(this);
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

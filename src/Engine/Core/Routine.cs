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
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal object? Waiting;
    internal double ResumeAt;
    internal bool RealTime;
    internal int YieldFrame = -1;

    public Behaviour Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Stack.Clear();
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

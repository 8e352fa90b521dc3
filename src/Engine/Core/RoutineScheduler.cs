using System.Collections;

namespace Drenchfall.Engine;

/// <summary>Runs the world's timed routines at their points of the frame.</summary>
public sealed class RoutineScheduler
{
    private const double Epsilon = 1e-6;
    private readonly GameWorld world;
    private List<Routine> frame = new();
    private List<Routine> frameNext = new();
    private List<Routine> endOfFrame = new();
    private List<Routine> endOfFrameNext = new();
    private List<Routine> fixedStep = new();
    private List<Routine> fixedStepNext = new();

    internal RoutineScheduler(GameWorld world) => this.world = world;

    public int RunningCount => frame.Count + endOfFrame.Count + fixedStep.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        (owner.routines ??= new List<Routine>(2)).Add(r);
        Advance(r);
        return r;
    }

    /// <summary>Steps a routine until it yields something to wait on, or ends.</summary>
    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            if (r.Depth == 0) { Finish(r); return; }
            var top = r.Top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Finish(r);
                if (!world.ReportFault(e, $"Routine of {r.Owner.GetType().Name} on '{r.Owner.Name}' failed:")) throw;
                return;
            }
            if (!r.IsRunning) return; // stopped itself while running
            if (!moved) { r.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                case null:
                    r.Waiting = null;
                    r.YieldFrame = world.Time.FrameCount;
                    frameNext.Add(r);
                    return;
                case WaitForSeconds w:
                    r.Waiting = w;
                    r.RealTime = false;
                    r.ResumeAt = world.Time.TimeAsDouble + w.Seconds;
                    r.YieldFrame = world.Time.FrameCount;
                    frameNext.Add(r);
                    return;
                case WaitForSecondsRealtime wr:
                    r.Waiting = wr;
                    r.RealTime = true;
                    r.ResumeAt = world.Time.UnscaledTimeAsDouble + wr.Seconds;
                    r.YieldFrame = world.Time.FrameCount;
                    frameNext.Add(r);
                    return;
                case WaitForEndOfFrame:
                    r.Waiting = y;
                    endOfFrameNext.Add(r);
                    return;
                case WaitForFixedUpdate:
                    r.Waiting = y;
                    fixedStepNext.Add(r);
                    return;
                case Routine other:
                    r.Waiting = other;
                    r.YieldFrame = world.Time.FrameCount;
                    frameNext.Add(r);
                    return;
                default:
                    // WaitUntil / WaitWhile and anything unknown wait a frame and are re-checked.
                    r.Waiting = y;
                    r.YieldFrame = world.Time.FrameCount;
                    frameNext.Add(r);
                    return;
            }
        }
    }

    private static void Finish(Routine r)
    {
        r.IsRunning = false;
        r.ClearStack();
        r.Owner.routines?.Remove(r);
    }

    private bool Ready(Routine r)
    {
        switch (r.Waiting)
        {
            case null: return true;
            case WaitForSeconds: return world.Time.TimeAsDouble + Epsilon >= r.ResumeAt;
            case WaitForSecondsRealtime: return world.Time.UnscaledTimeAsDouble + Epsilon >= r.ResumeAt;
            case Routine other: return !other.IsRunning;
            case WaitUntil u: return u.Condition();
            case WaitWhile w: return !w.Condition();
            default: return true;
        }
    }

    internal void RunFrame() => Run(ref frame, ref frameNext, checkFrame: true);
    internal void RunEndOfFrame() => Run(ref endOfFrame, ref endOfFrameNext, checkFrame: false);
    internal void RunFixed() => Run(ref fixedStep, ref fixedStepNext, checkFrame: false);

    private void Run(ref List<Routine> current, ref List<Routine> next, bool checkFrame)
    {
        // Routines that yielded since the last run of this point wait in `next`; take them now,
        // and anything they yield goes to the fresh `next` for the following run.
        (current, next) = (next, current);
        next.Clear();
        for (int i = 0; i < current.Count; i++)
        {
            var r = current[i];
            if (!r.IsRunning) continue;
            // A routine that yielded earlier in this same frame (in Start or Update) resumes next frame.
            if ((checkFrame && r.YieldFrame == world.Time.FrameCount) || !Ready(r)) { next.Add(r); continue; }
            r.Waiting = null;
            Advance(r);
        }
        current.Clear();
    }

    internal void Clear()
    {
        frame.Clear(); frameNext.Clear(); endOfFrame.Clear(); endOfFrameNext.Clear(); fixedStep.Clear(); fixedStepNext.Clear();
    }
}

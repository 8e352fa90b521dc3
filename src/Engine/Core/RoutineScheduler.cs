using System.Collections;

namespace Drenchfall.Engine;

/// <summary>Runs the world's timed routines at their points of the frame.</summary>
public sealed class RoutineScheduler
{
    private const double Epsilon = 1e-6;
    private readonly GameWorld world;
    // Room for a busy level's routines from the start: a routine that starts in play grows no list.
    private const int Room = 128;
    private List<RoutineRecord> frame = new(Room);
    private List<RoutineRecord> frameNext = new(Room);
    private List<RoutineRecord> endOfFrame = new(Room);
    private List<RoutineRecord> endOfFrameNext = new(Room);
    private List<RoutineRecord> fixedStep = new(Room);
    private List<RoutineRecord> fixedStepNext = new(Room);
    // Records of ended routines, made ahead so that starting a routine in play makes no record.
    private readonly Stack<RoutineRecord> pool = new(Room);

    internal RoutineScheduler(GameWorld world)
    {
        this.world = world;
        for (int i = 0; i < 32; i++) pool.Push(new RoutineRecord { Pooled = true });
    }

    public int RunningCount => frame.Count + endOfFrame.Count + fixedStep.Count;

    /// <summary>Records waiting in the pool for the next routine to start.</summary>
    public int PooledCount => pool.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = pool.Count > 0 ? pool.Pop() : new RoutineRecord();
        r.Begin(owner, body);
        var handle = new Routine(r);
        Advance(r);
        return handle;
    }

    /// <summary>A record no list holds any more goes back to the pool.</summary>
    private void Recycle(RoutineRecord r)
    {
        if (r.Pooled || r.IsRunning) return;
        r.Release();
        pool.Push(r);
    }

    /// <summary>Steps a routine until it yields something to wait on, or ends.</summary>
    private void Advance(RoutineRecord r)
    {
        // The record is in none of the lists while it runs here: when it ends or stops it goes back to the pool.
        AdvanceRecord(r);
        if (!r.IsRunning) Recycle(r);
    }

    private void AdvanceRecord(RoutineRecord r)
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
                var owner = r.Owner;
                if (!world.ReportFault(e, $"Routine of {owner?.GetType().Name} on '{owner?.Name}' failed:")) throw;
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

    private static void Finish(RoutineRecord r) => r.Stop();

    private bool Ready(RoutineRecord r)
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

    private void Run(ref List<RoutineRecord> current, ref List<RoutineRecord> next, bool checkFrame)
    {
        // Routines that yielded since the last run of this point wait in `next`; take them now,
        // and anything they yield goes to the fresh `next` for the following run.
        (current, next) = (next, current);
        next.Clear();
        for (int i = 0; i < current.Count; i++)
        {
            var r = current[i];
            if (!r.IsRunning) { Recycle(r); continue; } // stopped while it waited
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

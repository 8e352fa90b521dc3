namespace Drenchfall.Engine;

/// <summary>
/// One running game: its scenes, clock, input, routines, systems and services. Engine state lives
/// here so tests can make a world, step it and throw it away; the static doors (Time, Input, Log,
/// Resources, ...) read <see cref="Current"/>, which is per thread so tests may run side by side.
///
/// One frame (<see cref="Frame"/>), in order:
///  1. input (the backend has fed the pointer and keys; touch phases are derived) and Input-phase systems
///  2. pending Start steps
///  3. fixed steps of 0.02 s while the scaled-time accumulator allows: FixedUpdate, routines waiting
///     for the fixed step, then the fixed-step systems (the physics step and its contact callbacks)
///  4. pending Start steps (behaviours made during the fixed steps)
///  5. Update
///  6. routines (next-frame, timed and routine waits)
///  7. tweens, 8. animators, 9. particles (move, collide, report) — the systems of those phases
///  10. LateUpdate
///  11. draw (Draw-phase systems)
///  12. end-of-frame routines
///  13. deferred destruction (Destroy calls and delayed destroys that are due)
///  14. scene switch, if one was requested, and the new scene's Start steps (see <see cref="StartsAtSceneSwitch"/>)
/// </summary>
public sealed class GameWorld : IDisposable
{
    [ThreadStatic] private static GameWorld? current;

    private readonly TickList fixedList = new(TickList.Kind.Fixed);
    private readonly TickList updateList = new(TickList.Kind.Update);
    private readonly TickList lateList = new(TickList.Kind.Late);
    // Sized for a busy level's bursts of starts and removals, so a burst in play grows nothing.
    private readonly List<Behaviour> pendingStart = new(256);
    private readonly List<Behaviour> startBatch = new(256);
    private readonly List<EngineObject> destroyNow = new(256);
    private readonly List<(EngineObject Target, double At)> destroyLater = new(256);
    private readonly List<IFrameSystem>[] frameSystems;
    private readonly List<IFixedStepSystem> fixedSystems = new();
    private readonly Dictionary<Type, IWorldSystem> systems = new();
    private readonly Dictionary<Type, object> services = new();
    private double accumulator;
    // The time scale the next frame advances its clock by, when Start steps ran ahead of it; NaN: the current one.
    private float nextAdvanceScale = float.NaN;

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public GameRandom Random { get; }
    public LayerTable Layers { get; set; } = new();
    public ILogSink LogSink { get; set; } = new ConsoleLogSink();
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    /// <summary>When true an exception in a lifecycle step is rethrown after logging (tests); otherwise it is logged and the frame goes on.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>
    /// When true (the default), a scene switched in at the end of a frame has its objects' Start steps
    /// run right there, on the clock the coming frame will show, instead of at the top of that frame:
    /// the frame that loads a scene carries the scene's start-up work (building a level, its screens)
    /// and the scene's first frame only plays. The coming frame then sees what it saw before: Start
    /// steps that ran on its clock, routines waiting from its time, its clock advanced on the time
    /// scale it had before they ran. Only the input of that frame is not read yet when they run.
    /// False leaves them to the first frame (to compare). A scene loaded with
    /// <see cref="SceneManager.LoadSceneNow"/> outside a frame starts in the first frame either way.
    /// </summary>
    public bool StartsAtSceneSwitch { get; set; } = true;

    /// <summary>Exceptions caught in lifecycle steps since the world started.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>The world of this thread. Set by the constructor (and by <see cref="MakeCurrent"/>).</summary>
    public static GameWorld Current => current ?? throw new InvalidOperationException("No game world on this thread: create a GameWorld first");
    public static GameWorld? CurrentOrNull => current;

    public GameWorld(int seed = 1)
    {
        Random = new GameRandom(seed);
        Routines = new RoutineScheduler(this);
        frameSystems = new List<IFrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < frameSystems.Length; i++) frameSystems[i] = new List<IFrameSystem>();
        current = this;
        Scenes = new SceneManager(this);
        TypeCaches.Warm(); // off the frame: no frame of play pays for meeting a type first
    }

    public void MakeCurrent() => current = this;

    // ---- systems and services -------------------------------------------------------------------

    /// <summary>Adds a system; frame systems run at their phase in the order added.</summary>
    public T AddSystem<T>(T system) where T : class, IWorldSystem
    {
        systems[typeof(T)] = system;
        if (system is IFrameSystem fs) frameSystems[(int)fs.Phase].Add(fs);
        if (system is IFixedStepSystem fx) fixedSystems.Add(fx);
        return system;
    }

    public T? GetSystem<T>() where T : class, IWorldSystem => systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The system of type T, created with its (GameWorld) or parameterless constructor on first use.</summary>
    public T GetOrAddSystem<T>() where T : class, IWorldSystem
    {
        if (systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var ctor = typeof(T).GetConstructor(new[] { typeof(GameWorld) });
        var created = ctor != null ? (T)ctor.Invoke(new object[] { this }) : Activator.CreateInstance<T>();
        return AddSystem(created);
    }

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T RequireService<T>() where T : class
        => GetService<T>() ?? throw new InvalidOperationException($"The world has no {typeof(T).Name} service");

    // ---- the frame ---------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> real seconds. See the class summary for the order.</summary>
    public void Frame(float realDeltaTime)
    {
        if (!(realDeltaTime >= 0f) || float.IsInfinity(realDeltaTime))
            throw new ArgumentOutOfRangeException(nameof(realDeltaTime), realDeltaTime, "A frame's length must be a finite number of at least 0");
        MakeCurrent();
        var t = Time;
        float scale = float.IsNaN(nextAdvanceScale) ? t.TimeScale : nextAdvanceScale;
        nextAdvanceScale = float.NaN;
        float scaled = t.Advance(realDeltaTime, scale);

        // 1. input
        Input.BeginFrame();
        RunSystems(FramePhase.Input, scaled);

        // 2-4. starts and fixed steps
        RunPendingStarts();
        accumulator += scaled;
        float fixedDt = t.FixedDeltaTime;
        int steps = 0;
        while (accumulator >= fixedDt - 1e-7 && steps < 10)
        {
            accumulator -= fixedDt;
            steps++;
            t.InFixedStep = true;
            t.DeltaTime = fixedDt;
            t.FixedTimeAsDouble += fixedDt;
            fixedList.Run(this);
            Routines.RunFixed();
            for (int i = 0; i < fixedSystems.Count; i++) fixedSystems[i].FixedStep(fixedDt);
            t.InFixedStep = false;
            t.DeltaTime = scaled;
        }
        if (steps == 10) accumulator = 0; // fell far behind: drop the remainder instead of spiralling
        RunPendingStarts();

        // 5-6. per-frame steps and routines
        updateList.Run(this);
        Routines.RunFrame();

        // 7-9. tweens, animators, particles
        RunSystems(FramePhase.Tweens, scaled);
        RunSystems(FramePhase.Animators, scaled);
        RunSystems(FramePhase.Particles, scaled);

        // 10-11. late steps and drawing
        lateList.Run(this);
        RunSystems(FramePhase.Draw, scaled);

        // 12-14. end of frame
        Routines.RunEndOfFrame();
        RunDestruction();
        Input.EndFrame();
        Scenes.ProcessPending();
    }

    private void RunSystems(FramePhase phase, float dt)
    {
        var list = frameSystems[(int)phase];
        for (int i = 0; i < list.Count; i++) list[i].Tick(dt);
    }

    // ---- lifecycle --------------------------------------------------------------------------------

    internal void AwakeAndEnable(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            Call(b, static x => x.Awake(), "Awake");
            if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy) return;
        }
        if (b.Enabled && !b.enabledNow) EnableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.enabledNow || b.IsDestroyed) return;
        if (!b.awoken) { AwakeAndEnable(b); return; }
        b.enabledNow = true;
        Call(b, static x => x.OnEnable(), "OnEnable");
        if (!b.enabledNow) return;
        if (!b.started)
        {
            if (!b.startQueued) { b.startQueued = true; pendingStart.Add(b); }
        }
        else Register(b);
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.enabledNow) return;
        b.enabledNow = false;
        Unregister(b);
        Call(b, static x => x.OnDisable(), "OnDisable");
    }

    internal void CallOnDestroy(Behaviour b)
    {
        if (b.enabledNow) DisableBehaviour(b);
        b.StopAllRoutines();
        Call(b, static x => x.OnDestroy(), "OnDestroy");
    }

    private void Register(Behaviour b)
    {
        var traits = b.Traits;
        if (traits.HasFixedUpdate) fixedList.Add(b);
        if (traits.HasUpdate) updateList.Add(b);
        if (traits.HasLateUpdate) lateList.Add(b);
    }

    private void Unregister(Behaviour b)
    {
        fixedList.Remove(b);
        updateList.Remove(b);
        lateList.Remove(b);
    }

    /// <summary>
    /// Runs the waiting Start steps now, at the end of a frame, as the coming frame would run them
    /// first: on its clock, guessed from this frame's length (exact when frames have one length, as
    /// headless ones do). The clock is put back afterwards and the coming frame advances it on the
    /// time scale it has now, whatever the Start steps set.
    /// </summary>
    internal void StartAhead()
    {
        if (pendingStart.Count == 0) return;
        var t = Time;
        var saved = t.Snapshot();
        float scale = t.TimeScale;
        t.Advance(t.UnscaledDeltaTime, scale);
        try
        {
            RunPendingStarts();
        }
        finally
        {
            t.Restore(saved);
            nextAdvanceScale = scale;
        }
    }

    private void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            for (int i = 0; i < startBatch.Count; i++)
            {
                var b = startBatch[i];
                b.startQueued = false;
                if (b.IsDestroyed || b.started) continue;
                if (!b.enabledNow) continue; // disabled before its start: it starts when enabled again
                b.started = true;
                Call(b, static x => x.Start(), "Start");
                if (b.enabledNow && !b.IsDestroyed) Register(b);
            }
        }
        startBatch.Clear();
    }

    private void Call(Behaviour b, Action<Behaviour> step, string stepName)
    {
        try
        {
            step(b);
        }
        catch (Exception e) when (ReportException(e, b, stepName))
        {
        }
    }

    /// <summary>Logs an exception thrown by a lifecycle step; returns false to let it propagate when <see cref="RethrowExceptions"/>.</summary>
    internal bool ReportException(Exception e, Behaviour b, string step)
        => ReportFault(e, $"{step} of {b.GetType().Name} on '{b.Name}' threw");

    /// <summary>
    /// The one door for an exception the engine catches on behalf of game code (a lifecycle step,
    /// a routine, a tween or its callback, an interface listener): it is counted and logged.
    /// Returns false when the caller should let it propagate (<see cref="RethrowExceptions"/>).
    /// </summary>
    public bool ReportFault(Exception e, string what)
    {
        ExceptionCount++;
        Log.Error($"{what} {e}");
        return !RethrowExceptions;
    }

    /// <summary>Reports a fault to this thread's world, or only logs it when there is none. See <see cref="ReportFault"/>.</summary>
    internal static bool ReportFaultToCurrent(Exception e, string what)
    {
        if (current != null) return current.ReportFault(e, what);
        Log.Error($"{what} {e}");
        return true;
    }

    // ---- destruction ------------------------------------------------------------------------------

    internal void ScheduleDestroy(EngineObject target, float delay)
    {
        if (target is Transform) throw new InvalidOperationException("A Transform cannot be destroyed; destroy its object");
        if (delay > 0f) { destroyLater.Add((target, Time.TimeAsDouble + delay)); return; }
        if (target.IsDestroyPending) return;
        target.IsDestroyPending = true;
        destroyNow.Add(target);
    }

    internal void FlushDestroyedTimers() => destroyLater.RemoveAll(static d => d.Target.IsDestroyed);

    private void RunDestruction()
    {
        if (destroyLater.Count > 0)
        {
            for (int i = destroyLater.Count - 1; i >= 0; i--)
            {
                var (target, at) = destroyLater[i];
                if (target.IsDestroyed) { destroyLater.RemoveAt(i); continue; }
                if (Time.TimeAsDouble + 1e-6 >= at)
                {
                    destroyLater.RemoveAt(i);
                    if (!target.IsDestroyPending) { target.IsDestroyPending = true; destroyNow.Add(target); }
                }
            }
        }
        for (int i = 0; i < destroyNow.Count; i++)
        {
            var target = destroyNow[i];
            if (target.IsDestroyed) continue;
            if (target is SceneObject o) o.DestroyNow();
            else if (target is Component c) DestroyComponent(c);
        }
        destroyNow.Clear();
    }

    private void DestroyComponent(Component c)
    {
        var owner = c.SceneObject;
        if (c is Behaviour b && b.awoken && owner.Scene != null) CallOnDestroy(b);
        c.DestroyInternal();
        owner.RemoveComponentEntry(c);
    }

    public void Dispose()
    {
        MakeCurrent();
        Scenes.UnloadAll();
        foreach (var s in systems.Values) (s as IDisposable)?.Dispose();
        systems.Clear();
        Routines.Clear();
        fixedList.Clear(); updateList.Clear(); lateList.Clear();
        if (current == this) current = null;
    }
}

using System.Diagnostics;
using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Game;

namespace Drenchfall.Bench;

/// <summary>How a benchmark plays a level headless.</summary>
public enum PlayMode
{
    /// <summary>The game's own autopilot plays from the home screen's play button to the end of the level.</summary>
    Autopilot,

    /// <summary>The autopilot presses play and never touches the track again: the octopus rides into the first red piece and the run is lost.</summary>
    Idle,

    /// <summary>The stream is on the whole time and the nozzle sweeps the track; the player cannot lose.</summary>
    Stream,
}

/// <summary>
/// One level played headless at 60 frames per second, one frame per <see cref="Step"/>, with the
/// milliseconds and bytes of each measured frame. An autopilot run is measured from the press of
/// play until <see cref="AfterEndFrames"/> frames after the level was won or lost (the end-of-level
/// frames count); a stream run for <see cref="StreamFrames"/> frames after its first second.
/// The saved game is on disk as players have it (a fresh data folder of its own, removed at the end)
/// unless the run is asked to keep it in memory.
/// </summary>
public sealed class LevelPlay : IDisposable
{
    public const float FrameTime = 1f / 60f;
    public const int AfterEndFrames = 60, StreamFrames = 600, StreamLeadIn = 60, MaxFrames = 60 * 60;

    private readonly HeadlessHost host;
    private readonly string? dataFolder;
    private readonly PlayMode mode;
    private readonly PhysicsWorld physics;
    private PlayerWaterScript? tank;
    private PlayerController? player;
    private Vector3 sweep = new(1, 0, 0);
    private int frame, endedAt = -1;
    private bool sceneChanged;

    public int Level { get; }
    public readonly List<double> Ms = new(MaxFrames);

    /// <summary>CPU time of the measured frames on this thread (the wall clock less the time other programs had the core).</summary>
    public double CpuMs { get; private set; }
    public long Bytes { get; private set; }
    public long JitterBytes { get; private set; }

    /// <summary>Methods the JIT compiled during measured frames (0 once settled).</summary>
    public long CompiledWhileMeasured { get; private set; }
    public int AllocatingFrames { get; private set; }

    /// <summary>The first frames that allocated: (measured frame, bytes).</summary>
    public readonly List<(int Frame, long Bytes)> Allocations = new();

    /// <summary>The measured frame at which the level was won or lost (-1: it did not end).</summary>
    public int EndedAt => endedAt;
    public long LargestFrameBytes { get; private set; }
    public int LargestFrameAt { get; private set; } = -1;

    /// <summary>"won", "lost" or "timed out" once the level ended; null while it runs (stream runs never end).</summary>
    public string? Outcome { get; private set; }

    /// <summary>The measured frame in which the level was won or lost (-1: it did not end).</summary>
    public int EndFrame => endedAt > 0 ? endedAt - 1 : -1;

    public LevelPlay(int level, PlayMode mode, int seed = 7, bool savedGameOnDisk = true)
    {
        Level = level;
        this.mode = mode;
        if (savedGameOnDisk) dataFolder = Path.Combine(Path.GetTempPath(), "drenchfall-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new HeadlessOptions { Seed = seed * 31 + level, InMemoryPreferences = !savedGameOnDisk, DataFolder = dataFolder, FrameTime = FrameTime });
        GameSetup.Configure(host.World, new GameOptions { Level = level, AdsReady = false });
        physics = PhysicsWorld.Of(host.World);
        host.LoadScene(GameSetup.GameScene);
        host.World.Scenes.SceneLoaded += _ => sceneChanged = true;
        if (mode is PlayMode.Autopilot or PlayMode.Idle)
        {
            var pilot = Autopilot.Attach(host.World, seed * 1000 + level);
            if (mode == PlayMode.Idle) pilot.style = AutopilotStyle.Idle;
            return;
        }
        host.Step(10);
        SceneObject.Find("MainContainer")!.GetComponent<MainGameController>()!.StartGame();
        var p = SceneObject.Find("Player")!;
        tank = p.GetComponent<PlayerWaterScript>()!;
        tank.isBonusMode = true; // the tank never runs dry
        // Counted as already down, so red pieces pass through while the level scrolls on.
        p.GetComponent<PlayerController>()!.isPlayerDead = true;
        tank.TouchDown();
    }

    public GameWorld World => host.World;

    /// <summary>Plays one frame; false once the run is over (nothing more to measure).</summary>
    public bool Step()
    {
        if (mode == PlayMode.Stream) return StepStream();
        host.World.MakeCurrent();
        player ??= SceneObject.Find("Player")?.GetComponent<PlayerController>();
        bool playing = player != null && player.levelMove is { } m && m.isMoveing;
        if (Ms.Count == 0 && !playing)
        {
            // Before play is pressed: the home screen, not measured.
            if (++frame > MaxFrames) { Outcome = "never started"; return false; }
            host.Step();
            return true;
        }
        if (endedAt < 0)
        {
            if (Constants.GetGameLevel() != Level) { Outcome = "won"; endedAt = Ms.Count; }
            else if (player!.isPlayerDead) { Outcome = "lost"; endedAt = Ms.Count; }
            else if (Ms.Count >= MaxFrames) { Outcome = "timed out"; return false; }
        }
        // The end-of-level frames count; the next scene's load (a result screen's button) is not play.
        if (endedAt >= 0 && (Ms.Count - endedAt >= AfterEndFrames || sceneChanged)) return false;
        Measure();
        return true;
    }

    private bool StepStream()
    {
        if (tank!.Transform.Position.X > 3.5f) sweep = new Vector3(-1, 0, 0);
        else if (tank.Transform.Position.X < -3.5f) sweep = new Vector3(1, 0, 0);
        if (frame++ < StreamLeadIn)
        {
            host.Step();
            tank.TouchMove(sweep);
            return true;
        }
        if (Ms.Count >= StreamFrames) return false;
        Measure(() => tank.TouchMove(sweep));
        return true;
    }

    private void Measure(Action? after = null)
    {
        if (sceneChanged) return;
        long jitter0 = physics.JitterAllocatedBytes;
        long compiled0 = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        double cpu0 = ThreadCpu.Ms();
        long t0 = Stopwatch.GetTimestamp();
        host.Step();
        after?.Invoke();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        double cpu = ThreadCpu.Ms() - cpu0;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (sceneChanged) return; // this frame ended in the next scene's load: not play
        Ms.Add(ms);
        CpuMs += cpu;
        CompiledWhileMeasured += System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false) - compiled0;
        Bytes += bytes;
        JitterBytes += physics.JitterAllocatedBytes - jitter0;
        if (bytes > 0)
        {
            AllocatingFrames++;
            if (Allocations.Count < 64) Allocations.Add((Ms.Count - 1, bytes));
            if (bytes > LargestFrameBytes) { LargestFrameBytes = bytes; LargestFrameAt = Ms.Count - 1; }
        }
    }

    /// <summary>Plays to the end of the run.</summary>
    public LevelPlay PlayOut()
    {
        while (Step()) { }
        return this;
    }

    public double MeanMs()
    {
        double s = 0;
        foreach (var x in Ms) s += x;
        return Ms.Count == 0 ? 0 : s / Ms.Count;
    }

    /// <summary>
    /// Warms the JIT on throwaway runs of <paramref name="levels"/> in turn until the frames stop
    /// getting faster: no run has beaten its level's best mean by more than 3 % for the last
    /// <c>FlatRuns</c> runs, and at least <c>MinWarmSeconds</c> went by. Counting compiled methods is not enough here: each level load
    /// compiles a few more, which keeps the runtime from installing optimised code for the frames,
    /// so on one core a level's frames get about seven times faster over the first 30 s of play,
    /// in steps with flat stretches between them.
    /// </summary>
    public static void WarmJit(PlayMode mode, params int[] levels)
    {
        const int FlatRuns = 20;
        const double MinWarmSeconds = 30, MaxWarmSeconds = 120;
        var clock = Stopwatch.StartNew();
        var best = new double[levels.Length];
        Array.Fill(best, double.MaxValue);
        int runs = 0, flat = 0, frames = 0;
        double first = 0;
        while ((flat < FlatRuns || clock.Elapsed.TotalSeconds < MinWarmSeconds) && clock.Elapsed.TotalSeconds < MaxWarmSeconds)
        {
            int k = runs % levels.Length;
            using var run = new LevelPlay(levels[k], mode, seed: 100 + runs).PlayOut();
            double mean = run.MeanMs();
            if (runs == 0) first = mean;
            runs++;
            frames += run.Ms.Count;
            if (mean < best[k] * 0.97) flat = 0;
            else flat++;
            best[k] = Math.Min(best[k], mean);
        }
        string what = $"{runs} throwaway {mode.ToString().ToLowerInvariant()} runs of level {string.Join(", ", levels)} ({frames} frames, {clock.Elapsed.TotalSeconds:0.0} s)";
        Console.WriteLine(flat >= FlatRuns
            ? $"  JIT settled after {what}: the last {FlatRuns} runs were no faster; the first ran at {first:0.000} ms per frame, the best at {best[0]:0.000}"
            : $"  JIT NOT settled after {what}: figures include compiling");
    }

    public void Dispose()
    {
        host.Dispose();
        if (dataFolder == null) return;
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException e) { Console.Error.WriteLine($"  the run's data folder could not be removed: {e.Message}"); }
    }
}

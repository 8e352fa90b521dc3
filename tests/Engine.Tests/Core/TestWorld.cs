namespace Drenchfall.Engine.Tests.Core;

/// <summary>A fresh world for one test: faults rethrown, log kept in memory, frames of 1/60 s.</summary>
internal sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public GameWorld World { get; }
    public MemoryLogSink Log { get; } = new();

    public TestWorld(int seed = 1)
    {
        World = new GameWorld(seed) { RethrowExceptions = true };
        World.LogSink = Log;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Frame(Frame);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Writes every lifecycle step it receives into a shared journal as "name.Step".</summary>
internal class Recorder : Behaviour
{
    /// <summary>The journal of the running test (one test runs on one thread).</summary>
    [ThreadStatic] public static List<string>? Journal;

    public string Label = "";

    private void Note(string step) => (Journal ??= new()).Add($"{Label}.{step}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

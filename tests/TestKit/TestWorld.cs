using Drenchfall.Engine;

namespace Drenchfall.TestKit;

/// <summary>
/// The one world fixture of the tests: a fresh world with faults rethrown, the log, preferences
/// (the engine's memory store) and a fixed clock, stepped in frames of 1/60 s. With a content
/// folder it also gets that folder's layer table, resource loader and scene source.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public GameWorld World { get; }
    public MemoryLogSink Log { get; } = new();
    public MemoryPreferenceStore Prefs { get; } = new();
    public FixedClock Clock { get; } = new(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));

    public TestWorld(int seed = 1, string? contentRoot = null)
    {
        World = new GameWorld(seed) { RethrowExceptions = true, LogSink = Log };
        World.SetService<IPreferenceStore>(Prefs);
        World.SetService<IClock>(Clock);
        if (contentRoot == null) return;
        World.Layers = LayerTable.Parse(File.ReadAllText(Path.Combine(contentRoot, ContentRoot.MarkerFile)), ContentRoot.MarkerFile);
        var loader = new ResourceLoader(contentRoot);
        World.SetService(loader);
        World.Scenes.Source = new JsonSceneSource(loader);
    }

    public void Step(int frames = 1, float dt = Frame) => Steps.Frames(World, frames, dt);

    public void StepSeconds(float seconds, float dt = Frame) => Steps.Seconds(World, seconds, dt);

    public void Dispose() => World.Dispose();
}

/// <summary>The one way tests advance a world: whole frames, or as many frames as make the seconds asked for.</summary>
public static class Steps
{
    public static void Frames(GameWorld world, int frames, float dt = TestWorld.Frame)
    {
        for (int i = 0; i < frames; i++) world.Frame(dt);
    }

    public static void Seconds(GameWorld world, float seconds, float dt = TestWorld.Frame)
        => Frames(world, (int)MathF.Round(seconds / dt), dt);
}

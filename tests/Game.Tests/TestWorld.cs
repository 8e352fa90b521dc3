/*
 * Shared support for logic tests: in-memory preferences, a clock set by hand, a world wired to
 * both, and a temporary content folder. TestWorld registers the preferences and clock as services
 * and advances only when Step is called. Given a content root, it also reads layers.json there and
 * loads scenes from it. FixtureContent writes that file itself, so its Root can serve as the
 * content root.
 */
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>Preferences kept in memory.</summary>
public sealed class MemoryPrefs : IPreferenceStore
{
    public readonly Dictionary<string, object> Values = new();
    /// <summary>
    /// A value stored as another type counts as missing: after SetString("a", "5"), GetInt("a")
    /// returns the default.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => Values[key] = value;
    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => Values[key] = value;
    public bool HasKey(string key) => Values.ContainsKey(key);
    public void DeleteKey(string key) => Values.Remove(key);
}

/// <summary>
/// Time stands still until a test assigns UtcNow.
/// </summary>
public sealed class FixedClock : IClock
{
    public DateTime UtcNow { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
}

/// <summary>A bare world with memory preferences, a fixed clock and a memory log, for logic tests.</summary>
public sealed class TestWorld : IDisposable
{
    public GameWorld World { get; }
    public MemoryPrefs Prefs { get; } = new();
    public FixedClock Clock { get; } = new();
    public MemoryLogSink Log { get; } = new();

    public TestWorld(int seed = 1, string? contentRoot = null)
    {
        World = new GameWorld(seed) { RethrowExceptions = true, LogSink = Log };
        World.SetService<IPreferenceStore>(Prefs);
        World.SetService<IClock>(Clock);
        GlobalTouchManager.ClearListeners();
        // Without a content root the world gets no layer table, resource loader or scene source
        // from here.
        if (contentRoot == null) return;
        World.Layers = LayerTable.Parse(File.ReadAllText(Path.Combine(contentRoot, "layers.json")), "layers.json");
        var loader = new ResourceLoader(contentRoot);
        World.SetService(loader);
        World.Scenes.Source = new JsonSceneSource(loader);
    }

    /// <summary>
    /// With the default dt, 60 frames make about one second of game time.
    /// </summary>
    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) World.Frame(dt);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>A temporary content folder; deleted on dispose.</summary>
public sealed class FixtureContent : IDisposable
{
    /// <summary>
    /// The GUID keeps fixtures that run at the same time out of each other's folders.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "drenchfall-game-" + Guid.NewGuid().ToString("N"));

    public FixtureContent(params (string Path, string Text)[] files)
    {
        Directory.CreateDirectory(Root);
        Write("layers.json", """{ "layers": { "0": "Default", "3": "Player", "5": "UI", "8": "Obstacle", "13": "ObstacleMove" } }""");
        // Written after the default layers.json, so an entry with that path replaces it.
        foreach (var (p, t) in files) Write(p, t);
    }

    public void Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        // An IOException is swallowed, so a locked file leaves the folder behind without failing
        // the test, and a second Dispose passes quietly.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

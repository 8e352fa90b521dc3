using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>Preferences kept in memory.</summary>
public sealed class MemoryPrefs : IPreferenceStore
{
    public readonly Dictionary<string, object> Values = new();
    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => Values[key] = value;
    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => Values[key] = value;
    public bool HasKey(string key) => Values.ContainsKey(key);
    public void DeleteKey(string key) => Values.Remove(key);
}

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

    public TestWorld(int seed = 1)
    {
        World = new GameWorld(seed) { RethrowExceptions = true, LogSink = Log };
        World.SetService<IPreferenceStore>(Prefs);
        World.SetService<IClock>(Clock);
        GlobalTouchManagerReset();
    }

    private static void GlobalTouchManagerReset() { }

    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) World.Frame(dt);
    }

    public void Dispose() => World.Dispose();
}

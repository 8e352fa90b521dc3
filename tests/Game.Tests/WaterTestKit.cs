using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>A bare world for the water pieces: in-memory preferences, the game's layer table, fixed frames.</summary>
internal sealed class WaterWorld : IDisposable
{
    public GameWorld World { get; }
    public MemoryPreferences Prefs { get; } = new();

    static WaterWorld()
    {
        // STAND-IN until the engine registers its asset types itself: materials and clips by extension.
        Resources.RegisterAssetType(".mat", f => Material.Parse(f.ReadText(), f.DisplayName));
        Resources.RegisterAssetType(".wav", f => AudioClip.FromWav(f.ReadBytes(), f.DisplayName));
    }

    public WaterWorld(int seed = 1)
    {
        World = new GameWorld(seed) { RethrowExceptions = true, LogSink = new MemoryLogSink() };
        World.SetService<IPreferenceStore>(Prefs);
        World.Layers = LayerTable.Parse(File.ReadAllText(Path.Combine(WaterPaths.Content, "layers.json")), "layers.json");
        World.SetService(new ResourceLoader(WaterPaths.Content));
    }

    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) World.Frame(dt);
    }

    public void StepSeconds(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Round(seconds / dt);
        Step(frames, dt);
    }

    public SceneObject Make(string name, Vector3 position = default, SceneObject? parent = null)
    {
        World.MakeCurrent();
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent.Transform, false);
        o.Transform.Position = position;
        return o;
    }

    public void Dispose() => World.Dispose();
}

internal static class WaterPaths
{
    public static string Root { get; } = FindRoot();
    public static string Content => Path.Combine(Root, "content");

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Drenchfall.sln"))) return d.FullName;
        throw new InvalidOperationException("Drenchfall.sln not found above the test folder");
    }
}

internal sealed class MemoryPreferences : IPreferenceStore
{
    private readonly Dictionary<string, object> values = new();
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => values[key] = value;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
}

/// <summary>Records the machine messages that reach its object.</summary>
internal sealed class MessageRecorder : Behaviour
{
    public int Starts;
    public readonly List<float> Updates = new();
    public void MachineStart() => Starts++;
    public void MachineUpdate(float value) => Updates.Add(value);
}

/*
 * Gives the water tests a world that uses the game's real content. WaterWorld wraps a TestWorld
 * and adds the layer table and resource loader from the folder WaterPaths finds, and its Make
 * places objects there. A MessageRecorder on a parent object collects what gauges send up.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>The test world with the game's own layer table and content, for the water pieces.</summary>
internal sealed class WaterWorld : IDisposable
{
    private readonly TestWorld fixture;

    public GameWorld World => fixture.World;
    public MemoryPreferenceStore Prefs => fixture.Prefs;

    /// <summary>
    /// Runs once per process, before the first WaterWorld is built, so the asset types are
    /// registered before its loader exists.
    /// </summary>
    static WaterWorld()
    {
        EngineAssetTypes.Register(); // materials and clips by extension
    }

    public WaterWorld(int seed = 1)
    {
        fixture = new TestWorld(seed);
        // TestWorld is given no content root, so it leaves the layers and the loader to be set
        // here.
        World.Layers = LayerTable.Parse(File.ReadAllText(Path.Combine(WaterPaths.Content, "layers.json")), "layers.json");
        World.SetService(new ResourceLoader(WaterPaths.Content));
    }

    public void Step(int frames = 1, float dt = TestWorld.Frame) => fixture.Step(frames, dt);

    public void StepSeconds(float seconds, float dt = TestWorld.Frame) => fixture.StepSeconds(seconds, dt);

    public SceneObject Make(string name, Vector3 position = default, SceneObject? parent = null)
    {
        // The SceneObject constructor is given no world, so this one must be current first.
        // Position is set after parenting and is a world position: a child made without one lands
        // at the world origin, not at its parent.
        World.MakeCurrent();
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent.Transform, false);
        o.Transform.Position = position;
        return o;
    }

    public void Dispose() => fixture.Dispose();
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

/// <summary>Records the machine messages that reach its object.</summary>
internal sealed class MessageRecorder : Behaviour
{
    public int Starts;
    public readonly List<float> Updates = new();
    public void MachineStart() => Starts++;
    public void MachineUpdate(float value) => Updates.Add(value);
}

using System.Diagnostics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Plays the coming level for a moment in a throwaway world on a background thread while the logo
/// fades in, so the runtime has compiled the level's code paths (loading, pieces, stream, physics,
/// screens) before the player's first level frame needs them: without it that frame stalls for the
/// compiler. The throwaway world has its own in-memory preferences, no data folder and a memory log,
/// so nothing of it reaches the player's files; a failure in it is counted and logged once, never
/// passed on.
/// </summary>
public static class LevelWarmUp
{
    /// <summary>Frames of play with the stream on: enough for the code of a running level to be compiled.</summary>
    public const int PlayFrames = 60;

    /// <summary>Starts the warm-up of <paramref name="level"/> on a background thread of low priority; join it or let it run out.</summary>
    public static Thread Start(int level)
    {
        var thread = new Thread(() => Run(level))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Level warm-up",
        };
        thread.Start();
        return thread;
    }

    /// <summary>What the last warm-up did: "level N warmed in X ms" or the fault that stopped it.</summary>
    public static string? LastResult { get; private set; }

    /// <summary>Runs the warm-up on the calling thread; true when it played through.</summary>
    public static bool Run(int level)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { Seed = 1, InMemoryPreferences = true, RethrowExceptions = false });
            GameSetup.Configure(host.World, new GameOptions { Level = Math.Max(1, level), AdsReady = false });
            host.LoadScene(GameSetup.GameScene);
            host.Step(10);
            var controller = SceneObject.Find("MainContainer")?.GetComponent<MainGameController>();
            var tank = SceneObject.Find("Player")?.GetComponent<PlayerWaterScript>();
            controller?.StartGame();
            if (tank != null)
            {
                tank.isBonusMode = true; // the stream stays on
                tank.TouchDown();
            }
            for (int i = 0; i < PlayFrames; i++)
            {
                host.Step();
                tank?.TouchMove(new System.Numerics.Vector3(i % 60 < 30 ? 1f : -1f, 0f, 0f));
            }
            ResolveMeshes(host.World);
            LastResult = $"level {level} warmed in {clock.Elapsed.TotalMilliseconds:0} ms";
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LastResult = $"the warm-up of level {level} stopped after {clock.Elapsed.TotalMilliseconds:0} ms: {e.GetType().Name}: {e.Message}";
            return false;
        }
    }

    /// <summary>
    /// Reads the model of every mesh the level shows, as the window does when it first draws them: a
    /// headless world never draws, so without this the model loaders (and the mesh sizes the window's
    /// culling asks for) would first be compiled in the player's first level frame.
    /// </summary>
    private static void ResolveMeshes(GameWorld world)
    {
        var renderers = world.GetSystem<RenderRegistry>()?.MeshRenderers;
        if (renderers == null) return;
        for (int i = 0; i < renderers.Count; i++)
        {
            var mesh = renderers[i].ResolvedMesh;
            if (mesh != null && mesh.VertexCount > 0) mesh.Bounds();
        }
    }
}

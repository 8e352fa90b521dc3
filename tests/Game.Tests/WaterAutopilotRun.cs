using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>One headless run of a level with the autopilot; shared by the test and the tools.</summary>
internal static class WaterAutopilotRun
{
    /// <param name="upgrades">the tank's volume and refill upgrade levels (1 on a fresh install)</param>
    /// <param name="prepare">Sets up the saved game (upgrades of each track, say) before the level scene loads.</param>
    /// <param name="tune">Sets up the autopilot (a handicap, say) before the run.</param>
    public static string Play(int level, int seed, float frameTime = 1f / 30f, int upgrades = 1, Action<GameWorld>? prepare = null, Action<Autopilot>? tune = null)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = seed * 31 + level, InMemoryPreferences = true, FrameTime = frameTime, RethrowExceptions = false });
        GameSetup.Configure(host.World, new GameOptions { Level = level, AdsReady = false });
        if (upgrades != 1)
        {
            var prefs = host.World.RequireService<IPreferenceStore>();
            prefs.SetInt("PREF_WATER_VOLUME_LEVEL", upgrades);
            prefs.SetInt("PREF_WATER_RECOVER_LEVEL", upgrades);
        }
        prepare?.Invoke(host.World);
        host.LoadScene(GameSetup.GameScene);
        var pilot = Autopilot.Attach(host.World, seed * 1000 + level);
        tune?.Invoke(pilot);
        PlayerController? player = null;
        bool done = host.RunUntil(() =>
        {
            player ??= SceneObject.Find("Player")?.GetComponent<PlayerController>();
            return Constants.GetGameLevel() != level || (player != null && player.isPlayerDead);
        }, 45f);
        if (host.World.ExceptionCount > 0) return $"{host.World.ExceptionCount} exceptions";
        if (!done) return "timed out";
        if (Constants.GetGameLevel() == level + 1) return "won";
        return "lost at z " + (-(SceneObject.Find("MainContainer")?.Transform.Position.Z ?? 0f)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)
            + (player != null ? " on " + Culprit(player.Transform.Position) : "");
    }

    /// <summary>The level piece whose lethal collider is touching the player (for the tools' reports).</summary>
    private static string Culprit(System.Numerics.Vector3 at)
    {
        foreach (var c in Physics.OverlapSphere(at, 1.2f))
        {
            if (!c.CompareTag("RedObstacle")) continue;
            var t = c.SceneObject.Transform;
            string path = t.SceneObject.Name;
            while (t.Parent != null && t.Parent.SceneObject.Name != "MainContainer" && !t.Parent.SceneObject.Name.StartsWith("Level_", StringComparison.Ordinal))
            {
                t = t.Parent;
                path = t.SceneObject.Name + "/" + path;
            }
            return path;
        }
        return "?";
    }
}

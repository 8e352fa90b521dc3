using Drenchfall.Engine;

namespace Drenchfall.Game.Tests;

/// <summary>The autopilot plays the real game scene through the touch input and wins every early level.</summary>
public class WaterAutopilotTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(23)]
    [InlineData(47)]
    public void Autopilot_wins_levels_1_to_10_at_fresh_install_upgrades(int seed)
    {
        var lost = new List<string>();
        for (int level = 1; level <= 10; level++)
        {
            var outcome = WaterAutopilotRun.Play(level, seed);
            if (outcome != "won") lost.Add($"level {level}: {outcome}");
        }
        Assert.True(lost.Count == 0, string.Join("; ", lost));
    }
}

/// <summary>One headless run of a level with the autopilot; shared by the test and the tools.</summary>
internal static class WaterAutopilotRun
{
    public static string Play(int level, int seed, float frameTime = 1f / 30f)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = seed * 31 + level, InMemoryPreferences = true, FrameTime = frameTime, RethrowExceptions = false });
        GameSetup.Configure(host.World, new GameOptions { Level = level, AdsReady = false });
        host.LoadScene(GameSetup.GameScene);
        Autopilot.Attach(host.World, seed * 1000 + level);
        PlayerController? player = null;
        bool done = host.RunUntil(() =>
        {
            player ??= SceneObject.Find("Player")?.GetComponent<PlayerController>();
            return Constants.GetGameLevel() != level || (player != null && player.isPlayerDead);
        }, 45f);
        if (host.World.ExceptionCount > 0) return $"{host.World.ExceptionCount} exceptions";
        if (!done) return "timed out";
        return Constants.GetGameLevel() == level + 1 ? "won" : "lost at z " + (SceneObject.Find("MainContainer")?.Transform.Position.Z ?? 0f).ToString("0.0");
    }
}

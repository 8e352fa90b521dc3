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

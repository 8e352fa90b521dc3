/*
 * Runs a straight fixture level to its end line in two interface languages and follows the finish
 * banner through it. The banner's opacity, the ribbon's scale and one streamer's height are
 * sampled before the crossing, 0.6 s after it and just after the win screen opens. FixtureGame
 * supplies the game and picks the language from the device culture.
 */
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game.Tests;

/// <summary>What a player sees at the end line: "FINISH!" pops in with its streamers as the octopus crosses, and is gone by the win screen.</summary>
public class FinishCueTests
{
    [Theory]
    [InlineData("en-US", "FINISH!")]
    [InlineData("zh-CN", "终点！")]
    public void CrossingTheEndLinePopsTheFinishRibbonWhichFadesBeforeTheWinScreen(string culture, string caption)
    {
        using var g = new FixtureGame(culture, adsReady: false, 540, 960, (1, "Straight"));
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome();
        g.Host.Tap(FixtureGame.Centre(home.tapPlayBtn!));
        var screen = g.Screen<GameView>(UIType.GameView).SceneObject;
        var banner = screen.Transform.Find("FinishBanner")!.SceneObject.GetComponent<CanvasGroup>()!;
        var ribbon = screen.Transform.Find("FinishBanner/Ribbon/Slide")!;
        var bit = screen.Transform.Find("FinishBanner/Streamers/Bit0")!.SceneObject.GetComponent<RectTransform>()!;
        Assert.Equal(caption, screen.Transform.Find("FinishBanner/Ribbon/Slide/Caption")!.SceneObject.GetComponent<Text>()!.text);

        var player = SceneObject.Find("Player")!.GetComponent<PlayerController>()!;
        // Read before the crossing, while the streamer is still at rest, to measure its flight
        // from.
        float restY = bit.anchoredPosition.Y;
        // Stops at whichever comes first. If the banner shows before the crossing, isFinished is
        // still false and the next check fails.
        Assert.True(g.Host.RunUntil(() => player.isFinished || banner.alpha > 0f, 60f), "the octopus never reached the end line");
        Assert.True(player.isFinished, "the ribbon showed before the end line");

        g.Host.StepSeconds(0.6f);
        Assert.Equal(1f, banner.alpha, 3);
        Assert.Equal(1f, ribbon.LocalScale.X, 2); // popped in to its size
        Assert.True(bit.anchoredPosition.Y > restY + 300f, $"the streamers did not fly up: {restY} -> {bit.anchoredPosition.Y}");

        Assert.True(g.Host.RunUntil(() => g.Top == "WinView", 3f), "no win screen");
        g.Host.StepSeconds(0.1f);
        Assert.Equal(0f, banner.alpha, 3); // gone as the win screen comes
    }
}

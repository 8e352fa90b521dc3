using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game.Tests;

/// <summary>What a player sees as a run starts: the level banner comes and goes, the spray hint stays until the first touch.</summary>
public class RunStartCueTests
{
    private static float Alpha(SceneObject screen, string path) => screen.Transform.Find(path)!.SceneObject.GetComponent<CanvasGroup>()!.alpha;

    [Theory]
    [InlineData("en-US", "LEVEL 1", "HOLD TO SPRAY")]
    [InlineData("zh-CN", "关卡 1", "按住喷水")]
    public void TheBannerDropsInAndLeavesAndTheHintWaitsForTheFirstTouch(string culture, string banner, string hint)
    {
        using var g = new FixtureGame(culture, adsReady: false, 540, 960, (1, "Straight"));
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome();
        g.Host.Tap(FixtureGame.Centre(home.tapPlayBtn!));
        var game = g.Screen<GameView>(UIType.GameView);
        var screen = game.SceneObject;
        Assert.Equal(banner, game.bannerText!.text);
        Assert.Equal(hint, screen.Transform.Find("SprayHint/Caption")!.SceneObject.GetComponent<Text>()!.text);

        g.Host.StepSeconds(1.2f);
        Assert.Equal(1f, Alpha(screen, "LevelBanner/Slide"), 3);
        Assert.Equal(1f, Alpha(screen, "SprayHint"), 3);
        // the finger keeps pressing: the hand is in a different place half a press later
        var hand = screen.Transform.Find("SprayHint/Press")!.SceneObject.GetComponent<RectTransform>()!;
        float y = hand.anchoredPosition.Y;
        g.Host.StepSeconds(0.25f);
        Assert.NotEqual(y, hand.anchoredPosition.Y);

        g.Host.StepSeconds(2f);
        Assert.Equal(0f, Alpha(screen, "LevelBanner/Slide"), 3);
        Assert.Equal(1f, Alpha(screen, "SprayHint"), 3); // no touch yet: the hint stays

        g.Host.Down(new Vector2(270, 330));
        g.Host.StepSeconds(0.5f);
        g.Host.Up();
        g.Host.Step();
        Assert.Equal(0f, Alpha(screen, "SprayHint"), 3);
        g.Host.StepSeconds(1f);
        Assert.Equal(0f, Alpha(screen, "SprayHint"), 3); // and it does not come back
    }
}

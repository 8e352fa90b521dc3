using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game.Tests;

/// <summary>
/// The real screens laid out at upright phone shapes, a tall narrow window, landscape windows and a
/// full-screen monitor: the parts a player reads or presses each lie inside the window, clear of its
/// edges by the safe margin, and never on top of one another.
/// </summary>
public class ScreenLayoutTests
{
    public static TheoryData<int, int> Shapes => new() { { 540, 960 }, { 720, 1280 }, { 540, 1170 }, { 500, 2000 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 } };

    /// <summary>The least room between a part and the window's edge: 2 % of the window's shorter side, at least 8 pixels.</summary>
    public static float SafeMargin(int width, int height) => MathF.Max(8f, 0.02f * Math.Min(width, height));

    internal static (string Name, Rect Rect) Part(SceneObject screen, string path)
    {
        var t = screen.Transform.Find(path);
        Assert.True(t != null, $"{screen.Name} has no {path}");
        return (path, t!.SceneObject.GetComponent<RectTransform>()!.GetScreenRect());
    }

    internal static void Separate(int width, int height, params (string Name, Rect Rect)[] parts)
    {
        float m = SafeMargin(width, height) - 0.5f;
        foreach (var (name, r) in parts)
            Assert.True(r.x >= m && r.y >= m && r.x + r.width <= width - m && r.y + r.height <= height - m,
                $"{name} at ({r.x:0},{r.y:0} {r.width:0}x{r.height:0}) is not {m + 0.5f:0} pixels inside the {width}x{height} window");
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
            {
                var (a, ra) = parts[i];
                var (b, rb) = parts[j];
                bool overlap = ra.x < rb.x + rb.width - 0.5f && rb.x < ra.x + ra.width - 0.5f && ra.y < rb.y + rb.height - 0.5f && rb.y < ra.y + ra.height - 0.5f;
                Assert.False(overlap, $"{a} and {b} overlap at {width}x{height}");
            }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void HomeScreen(int width, int height)
    {
        using var g = new FixtureGame(false, width, height, (1, "Straight"));
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome().SceneObject;
        // The side buttons are hidden until their screens are in the build: show them as they will be.
        foreach (var b in new[] { "SettingsBtn", "LevelSelectBtn", "ShopBtn" }) home.Transform.Find(b)!.SceneObject.SetActive(true);
        g.Host.Step();
        Separate(width, height,
            Part(home, "TopBar/CoinPill"), Part(home, "TopBar/DiamondPill"), Part(home, "LevelRow"),
            Part(home, "PlayArea/HintGroup/Hint"), Part(home, "PlayArea/HintGroup/HintPath"), Part(home, "PlayArea/TapPlayBtn"),
            Part(home, "Upgrades/Slide/VolumeBtn"), Part(home, "Upgrades/Slide/RecoverBtn"), Part(home, "Upgrades/Slide/OfflineBtn"),
            Part(home, "SettingsBtn"), Part(home, "LevelSelectBtn"), Part(home, "ShopBtn"));
        // The title may reach over the pills' row but not the level row.
        Separate(width, height, Part(home, "Title"), Part(home, "LevelRow"));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void InLevelAndResultScreens(int width, int height)
    {
        using var g = new FixtureGame(false, width, height, (1, "Wall"));
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome();
        g.Host.Tap(FixtureGame.Centre(home.tapPlayBtn!));
        g.Host.StepSeconds(0.6f);
        var game = g.Screen<GameView>(UIType.GameView).SceneObject;
        Separate(width, height, Part(game, "TopBar/CoinPill"), Part(game, "TopBar/ScoreText"), Part(game, "Progress"), Part(game, "Water"),
            Part(game, "LevelBanner"), Part(game, "SprayHint"));
        // "FINISH!" takes the level banner's place at the end of the run, with its tails inside the window.
        Separate(width, height, Part(game, "TopBar/CoinPill"), Part(game, "TopBar/ScoreText"), Part(game, "Progress"), Part(game, "Water"),
            Part(game, "FinishBanner/Ribbon"));
        Assert.True(g.Host.RunUntil(() => g.Top == "LoseView", 10f));
        g.Host.StepSeconds(1f); // the enter animation
        var lose = g.Screen<LoseView>(UIType.LoseView).SceneObject;
        Separate(width, height, Part(lose, "LevelText"), Part(lose, "Headline"), Part(lose, "Reward"), Part(lose, "PlayNextBtn"));
        Separate(width, height, Part(lose, "Panel")); // the card itself keeps clear of the edges too
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void WinScreen(int width, int height)
    {
        using var g = new FixtureGame(false, width, height, (1, "Straight"));
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome();
        g.Host.Tap(FixtureGame.Centre(home.tapPlayBtn!));
        Assert.True(g.Host.RunUntil(() => g.Top == "WinView", 30f), "the run was never won");
        g.Host.StepSeconds(1.5f); // the enter animation
        var win = g.Screen<WinView>(UIType.WinView).SceneObject;
        Separate(width, height, Part(win, "LevelText"), Part(win, "Headline"), Part(win, "Reward"), Part(win, "PlayNextBtn"), Part(win, "ShareBtn"));
        // The share button sits beside or below the card, never half over its edge.
        Separate(width, height, Part(win, "Panel"), Part(win, "ShareBtn"));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void VideoCard(int width, int height)
    {
        using var g = new FixtureGame(true, width, height, (1, "Straight"));
        g.Host.LoadScene("Boot");
        g.WaitForHome();
        VideoAdManager.Instance!.ShowVideo(null, null);
        g.Host.Step();
        var card = g.Ads.Current!.SceneObject;
        Separate(width, height, Part(card, "Title"), Part(card, "Card"), Part(card, "RemainingText"),
            Part(card, "RemainingCaption"), Part(card, "CloseBtn"));
        g.Host.StepSeconds(1.1f);
    }
}

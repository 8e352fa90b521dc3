using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game.Tests;

/// <summary>Texts the game's code writes (not the screen templates) come from the table of the interface language.</summary>
public class InterfaceLanguageTests
{
    [Theory]
    [InlineData("en-US", "Level 5", "Need 100", "Score 0", "LEVEL  5")]
    [InlineData("zh-CN", "第5关", "需要 100", "得分 0", "关卡  5")]
    public void The_label_on_the_track_the_upgrade_cards_the_score_and_the_lose_screen_speak_the_interface_language(string culture, string trackLabel, string need, string score, string loseLabel)
    {
        using var g = new FixtureGame(culture, true, 540, 960, (5, "Wall"));
        g.Host.World.RequireService<IPreferenceStore>().SetInt(Constants.PREF_GAME_LEVEL, 5);
        g.Host.LoadScene("Boot");
        var home = g.WaitForHome();
        Assert.Equal(trackLabel, SceneObject.Find("MainContainer")!.GetComponent<MainGenerator>()!.level3DText!.text);
        // no coins: each card says what it needs (the home screen is entered as the scene starts, the table made just before)
        foreach (var card in new[] { home.volumeBtn!, home.recoverBtn!, home.offlineBtn! })
            Assert.Equal(need, card.SceneObject.Transform.Find("MoneyText")!.SceneObject.GetComponent<Text>()!.text);

        g.Host.Tap(FixtureGame.Centre(home.tapPlayBtn!));
        g.Host.StepSeconds(0.3f);
        Assert.Equal(score, g.Screen<GameView>(UIType.GameView).scoreText!.text);
        Assert.True(g.Host.RunUntil(() => g.Top == "LoseView", 12f), "the run was never lost");
        Assert.Equal(loseLabel, g.Screen<LoseView>(UIType.LoseView).levelText!.text);
    }
}

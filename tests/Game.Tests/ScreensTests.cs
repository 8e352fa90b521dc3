/*
 * Tests the in-level screen without any template: ScreenKit makes bare labels and images, and the
 * GameViewTests constructor assigns them to the view's fields by hand. Each test sets the stored
 * balance or a colour, calls one of the view's methods and steps the world to follow the
 * animation. The balance in the preference store and the number on the coin label are separate
 * values: the store changes at once, the label catches up over several frames.
 */
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game.Tests;

/// <summary>Builds screens in code with just the parts the tests read.</summary>
internal static class ScreenKit
{
    public static Text Label(SceneObject parent, string name, string text = "")
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        var t = o.AddComponent<Text>();
        t.text = text;
        return t;
    }

    public static Button Button(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        return o.AddComponent<Button>();
    }

    public static Image Img(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        return o.AddComponent<Image>();
    }
}

public class GameViewTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly GameView view;

    /// <summary>
    /// Neither OnEnter nor InitView is called here. A test that reads the balance must store it
    /// first and then call one of them itself, since the label takes its starting number from the
    /// store at that point.
    /// </summary>
    public GameViewTests()
    {
        var o = new SceneObject("GameView");
        view = o.AddComponent<GameView>();
        view.coinText = ScreenKit.Label(o, "Coin");
        view.levelText = ScreenKit.Label(o, "Level");
        view.nextLevelText = ScreenKit.Label(o, "Next");
        view.scoreText = ScreenKit.Label(o, "Score");
        view.progressImg = ScreenKit.Img(o, "Progress");
        view.waterProgressImg = ScreenKit.Img(o, "Water");
        view.waterEmptyImg = ScreenKit.Img(o, "Empty");
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void EnteringShowsLevelsBalanceScoreAndAnEmptyBar()
    {
        w.Prefs.SetInt("PREF_ALL_MONEY_COUNT", 250);
        // Filled in advance, so that the zero read below proves that entering resets the bar.
        view.progressImg!.fillAmount = 0.6f;
        view.OnEnter(new GameViewContext());
        Assert.Equal("1", view.levelText!.text);
        Assert.Equal("2", view.nextLevelText!.text);
        Assert.Equal("250", view.coinText!.text);
        Assert.Equal("Score 0", view.scoreText!.text);
        Assert.Equal(0f, view.progressImg.fillAmount);
    }

    [Theory]
    [InlineData(1.3f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void ProgressBarIsClamped(float value, float shown)
    {
        view.ChangeProgressUI(value);
        view.ChangeWaterProgress(value);
        Assert.Equal(shown, view.progressImg!.fillAmount);
        Assert.Equal(shown, view.waterProgressImg!.fillAmount);
    }

    /// <summary>
    /// Counts from 1 and looks before stepping, so a label that is already right gives 1 after no
    /// steps, and a result of n means n - 1 steps were taken. Gives -1 when the limit runs out, and
    /// fails on the way if the label overshoots the target.
    /// </summary>
    private int FramesUntilLabelShows(int target, int limit = 200)
    {
        for (int f = 1; f <= limit; f++)
        {
            if (view.coinText!.text == target.ToString()) return f;
            Assert.True(int.Parse(view.coinText.text) <= target, "the label never shows more than the balance");
            w.Step();
        }
        return -1;
    }

    // coins, frame on which the label first shows the balance, frames the count-up lasts (0.4 s or 0.6 s)
    [Theory]
    [InlineData(10, 10, 24)]
    [InlineData(11, 11, 36)]
    [InlineData(300, 22, 36)]
    [InlineData(0, 1, 24)]
    public void CountUpReachesTheBalanceWithinItsTime(int add, int reachFrame, int lasts)
    {
        w.Prefs.SetInt("PREF_ALL_MONEY_COUNT", 250);
        view.InitView();
        w.Step();
        view.AddCoinText(add);
        Assert.Equal(250 + add, Constants.GetMoneyCount()); // credited at once
        Assert.Equal(reachFrame, FramesUntilLabelShows(250 + add));
        // The helper has already taken reachFrame - 1 steps, so this brings the total to lasts -
        // 1, the last frame on which the coroutine still runs. For 10 coins that is 9 + 14 = 23,
        // and the next step, the 24th, ends it at 0.4 s. From 11 coins it lasts 36 frames. Adding
        // 0 coins still runs the full 24.
        w.Step(lasts - reachFrame);
        Assert.True(view.updateCoinCoro!.Value.IsRunning);
        w.Step();
        Assert.False(view.updateCoinCoro.Value.IsRunning);
        Assert.Equal((250 + add).ToString(), view.coinText!.text);
    }

    [Fact]
    public void ASecondCountUpStartsFromTheShownValueAndEndsOnBothCredits()
    {
        w.Prefs.SetInt("PREF_ALL_MONEY_COUNT", 250);
        view.InitView();
        w.Step();
        view.AddCoinText(100);
        w.Step(10);
        int shown = int.Parse(view.coinText!.text);
        // Strictly between 250 and 350, so the first count-up is really interrupted halfway when
        // the second one starts.
        Assert.InRange(shown, 251, 349);
        view.AddCoinText(50);
        // 250 + 100 + 50: the interrupted count-up loses no money, because both amounts were
        // credited when they were added.
        Assert.Equal(400, Constants.GetMoneyCount());
        Assert.True(FramesUntilLabelShows(400) > 0);
        w.Step(60);
        Assert.Equal("400", view.coinText.text);
    }

    [Fact]
    public void AnUnevenLongFrameStillEndsOnTheBalance()
    {
        w.Prefs.SetInt("PREF_ALL_MONEY_COUNT", 0);
        view.InitView();
        w.Step();
        view.AddCoinText(1000);
        w.Step(1, 1f / 60f);
        w.Step(1, 0.3f); // longer than the time left
        w.Step(3);
        Assert.Equal("1000", view.coinText!.text);
    }

    [Fact]
    public void WaterWarningReturnsToItsColourAfterOneSecond()
    {
        var own = new Color(0.2f, 0.4f, 0.6f, 1f);
        view.waterEmptyImg!.color = own;
        view.ShowWaterEmpty();
        // Half a second is the turning point of the warning. The 32 further steps make 62, just
        // past the full second, and the comparison then is exact, so the colour must be restored
        // and not merely approached.
        w.Step(30);
        Assert.True(view.waterEmptyImg.color.r > 0.9f); // red at the turn
        w.Step(32);
        Assert.Equal(own, view.waterEmptyImg.color);
    }
}

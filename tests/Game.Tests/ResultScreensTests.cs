/*
 * Checks what the win and lose screens do to money, played runs, interstitials and scene changes,
 * by driving WinView and LoseView without the rest of the game. MakeWin and MakeLose build a bare
 * screen; a test then calls OnEnter or a tap method and steps the world, at 60 frames a second,
 * until the result is due. Level and run count reach the views through Constants and the
 * preferences, so a test that depends on them sets them before it enters or taps.
 */
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game.Tests;

/// <summary>
/// xUnit builds a new instance for each test case, so money, played runs, shown videos and loads
/// start afresh and exact totals can be asserted.
/// </summary>
public class ResultScreensTests : IDisposable
{
    private readonly TestWorld w = new();
    /// <summary>
    /// A one-second video lasts about 60 frames; the waits of 50, 65 and 70 frames further down are
    /// chosen around that.
    /// </summary>
    private readonly DesktopVideoAds ads = new(ready: true) { Duration = 1f };
    private readonly List<string> loads = new();

    public ResultScreensTests()
    {
        w.World.SetService<IVideoAdService>(ads);
        // The scene builders only note their name, so a load leaves a trace without building a
        // level.
        w.World.Scenes.Register("MyGame", _ => loads.Add("MyGame"));
        w.World.Scenes.Register("MyGameBonus", _ => loads.Add("MyGameBonus"));
    }

    public void Dispose() => w.Dispose();

    private WinView MakeWin()
    {
        var o = new SceneObject("WinView");
        var v = o.AddComponent<WinView>();
        v.levelText = ScreenKit.Label(o, "Level");
        v.moneyText = ScreenKit.Label(o, "Money");
        v.playNextBtn = ScreenKit.Button(o, "Play");
        v.playNextText = ScreenKit.Label(v.playNextBtn.SceneObject, "Caption");
        return v;
    }

    private LoseView MakeLose()
    {
        var o = new SceneObject("LoseView");
        var v = o.AddComponent<LoseView>();
        v.levelText = ScreenKit.Label(o, "Level");
        v.moneyText = ScreenKit.Label(o, "Money");
        v.playNextBtn = ScreenKit.Button(o, "Play");
        return v;
    }

    /// <summary>
    /// The reward grows by 100 at each multiple of ten: level 9 still pays 100, level 10 pays 200
    /// and level 25 pays 300.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(9, 100)]
    [InlineData(10, 200)]
    [InlineData(25, 300)]
    public void WinCreditsTheFullRewardOnce(int level, int reward)
    {
        Constants.SetGameLevel(level);
        var v = MakeWin();
        v.OnEnter(new WinViewContext());
        Assert.Equal($"LEVEL  {level}", v.levelText!.text);
        Assert.Equal(reward, Constants.GetMoneyCount()); // credited at once, shown counting up
        Assert.Equal("+0", v.moneyText!.text);
        w.Step(60); // half a second into the count
        // Dropping the first character removes the plus sign; the number must lie strictly between
        // zero and the full reward to prove the count is under way.
        int shown = int.Parse(v.moneyText.text[1..]);
        Assert.InRange(shown, 1, reward - 1);
        w.Step(60);
        Assert.Equal($"+{reward}", v.moneyText.text);
        Assert.Equal(reward, Constants.GetMoneyCount());
    }

    /// <summary>
    /// A loss pays a quarter of the win reward for that level: 29 would win 300, so it pays 75. The
    /// run is counted on entry here, while a win is counted at the tap.
    /// </summary>
    [Theory]
    [InlineData(9, 25)]
    [InlineData(10, 50)]
    [InlineData(29, 75)]
    public void LossCreditsAQuarter(int level, int reward)
    {
        Constants.SetGameLevel(level);
        var v = MakeLose();
        v.OnEnter(new LoseViewContext());
        Assert.Equal($"+{reward}", v.moneyText!.text);
        Assert.Equal(reward, Constants.GetMoneyCount());
        Assert.Equal(1, Constants.GetGamePlayedTimes());
    }

    [Fact]
    public void WinButtonIgnoresTapsForTheFirstThreeTenthsAndFadesItsCaptionIn()
    {
        Constants.SetGameLevel(2);
        var v = MakeWin();
        v.OnEnter(new WinViewContext());
        Assert.Equal(0f, v.playNextText!.color.a);
        w.Step(17); // 0.283 s
        Assert.False(v.playNextBtn!.interactable);
        v.TapPlayNext();
        // The step gives a wrongly accepted tap time to load its scene; it is also the eighteenth
        // frame, which opens the button.
        w.Step();
        Assert.Empty(loads);
        Assert.True(v.playNextBtn.interactable); // 0.3 s
        w.Step(20);
        Assert.Equal(new Color(1, 1, 1, 1), v.playNextText.color);
    }

    [Fact]
    public void LoseButtonIgnoresTapsForSevenTenths()
    {
        var v = MakeLose();
        v.OnEnter(new LoseViewContext());
        // 41 frames are 0.683 s and 43 are 0.717 s, so the checks bracket 0.7 s without relying on
        // how frame 42 rounds.
        w.Step(41);
        Assert.False(v.playNextBtn!.interactable);
        w.Step(2);
        Assert.True(v.playNextBtn.interactable);
        v.TapPlayAgain();
        w.Step();
        Assert.Equal(new[] { "MyGame" }, loads);
    }

    // stored level after the win, played-times before the tap, video expected, scene
    [Theory]
    [InlineData(3, 0, false, "MyGame")]
    [InlineData(4, 1, true, "MyGame")]
    [InlineData(4, 2, false, "MyGame")]
    [InlineData(5, 0, false, "MyGameBonus")]
    [InlineData(9, 0, false, "MyGameBonus")]
    [InlineData(13, 2, false, "MyGameBonus")]
    [InlineData(6, 0, false, "MyGame")]
    [InlineData(7, 0, false, "MyGame")]
    [InlineData(8, 0, false, "MyGame")]
    [InlineData(2, 1, false, "MyGame")]
    public void PlayNextPacesInterstitialsAndPicksTheScene(int storedLevel, int played, bool video, string scene)
    {
        // The tap adds one to this count. At stored level 4, 1 becomes 2 and the even count brings
        // a video, while 2 becomes 3 and does not; stored level 2 also reaches 2 but is too low.
        // The bonus rows 5, 9 and 13 are each one past a multiple of four.
        w.Prefs.SetInt("GAME_PLAYED_TIMES", played);
        Constants.SetGameLevel(storedLevel);
        var v = MakeWin();
        // OnEnter is not called here, so the button is opened by hand; a tap on a closed button is
        // ignored.
        v.playNextBtn!.interactable = true;
        v.TapPlayNext();
        Assert.Equal(played + 1, Constants.GetGamePlayedTimes());
        Assert.Equal(video ? 1 : 0, ads.Shown.Count);
        if (video)
        {
            w.Step();
            Assert.Empty(loads); // the scene changes when the video closes
            w.Step(70);
        }
        else w.Step();
        Assert.Equal(new[] { scene }, loads);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void WithNoVideoReadyTheTapGoesStraightOn()
    {
        // Level 4 with one played run is the state that brings a video in the theory above, so
        // only the missing video makes the difference.
        ads.Ready = false;
        w.Prefs.SetInt("GAME_PLAYED_TIMES", 1);
        Constants.SetGameLevel(4);
        var v = MakeWin();
        v.playNextBtn!.interactable = true;
        v.TapPlayNext();
        w.Step();
        Assert.Equal(new[] { "MyGame" }, loads);
    }

    /// <summary>
    /// Entering raises the count before the choice shows: 3 becomes 4 and brings a video at level
    /// 3, but not at level 2.
    /// </summary>
    [Theory]
    [InlineData(2, 1, false)]
    [InlineData(2, 3, false)]
    [InlineData(3, 3, true)]
    [InlineData(3, 2, false)]
    [InlineData(12, 1, true)]
    public void LoseEntryShowsAnInterstitialOnEverySecondRunFromLevelThree(int level, int playedBefore, bool video)
    {
        Constants.SetGameLevel(level);
        w.Prefs.SetInt("GAME_PLAYED_TIMES", playedBefore);
        var v = MakeLose();
        v.OnEnter(new LoseViewContext());
        Assert.Equal(video ? new[] { "video" } : Array.Empty<string>(), ads.Shown);
        if (!video) return;
        Assert.Equal(0f, Time.timeScale);
        w.Step(50); // the button's wait is held while the video plays
        Assert.False(v.playNextBtn!.interactable);
        // After 65 frames the one-second video is over and time runs again, but only a few frames
        // of the 0.7 s wait have passed; 45 more complete it.
        w.Step(15);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(v.playNextBtn.interactable);
        w.Step(45);
        Assert.True(v.playNextBtn.interactable);
    }
}

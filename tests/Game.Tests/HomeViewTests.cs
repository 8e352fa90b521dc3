/*
 * Drives the home screen through a small scene assembled in code and checks its labels, upgrade
 * buttons and offline-earnings dialog. xUnit makes a new instance per test case, so the
 * constructor gives each one its own world, preferences and ad service. A test first writes
 * preferences or the saved timestamp, then calls an entry point of the view, because that call is
 * what fills the labels. It then presses buttons through onClick and reads back label texts and
 * saved values. Time comes from the world's clock, which tests move by hand.
 */
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game.Tests;

public class HomeViewTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the world exists by the time scene
    /// objects are made and services are registered.
    /// </summary>
    private readonly TestWorld w = new();
    /// <summary>
    /// A one-second video ends well inside the 120 frames (two seconds) that the watched-to-the-end
    /// case steps through.
    /// </summary>
    private readonly DesktopVideoAds ads = new(ready: true) { Duration = 1f };
    private readonly HomeView view;
    private readonly SceneObject dialog;

    /// <summary>
    /// The view is handed the buttons but not the labels inside them, so the child names used here
    /// are what it has to find them by. Renaming one breaks the view's lookup as well as the tests'
    /// paths.
    /// </summary>
    public HomeViewTests()
    {
        w.World.SetService<IVideoAdService>(ads);
        var canvas = new SceneObject("Canvas");
        var o = new SceneObject("HomeView");
        o.Transform.SetParent(canvas.Transform);
        view = o.AddComponent<HomeView>();
        view.tapPlayBtn = ScreenKit.Button(o, "Play");
        view.levelText = ScreenKit.Label(o, "Level");
        view.nextLevelText = ScreenKit.Label(o, "Next");
        view.coinText = ScreenKit.Label(o, "Coin");
        view.diamondText = ScreenKit.Label(o, "Diamond");
        view.volumeBtn = UpgradeButton(o, "Volume");
        view.recoverBtn = UpgradeButton(o, "Recover");
        view.offlineBtn = UpgradeButton(o, "Offline");
        dialog = new SceneObject("OfflineMoneyView");
        dialog.Transform.SetParent(o.Transform);
        ScreenKit.Label(dialog, "MoneyText");
        // Three labels share the name MoneyText and are told apart by path: the dialog's own, the
        // one under CollectBtn and the one under FiveFoldBtn.
        ScreenKit.Label(ScreenKit.Button(dialog, "CollectBtn").SceneObject, "MoneyText");
        ScreenKit.Label(ScreenKit.Button(dialog, "FiveFoldBtn").SceneObject, "MoneyText");
        // Starts hidden, so an active dialog later proves that the view opened it.
        dialog.SetActive(false);
        view.offlineMoneyView = dialog;
    }

    private static Button UpgradeButton(SceneObject parent, string name)
    {
        var b = ScreenKit.Button(parent, name);
        ScreenKit.Label(b.SceneObject, "ValueText");
        ScreenKit.Label(b.SceneObject, "MoneyText");
        return b;
    }

    /// <summary>
    /// These lookups use the null-forgiving operator: a wrong path throws and fails the test
    /// instead of comparing against nothing.
    /// </summary>
    private static string Child(Component c, string path) => c.Transform.Find(path)!.SceneObject.GetComponent<Text>()!.text;
    private string DialogText(string path) => dialog.Transform.Find(path)!.SceneObject.GetComponent<Text>()!.text;
    private Button DialogButton(string path) => dialog.Transform.Find(path)!.SceneObject.GetComponent<Button>()!;

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Stores the last-opened time as whole Unix seconds, counted back from the world's clock and
    /// not the machine's. A negative argument puts the stamp in the future: -100 gives now + 100.
    /// </summary>
    private void SetStamp(long secondsAgo)
    {
        long now = (long)(w.Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        w.Prefs.SetString("last_open_timestamp", (now - secondsAgo).ToString());
    }

    /// <summary>
    /// 12345 is shortened to thousands with two decimals, 12.35K, while 3 stays plain. The level 4
    /// price of 160 fits 100 at level 1 plus 20 for each level above it. Pausing must switch the
    /// play button off, and resuming must switch it on again.
    /// </summary>
    [Fact]
    public void EnteringShowsLevelsBalancesAndUpgrades()
    {
        Constants.SetGameLevel(7);
        w.Prefs.SetInt("PREF_ALL_MONEY_COUNT", 12345);
        w.Prefs.SetInt("PREF_ALL_DIAMOND_COUNT", 3);
        w.Prefs.SetInt("PREF_WATER_RECOVER_LEVEL", 4);
        view.OnEnter(new HomeViewContext());
        Assert.Equal("7", view.levelText!.text);
        Assert.Equal("8", view.nextLevelText!.text);
        Assert.Equal("12.35K", view.coinText!.text);
        Assert.Equal("3", view.diamondText!.text);
        Assert.Equal("Lv.4", Child(view.recoverBtn!, "ValueText"));
        Assert.Equal("160", Child(view.recoverBtn!, "MoneyText"));
        Assert.True(view.tapPlayBtn!.interactable);
        view.OnPause(new GameViewContext());
        Assert.False(view.tapPlayBtn.interactable);
        view.OnResume(new HomeViewContext());
        Assert.True(view.tapPlayBtn.interactable);
    }

    /// <summary>
    /// Covers both sides of the price. All three upgrades start at level 1 and cost 100, so one
    /// balance decides all three buttons: 99 coins disables them and changes the text, exactly 100
    /// is enough.
    /// </summary>
    [Theory]
    [InlineData(99, false, "Need 100")]
    [InlineData(100, true, "100")]
    public void UpgradeButtonNeedsTheWholePriceAndSaysSo(int coins, bool enabled, string price)
    {
        w.Prefs.SetInt("PREF_ALL_MONEY_COUNT", coins);
        view.InitView();
        Assert.Equal(price, Child(view.volumeBtn!, "MoneyText"));
        Assert.Equal(enabled, view.volumeBtn!.interactable);
        Assert.Equal(enabled, view.recoverBtn!.interactable);
        Assert.Equal(enabled, view.offlineBtn!.interactable);
    }

    /// <summary>
    /// The balance goes 250, 150, 50: two different upgrades are bought at their level 1 price of
    /// 100, and the volume card then asks 120 for its next level. With 50 left the recover button
    /// is off, so its handler is called directly to show that it checks the balance itself and
    /// doesn't rely on the button being disabled.
    /// </summary>
    [Fact]
    public void PressingAnUpgradeRaisesItsLevelAndPrice()
    {
        w.Prefs.SetInt("PREF_ALL_MONEY_COUNT", 250);
        view.InitView();
        view.volumeBtn!.onClick.Invoke();
        Assert.Equal(2, MyGameData.GetWaterVolumeLevel());
        Assert.Equal(150, Constants.GetMoneyCount());
        Assert.Equal("Lv.2", Child(view.volumeBtn, "ValueText"));
        Assert.Equal("120", Child(view.volumeBtn, "MoneyText"));
        Assert.Equal("150", view.coinText!.text);
        view.offlineBtn!.onClick.Invoke();
        Assert.Equal(2, MyGameData.GetOfflineMoneyLevel());
        Assert.Equal(50, Constants.GetMoneyCount());
        Assert.False(view.recoverBtn!.interactable);
        view.ClickUpgradeRecover(); // short of the price: nothing happens
        Assert.Equal(1, MyGameData.GetWaterRecoverLevel());
        Assert.Equal(50, Constants.GetMoneyCount());
    }

    [Fact]
    public void AtTheLargestLevelsNothingWrapsRound()
    {
        // A save edited to the top of every range: the home screen must not show a negative next level,
        // sell an upgrade at a wrapped-round negative price, or double earnings into a negative balance.
        Constants.SetGameLevel(int.MaxValue);
        w.Prefs.SetInt("PREF_ALL_MONEY_COUNT", 1000);
        // By the price rule of 100 + 20 × (level - 1), this level costs 2147483680, which is 33
        // above int.MaxValue. The card must show the price held at 2147483647.
        w.Prefs.SetInt("PREF_WATER_RECOVER_LEVEL", 107374180);
        w.Prefs.SetInt("PREF_OFFLINE_MONEY_LEVEL", int.MaxValue);
        // Five hours is the longest absence that pays: in the OfflineEarnings cases ten hours earn
        // 250, five times the hourly 50.
        SetStamp(5 * 3600);
        view.OnEnter(new HomeViewContext());
        Assert.Equal("2147483647", view.nextLevelText!.text);
        Assert.Equal("Need 2147483647", Child(view.recoverBtn!, "MoneyText"));
        Assert.False(view.recoverBtn!.interactable);
        view.ClickUpgradeRecover();
        Assert.Equal(1000, Constants.GetMoneyCount());
        Assert.Equal(107374180, MyGameData.GetWaterRecoverLevel());
        Assert.Equal("2147483647", DialogText("MoneyText"));
        Assert.Equal("2147483647", DialogText("FiveFoldBtn/MoneyText"));
        // The balance already holds 1000, so crediting int.MaxValue on top must stop at the
        // maximum in the addition too.
        DialogButton("FiveFoldBtn").onClick.Invoke();
        Assert.Equal(int.MaxValue, Constants.GetMoneyCount());
    }

    /// <summary>
    /// With no stamp saved there is no absence to measure, so the check only records the current
    /// time and leaves the dialog closed.
    /// </summary>
    [Fact]
    public void FirstLaunchStoresTheStampAndShowsNoDialog()
    {
        view.CheckOfflineMoneyEarning();
        Assert.False(dialog.ActiveSelf);
        Assert.Equal(((long)(w.Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds).ToString(), w.Prefs.GetString("last_open_timestamp"));
    }

    /// <summary>
    /// Unreadable text is handled like a first launch: it is replaced by the current time and
    /// nothing is paid.
    /// </summary>
    [Theory]
    [InlineData("not a number")]
    [InlineData("")]
    public void AStampThatDoesNotParseCountsAsAbsent(string stored)
    {
        w.Prefs.SetString("last_open_timestamp", stored);
        view.CheckOfflineMoneyEarning();
        Assert.False(dialog.ActiveSelf);
        Assert.Equal(((long)(w.Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds).ToString(), w.Prefs.GetString("last_open_timestamp"));
    }

    /// <summary>
    /// Each of these stamps must be replaced by the current time, not just ignored. The second
    /// check proves it: one hour later it pays exactly 50, one hour's worth, where a stamp left in
    /// place would give no sensible absence to pay for.
    /// </summary>
    [Theory]
    [InlineData(long.MinValue)]
    [InlineData(long.MaxValue)]
    [InlineData(-1)]
    public void AStampThatCannotBeRightStartsCountingAgainSoEarningsPayAnHourOn(long stored)
    {
        w.Prefs.SetString("last_open_timestamp", stored.ToString(System.Globalization.CultureInfo.InvariantCulture));
        view.CheckOfflineMoneyEarning();
        Assert.False(dialog.ActiveSelf);
        w.Clock.UtcNow = w.Clock.UtcNow.AddHours(1);
        view.CheckOfflineMoneyEarning();
        Assert.True(dialog.ActiveSelf);
        Assert.Equal("50", DialogText("MoneyText"));
    }

    /// <summary>
    /// Nothing is paid below 3600 seconds. From there pay is proportional, so 9000 seconds is 2.5
    /// hours × 50 = 125, and it stops growing at five hours. Level 3 earns 60 an hour, 5 more per
    /// level than level 1. A stamp 100 seconds in the future pays nothing and is kept, unlike the
    /// extreme stamps of the test above.
    /// </summary>
    [Theory]
    [InlineData(3599, 1, 0)]
    [InlineData(3600, 1, 50)]
    [InlineData(9000, 1, 125)]
    [InlineData(36000, 1, 250)]
    [InlineData(3600, 3, 60)]
    [InlineData(-100, 1, 0)]
    public void OfflineEarnings(long secondsAway, int offlineLevel, int paid)
    {
        w.Prefs.SetInt("PREF_OFFLINE_MONEY_LEVEL", offlineLevel);
        SetStamp(secondsAway);
        string before = w.Prefs.GetString("last_open_timestamp");
        view.CheckOfflineMoneyEarning();
        Assert.Equal(paid > 0, dialog.ActiveSelf);
        if (paid == 0)
        {
            Assert.Equal(before, w.Prefs.GetString("last_open_timestamp")); // keeps counting from the last payout
            return;
        }
        Assert.Equal(paid.ToString(), DialogText("MoneyText"));
        Assert.Equal(paid.ToString(), DialogText("CollectBtn/MoneyText"));
        Assert.Equal((2 * paid).ToString(), DialogText("FiveFoldBtn/MoneyText"));
        // The stamp moves as soon as the dialog opens, before either button is pressed, so the
        // same absence can't be offered twice.
        Assert.NotEqual(before, w.Prefs.GetString("last_open_timestamp"));
    }

    /// <summary>
    /// Two hours at 50 add 100 coins to 20000. Collecting writes the full number, 20100, into the
    /// coin label, and the next RefreshMoneyUI shortens it to 20.1K, so the two formats have to be
    /// told apart here.
    /// </summary>
    [Fact]
    public void CollectCreditsAndShowsThePlainBalance()
    {
        w.Prefs.SetInt("PREF_ALL_MONEY_COUNT", 20000);
        SetStamp(7200);
        view.OnEnter(new HomeViewContext());
        Assert.Equal("20K", view.coinText!.text);
        DialogButton("CollectBtn").onClick.Invoke();
        Assert.False(dialog.ActiveSelf);
        Assert.Equal(20100, Constants.GetMoneyCount());
        Assert.Equal("20100", view.coinText.text);
        view.RefreshMoneyUI();
        Assert.Equal("20.1K", view.coinText.text);
    }

    /// <summary>
    /// One hour earns 50, so the doubled payout is 100. It is credited at the press, before the
    /// video has run a frame. The balance is checked again after the video to catch a second credit
    /// when it ends or is closed, and the time scale must be back at 1.
    /// </summary>
    [Theory]
    [InlineData(true, 60 * 2)] // watched to the end
    [InlineData(true, 10)] // closed early
    [InlineData(false, 0)] // no video at all: the button is off, but pressing it still pays
    public void DoubleCreditsTwiceWhateverTheVideoDoes(bool ready, int watchFrames)
    {
        ads.Ready = ready;
        SetStamp(3600);
        view.CheckOfflineMoneyEarning();
        Assert.Equal(ready, DialogButton("FiveFoldBtn").interactable);
        Assert.Equal(ready ? "100" : "No video ready", DialogText("FiveFoldBtn/MoneyText"));
        DialogButton("FiveFoldBtn").onClick.Invoke();
        Assert.Equal(100, Constants.GetMoneyCount());
        Assert.Equal("100", view.coinText!.text);
        Assert.False(dialog.ActiveSelf);
        if (ready)
        {
            w.Step(watchFrames);
            ads.Current?.ClickClose();
        }
        Assert.Equal(100, Constants.GetMoneyCount());
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Entering with no coins draws the cards disabled. Collecting has to redraw them as well as
    /// the balance, or they would stay off although the player can now pay.
    /// </summary>
    [Theory]
    [InlineData("CollectBtn")]
    [InlineData("FiveFoldBtn")]
    public void CollectingOfflineEarningsWakesTheUpgradeCardsTheyPayFor(string button)
    {
        SetStamp(7200); // 100 coins, or 200 doubled: each card costs 100
        view.OnEnter(new HomeViewContext());
        Assert.False(view.volumeBtn!.interactable);
        DialogButton(button).onClick.Invoke();
        Assert.True(view.volumeBtn.interactable);
        Assert.True(view.recoverBtn!.interactable);
        Assert.True(view.offlineBtn!.interactable);
        view.volumeBtn.onClick.Invoke();
        Assert.Equal(2, MyGameData.GetWaterVolumeLevel());
    }

    /// <summary>
    /// The first payout moves the stamp to the moment of the check, so the 400 seconds beyond the
    /// full hour are not carried over. If they were, the check 3599 seconds later would already
    /// pay. One more second completes a new hour.
    /// </summary>
    [Fact]
    public void ASecondEntryWithinTheHourPaysNothingMore()
    {
        SetStamp(4000);
        view.CheckOfflineMoneyEarning();
        DialogButton("CollectBtn").onClick.Invoke();
        w.Clock.UtcNow = w.Clock.UtcNow.AddSeconds(3599);
        view.CheckOfflineMoneyEarning();
        Assert.False(dialog.ActiveSelf);
        w.Clock.UtcNow = w.Clock.UtcNow.AddSeconds(1);
        view.CheckOfflineMoneyEarning();
        Assert.True(dialog.ActiveSelf);
    }
}

using System.Globalization;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// The home screen, first screen of every level scene: level numbers, balances, the play button and
/// its sliding hint, the three upgrade buttons, and the offline-earnings dialog on every entry.
/// </summary>
public sealed class HomeView : AnimateView
{
    public const string LAST_OPEN_TIMESTAMP = "last_open_timestamp";

    public Button? tapPlayBtn;
    public Text? levelText;
    public Text? nextLevelText;
    public Text? coinText;
    public Text? diamondText;
    public Image? slidePlayImg;
    public Button? volumeBtn;
    public Button? recoverBtn;
    public Button? offlineBtn;
    public SceneObject? offlineMoneyView;
    public SceneObject? collectCoinViewTemplate;
    /// <summary>The free space above the play button where the camera frames the octopus.</summary>
    public RectTransform? stageFrame;

    private Tween? hintTween;

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        SetPlayable(true);
        InitView();
        CheckOfflineMoneyEarning();
        if (stageFrame != null) Camera.main?.GetComponent<CameraMove>()?.FrameHome(stageFrame);
    }

    public override void OnExit(BaseContext context)
    {
        base.OnExit(context);
        SetPlayable(false);
    }

    public override void OnPause(BaseContext context)
    {
        Fire("OnExit");
        SetPlayable(false);
    }

    public override void OnResume(BaseContext context)
    {
        Fire("OnEnter");
        SetPlayable(true);
    }

    private void SetPlayable(bool on)
    {
        if (tapPlayBtn != null) tapPlayBtn.interactable = on;
    }

    public void InitView()
    {
        int level = Constants.GetGameLevel();
        SetText(levelText, level.ToString(CultureInfo.InvariantCulture));
        SetText(nextLevelText, Constants.NextLevel(level).ToString(CultureInfo.InvariantCulture));
        if (slidePlayImg != null && (hintTween == null || !hintTween.IsActive()))
        {
            // A screen just made from its template has not been laid out yet: place the hint where its
            // layout puts it first, or the glide would start from the template's raw position.
            slidePlayImg.SceneObject.GetComponent<RectTransform>()?.Refresh();
            hintTween = slidePlayImg.Transform.TweenLocalMoveX(350f, 1f).SetRelative().SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        RefreshMoneyUI();
    }

    public void RefreshMoneyUI()
    {
        SetText(coinText, Constants.FormatBigMoney(Constants.GetMoneyCount(), CultureInfo.CurrentCulture));
        int diamonds = Constants.GetDiamondCount();
        if (diamonds >= 0 && diamondText != null)
        {
            diamondText.text = Constants.FormatBigMoney(diamonds, CultureInfo.CurrentCulture);
            diamondText.SceneObject.SetActive(true);
        }
        InitBottomView();
    }

    public void InitBottomView()
    {
        SetupUpgrade(volumeBtn, MyGameData.GetWaterVolumeLevel(), MyGameData.GetVolumeUpgradeMoney(), ClickUpgradeVolume);
        SetupUpgrade(recoverBtn, MyGameData.GetWaterRecoverLevel(), MyGameData.GetRecoverUpgradeMoney(), ClickUpgradeRecover);
        SetupUpgrade(offlineBtn, MyGameData.GetOfflineMoneyLevel(), MyGameData.GetOfflineUpgradeMoney(), ClickUpgradeOffline);
    }

    private static void SetupUpgrade(Button? button, int level, int price, Action handler)
    {
        if (button == null) return;
        SetText(ChildText(button.SceneObject, "ValueText"), string.Format(CultureInfo.InvariantCulture, "Lv.{0}", level));
        bool affordable = Constants.GetMoneyCount() >= price;
        // A card the balance cannot pay for says so ("Need 120") instead of only looking darker.
        string priceText = price.ToString(CultureInfo.InvariantCulture);
        SetText(ChildText(button.SceneObject, "MoneyText"), affordable ? priceText : string.Format(CultureInfo.InvariantCulture, TextIds.Get(TextIds.NeedCoins), priceText));
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(handler);
        button.interactable = affordable;
    }

    public void ClickUpgradeVolume() => Upgrade(MyGameData.GetVolumeUpgradeMoney(), MyGameData.AddWaterVolumeLevel);
    public void ClickUpgradeRecover() => Upgrade(MyGameData.GetRecoverUpgradeMoney(), MyGameData.AddWaterRecoverLevel);
    public void ClickUpgradeOffline() => Upgrade(MyGameData.GetOfflineUpgradeMoney(), MyGameData.AddOfflineMoneyLevel);

    private void Upgrade(int price, Action addLevel)
    {
        if (Constants.GetMoneyCount() < price) return;
        addLevel();
        Constants.ReduceMoneyCount(price);
        RefreshMoneyUI();
        HapticBridge.Vibrate(ImpactFeedback.Light);
    }

    public void ClickToPlay()
    {
        if (tapPlayBtn != null && !tapPlayBtn.interactable) return;
        Singleton<ContextManager>.Instance?.Push(new GameViewContext());
        SetPlayable(false);
        Camera.main?.GetComponent<CameraMove>()?.LeaveHome();
        var container = SceneObject.Find("MainContainer");
        container?.GetComponent<MainGameController>()?.StartGame();
    }

    public void ClickShowTestLevel()
    {
        if (!ScreenExists(UIType.TestLevelView)) return;
        Singleton<ContextManager>.Instance?.Push(new TestLevelContext());
    }

    public void ClickShowSettings()
    {
        if (ScreenExists(UIType.SettingsView)) Singleton<ContextManager>.Instance?.Push(new SettingsViewContext());
        HapticBridge.Vibrate(ImpactFeedback.Light);
    }

    public void ClickShowShop()
    {
        // The shop switcher lives on the main camera when the shop is part of the build.
        Camera.main?.SceneObject.SendMessage("ShowShopView");
        HapticBridge.Vibrate(ImpactFeedback.Light);
    }

    private static bool ScreenExists(UIType type)
    {
        if (Resources.Load<SceneObject>(type.Path) != null) return true;
        Log.Info(type.Name + " is not part of this build yet");
        return false;
    }

    // ---- offline earnings ----

    public void CheckOfflineMoneyEarning()
    {
        long now = NowStamp();
        long last = GetLastTimeStampSeconds();
        if (last <= 0 || last > now + 86400)
        {
            // No stamp yet, or one that cannot be right (before 1970, more than a day ahead of the clock,
            // at an end of its range, where now - last overflows): count from now, so earnings pay again
            // an hour on. A stamp slightly ahead (a clock set back a little) keeps counting from itself.
            SaveLastTimeStampSeconds();
            return;
        }
        long elapsed = now - last;
        if (elapsed < 3600) return;
        float hours = Math.Clamp(elapsed / 3600f, 1f, 5f);
        int amount = (int)Math.Min(int.MaxValue, Math.Round(hours * MyGameData.GetOfflineMoneyPerHour(), MidpointRounding.ToEven));
        ShowMoneyDialog(amount);
        SaveLastTimeStampSeconds();
    }

    /// <summary>The doubled offline amount, stopping at the largest balance instead of wrapping round.</summary>
    public static int Doubled(int amount) => (int)Math.Clamp(2L * amount, int.MinValue, int.MaxValue);

    public void ShowMoneyDialog(int moneyCount)
    {
        if (offlineMoneyView == null) return;
        offlineMoneyView.SetActive(true);
        string text = moneyCount.ToString(CultureInfo.InvariantCulture);
        SetText(ChildText(offlineMoneyView, "MoneyText"), text);
        SetText(ChildText(offlineMoneyView, "CollectBtn/MoneyText"), text);
        var collect = offlineMoneyView.Transform.Find("CollectBtn")?.SceneObject.GetComponent<Button>();
        var twice = offlineMoneyView.Transform.Find("FiveFoldBtn")?.SceneObject.GetComponent<Button>();
        bool videoReady = VideoAdManager.Instance?.IsAdsReady() == true;
        if (twice != null) twice.interactable = videoReady;
        // Without a video the double button says why, where its amount would be.
        SetText(ChildText(offlineMoneyView, "FiveFoldBtn/MoneyText"),
            videoReady ? Doubled(moneyCount).ToString(CultureInfo.InvariantCulture) : TextIds.Get(TextIds.NoVideo));
        if (collect != null)
        {
            collect.onClick.RemoveAllListeners();
            collect.onClick.AddListener(() =>
            {
                offlineMoneyView.SetActive(false);
                int balance = Constants.AddMoneyCount(moneyCount);
                SetText(coinText, balance.ToString(CultureInfo.InvariantCulture));
                InitBottomView(); // the cards the new balance pays for come alive at once
                PlayCollectEffect();
                HapticBridge.Vibrate(ImpactFeedback.Light);
            });
        }
        if (twice != null)
        {
            twice.onClick.RemoveAllListeners();
            twice.onClick.AddListener(() =>
            {
                int balance = Constants.AddMoneyCount(Doubled(moneyCount));
                SetText(coinText, balance.ToString(CultureInfo.InvariantCulture));
                InitBottomView();
                offlineMoneyView.SetActive(false);
                VideoAdManager.Instance?.ShowRewardVideo(AdsBackMoney, null);
                HapticBridge.Vibrate(ImpactFeedback.Light);
            });
        }
    }

    public void AdsBackMoney() => PlayCollectEffect();

    private void PlayCollectEffect()
    {
        if (collectCoinViewTemplate == null) return;
        var burst = SceneObject.Instantiate(collectCoinViewTemplate, Transform.Parent);
        burst.SetActive(true);
        burst.GetComponent<CollectEffectScript>()?.StartCollectEffect(0, null);
    }

    /// <summary>The stored payout stamp; absent, or not a number, counts as 0.</summary>
    public static long GetLastTimeStampSeconds()
    {
        var text = Prefs.GetString(LAST_OPEN_TIMESTAMP, "0");
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    public static void SaveLastTimeStampSeconds() => Prefs.SetString(LAST_OPEN_TIMESTAMP, NowStamp().ToString(CultureInfo.InvariantCulture));

    private static long NowStamp() => (long)Math.Round(DateTools.GetTimeStamp(true), MidpointRounding.ToEven);

    private static Text? ChildText(SceneObject parent, string path) => parent.Transform.Find(path)?.SceneObject.GetComponent<Text>();

    private static void SetText(Text? label, string text)
    {
        if (label != null) label.text = text;
    }
}

using System.Collections;
using System.Globalization;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// The win screen: credits the level reward at once and shows it counting up while a burst of coins
/// flies from the reward card to the balance, then plays the next level (or the bonus level).
/// </summary>
public sealed class WinView : AnimateView
{
    public Text? levelText;
    public Text? moneyText;
    public Text? playNextText;
    public Button? playNextBtn;
    public Text? scoreText;
    /// <summary>An inactive coin burst (a <see cref="CollectEffectScript"/>) that a copy of flies while the reward counts up.</summary>
    public SceneObject? coinBurst;
    /// <summary>The balance the coins fly to; it counts up with the reward.</summary>
    public Text? balanceText;
    /// <summary>When the count starts (the reward card has popped in) and how long it runs, in seconds.</summary>
    public float countDelay = 0.5f;
    public float countTime = 0.8f;

    private int shownReward = -1;
    private long balanceBefore;

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        InitView();
    }

    public override void OnPause(BaseContext context) => Fire("OnExit");
    public override void OnResume(BaseContext context) => Fire("OnEnter");

    public void InitView()
    {
        if (levelText != null) levelText.text = string.Format(CultureInfo.InvariantCulture, "LEVEL  {0}", Constants.GetGameLevel());
        StartRoutine(ShowPlayBtn());
        ShowMoneyText();
    }

    public void ShowMoneyText()
    {
        int reward = MyGameData.GetMoneyFullCount();
        balanceBefore = Constants.GetMoneyCount();
        Constants.AddMoneyCount(reward);
        shownReward = -1;
        ShowReward(countTime > 0f ? 0 : reward);
        if (countTime > 0f) StartRoutine(CountUp(reward));
    }

    private IEnumerator CountUp(int reward)
    {
        yield return new WaitForSeconds(countDelay);
        if (coinBurst != null)
        {
            var burst = SceneObject.Instantiate(coinBurst, coinBurst.Transform.Parent);
            burst.SetActive(true);
            burst.GetComponent<CollectEffectScript>()?.StartCollectEffect(0, null);
        }
        for (float t = 0f; t < countTime; t += Time.deltaTime)
        {
            ShowReward((int)(reward * EaseFunctions.Evaluate(Ease.OutCubic, t / countTime)));
            yield return null;
        }
        ShowReward(reward);
    }

    /// <summary>"+N", written only when N changes.</summary>
    private void ShowReward(int value)
    {
        if (value == shownReward) return;
        shownReward = value;
        if (moneyText != null) moneyText.text = string.Format(CultureInfo.InvariantCulture, "+{0}", value);
        if (balanceText != null) balanceText.text = Math.Min(int.MaxValue, balanceBefore + value).ToString(CultureInfo.InvariantCulture);
    }

    public IEnumerator ShowPlayBtn()
    {
        if (playNextText != null)
        {
            playNextText.color = new Color(0f, 0f, 0f, 0f);
            playNextText.TweenColor(new Color(1f, 1f, 1f, 1f), 0.5f);
        }
        if (playNextBtn != null) playNextBtn.interactable = false;
        yield return new WaitForSeconds(0.3f);
        if (playNextBtn != null) playNextBtn.interactable = true;
    }

    public void TapPlayNext()
    {
        if (playNextBtn != null && !playNextBtn.interactable) return;
        Constants.AddGamePlayedTimes();
        int level = Constants.GetGameLevel();
        if (level < 3 || Constants.GetGamePlayedTimes() % 2 == 1) { ShowVideoCallback(); return; }
        var ads = VideoAdManager.Instance;
        // With no video ready the tap goes straight on instead of doing nothing.
        if (ads == null || !ads.IsAdsReady()) { ShowVideoCallback(); return; }
        ads.ShowVideo(ShowVideoCallback, ShowVideoCallback);
    }

    public void ShowVideoCallback()
    {
        World.Scenes.LoadScene(NextSceneName(Constants.GetGameLevel()));
    }

    /// <summary>Shares a picture of this screen with the share text (the share button).</summary>
    public void TapShare()
    {
        var share = NativeShareHelper.GetInstance() ?? GetComponent<NativeShareHelper>();
        if (share == null) return;
        share.ShareScreenshotWithText(share.share_body);
        HapticBridge.Vibrate(ImpactFeedback.Light);
    }

    public const string BonusScene = "MyGameBonus";

    /// <summary>The scene after a win that reached <paramref name="level"/>: the bonus level at 5, 9, 13, ...</summary>
    public static string NextSceneName(int level) => level < 4 || (level + 3) % 4 != 0 ? GameSetup.GameScene : BonusScene;
}

using System.Collections;
using System.Globalization;
using System.Numerics;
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
    /// <summary>Where the camera frames the octopus at the finish on a wide window, left of the card.</summary>
    public RectTransform? stageFrame;
    /// <summary>The reward's coin, where the burst springs from (the reward card sits elsewhere on a wide window).</summary>
    public RectTransform? burstOrigin;
    /// <summary>The balance the coins fly to; it counts up with the reward.</summary>
    public Text? balanceText;
    /// <summary>When the count starts (the reward card has popped in) and how long it runs, in seconds.</summary>
    public float countDelay = 0.5f;
    public float countTime = 0.8f;

    private int shownStep = -1;
    private long balanceBefore;

    // What the count-up shows, written when the screen is made at level load (or again at the win
    // when the reward, balance or level differ by then), so the counting frames build no strings.
    private TemplatePool? burstPool;
    private WaitForSeconds? countWait;
    private string[] rewardSteps = Array.Empty<string>();
    private string[] balanceSteps = Array.Empty<string>();
    private int stepsReward = -1;
    private long stepsBalance = -1;
    private float stepsTime = float.NaN;
    private string? levelLabel;
    private int levelLabelFor = int.MinValue;
    private string? levelLabelWord;

    /// <summary>Tweens the screen's entry and the level's leftovers may have running at the win, with room to spare.</summary>
    private const int ScreenTweens = 96;

    /// <summary>Made ahead with the level: the coin burst's pool and the texts of the win this level would give.</summary>
    public void Prepare()
    {
        if (coinBurst != null) burstPool = TemplatePool.Shared(coinBurst, 1);
        // The screen's entry and the burst (two tweens a coin) start their tweens while the level's own
        // may still run: tween objects for all of them are made now rather than at the win.
        int coins = coinBurst?.GetComponent<CollectEffectScript>()?.coinCount ?? 0;
        World.GetOrAddSystem<TweenSystem>().Reserve(ScreenTweens + 2 * coins);
        PrepareLevelLabel(Constants.GetGameLevel());
        PrepareSteps(MyGameData.GetMoneyFullCount(), Constants.GetMoneyCount());
        // The screen's two routine bodies, made with the level: the win frame makes none.
        if (countWait == null || countWait.Seconds != countDelay) countWait = new WaitForSeconds(countDelay);
        readyShow ??= ShowPlayBtn();
        readyCount ??= CountUpBody();
    }

    private IEnumerator? readyShow, readyCount;
    private int countSteps;
    private static readonly WaitForSeconds PlayButtonWait = new(0.3f);

    private static IEnumerator? Take(ref IEnumerator? ready)
    {
        var body = ready;
        ready = null;
        return body;
    }

    private void PrepareLevelLabel(int level)
    {
        // The word from the text table ("LEVEL  5", "关卡  5"), made again only for another level or language.
        var word = TextIds.Get(TextIds.Level);
        if (levelLabel != null && levelLabelFor == level && ReferenceEquals(levelLabelWord, word)) return;
        levelLabel = string.Format(CultureInfo.InvariantCulture, "{0}  {1}", word, level);
        levelLabelFor = level;
        levelLabelWord = word;
    }

    /// <summary>Steps of the count, one per frame of 1/60 s; the last shows the whole reward.</summary>
    private int StepCount => countTime > 0f ? Math.Max(1, (int)MathF.Ceiling(countTime * 60f)) : 0;

    private void PrepareSteps(int reward, long balance)
    {
        if (reward == stepsReward && balance == stepsBalance && stepsTime == countTime) return;
        int n = StepCount;
        if (rewardSteps.Length != n + 1) { rewardSteps = new string[n + 1]; balanceSteps = new string[n + 1]; }
        for (int k = 0; k <= n; k++)
        {
            int value = k == n ? reward : (int)(reward * EaseFunctions.Evaluate(Ease.OutCubic, (float)k / n));
            rewardSteps[k] = string.Format(CultureInfo.InvariantCulture, "+{0}", value);
            balanceSteps[k] = Math.Min(int.MaxValue, balance + value).ToString(CultureInfo.InvariantCulture);
        }
        stepsReward = reward;
        stepsBalance = balance;
        stepsTime = countTime;
    }

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        InitView();
    }

    public override void OnPause(BaseContext context) => Fire("OnExit");
    public override void OnResume(BaseContext context) => Fire("OnEnter");

    public void InitView()
    {
        PrepareLevelLabel(Constants.GetGameLevel());
        if (levelText != null) levelText.text = levelLabel!;
        StartRoutine(Take(ref readyShow) ?? ShowPlayBtn());
        ShowMoneyText();
    }

    public void ShowMoneyText()
    {
        int reward = MyGameData.GetMoneyFullCount();
        balanceBefore = Constants.GetMoneyCount();
        Constants.AddMoneyCount(reward);
        PrepareSteps(reward, balanceBefore);
        shownStep = -1;
        int n = StepCount;
        ShowStep(0);
        if (n > 0)
        {
            countSteps = n;
            StartRoutine(Take(ref readyCount) ?? CountUpBody());
        }
    }

    /// <summary>The count over <see cref="countSteps"/> steps, read when it starts.</summary>
    private IEnumerator CountUpBody()
    {
        int steps = countSteps;
        if (countWait == null || countWait.Seconds != countDelay) countWait = new WaitForSeconds(countDelay);
        yield return countWait;
        if (coinBurst != null)
        {
            SceneObject burst;
            if (burstPool != null)
            {
                // Where a fresh copy would sit: the template's own pose beside it.
                burst = burstPool.Take(Vector3.Zero, coinBurst.Transform.Parent);
                burst.Transform.SetLocalPositionAndRotation(coinBurst.Transform.LocalPosition, coinBurst.Transform.LocalRotation);
            }
            else
            {
                burst = SceneObject.Instantiate(coinBurst, coinBurst.Transform.Parent);
                burst.SetActive(true);
            }
            PlaceAtRewardCoin(burst);
            burst.GetComponent<CollectEffectScript>()?.StartCollectEffect(0, null);
        }
        for (float t = 0f; t < countTime; t += Time.deltaTime)
        {
            ShowStep(Math.Min(steps - 1, (int)(t / countTime * steps)));
            yield return null;
        }
        ShowStep(steps);
    }

    /// <summary>Puts the burst on the reward's coin: the coin's place inside the reward card plus the card's place on the screen.</summary>
    private void PlaceAtRewardCoin(SceneObject burst)
    {
        var card = burstOrigin?.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        var rect = burst.GetComponent<RectTransform>();
        if (burstOrigin == null || card == null || rect == null) return;
        rect.anchoredPosition = card.anchoredPosition + burstOrigin.anchoredPosition;
    }

    /// <summary>"+N" and the balance of count step <paramref name="step"/>, written only when the step changes.</summary>
    private void ShowStep(int step)
    {
        if (step == shownStep) return;
        shownStep = step;
        if (moneyText != null) moneyText.text = rewardSteps[step];
        if (balanceText != null) balanceText.text = balanceSteps[step];
    }

    public IEnumerator ShowPlayBtn()
    {
        if (playNextText != null)
        {
            playNextText.color = new Color(0f, 0f, 0f, 0f);
            playNextText.TweenColor(new Color(1f, 1f, 1f, 1f), 0.5f);
        }
        if (playNextBtn != null) playNextBtn.interactable = false;
        yield return PlayButtonWait;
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

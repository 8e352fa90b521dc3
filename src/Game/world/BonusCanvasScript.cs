using System.Globalization;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// The display of the bonus level ("BonusCanvas"): a title and a start button before the run, the
/// running tally of coins from popped bubbles, and at the end line the reward panel, which credits
/// the tally to the diamonds (or three times the tally after a rewarded video) and loads the level
/// scene again.
/// </summary>
public sealed class BonusCanvasScript : Behaviour
{
    public const string TallyFormat = "+{0}";

    public Text? coinText;
    public Text? countdownText;
    public Text? titleText;
    public Button? tapPlayBtn;
    public SceneObject? bonusViewGo;
    public Text? bonusDoubleText;
    public Text? bonusNormalText;
    public Button? rewardAdsBtn;
    public Button? getBonusBtn;
    public MainBonusController? bonusController;
    public int earnMoneyCount;

    // Tally texts made ahead (for the tallies the chosen track can reach), so a pop builds no string.
    private string[] tallyTexts = Array.Empty<string>();
    private Action? onStart, onVideo, onClaim, onVideoWatched, onVideoFailed;
    private bool started, ended, claimed, videoAsked;

    /// <summary>True once a claim was credited (the scene is on its way out).</summary>
    public bool Claimed => claimed;

    /// <summary>True while the end view with its two claims is up.</summary>
    public bool IsEndViewShown => ended && !claimed;

    protected override void Start()
    {
        if (coinText != null) coinText.text = string.Format(CultureInfo.InvariantCulture, TallyFormat, earnMoneyCount);
        if (tapPlayBtn != null) tapPlayBtn.onClick.AddListener(onStart ??= StartBonus);
    }

    /// <summary>Makes the tally texts for every tally up to <paramref name="highest"/> (bounded) ahead of the run.</summary>
    public void PrepareTallyTexts(int highest)
    {
        int top = Math.Clamp(highest, 0, 20000);
        var texts = new string[top + 1];
        for (int i = 0; i <= top; i++) texts[i] = TallyText(i);
        tallyTexts = texts;
    }

    /// <summary>The text the running tally shows for <paramref name="tally"/>: "+" and the short money form.</summary>
    public static string TallyText(int tally) => string.Format(CultureInfo.InvariantCulture, TallyFormat, Constants.FormatBigMoney(tally, CultureInfo.CurrentCulture));

    /// <summary>The start button: the run begins, the title and the button go.</summary>
    public void StartBonus()
    {
        if (started) return;
        started = true;
        bonusController?.StartBonusGame();
        titleText?.SceneObject.SetActive(false);
        tapPlayBtn?.SceneObject.SetActive(false);
    }

    /// <summary>A popped bubble's coins join the tally.</summary>
    public void AddMoney(int addMoney)
    {
        earnMoneyCount = AddSaturating(earnMoneyCount, addMoney);
        if (coinText == null) return;
        int n = earnMoneyCount;
        coinText.text = n >= 0 && n < tallyTexts.Length ? tallyTexts[n] : TallyText(n);
    }

    /// <summary>The end line was crossed: the reward panel with the plain and the tripled tally.</summary>
    public void ShowEndBonusView()
    {
        if (ended) return;
        ended = true;
        countdownText?.SceneObject.SetActive(false);
        bonusViewGo?.SetActive(true);
        if (bonusDoubleText != null) bonusDoubleText.text = Constants.FormatBigMoney(Tripled(earnMoneyCount), CultureInfo.CurrentCulture);
        if (bonusNormalText != null) bonusNormalText.text = Constants.FormatBigMoney(earnMoneyCount, CultureInfo.CurrentCulture);
        if (rewardAdsBtn != null) rewardAdsBtn.onClick.AddListener(onVideo ??= ClickRewardVideo);
        if (getBonusBtn != null) getBonusBtn.onClick.AddListener(onClaim ??= ClickGetBonus);
    }

    /// <summary>The video claim: three times the tally once the video was watched, the plain tally when it failed or was skipped. With no video ready nothing happens.</summary>
    public void ClickRewardVideo()
    {
        if (!ended || claimed || videoAsked) return;
        var ads = VideoAdManager.Instance;
        if (ads == null || !ads.IsAdsReady()) return;
        videoAsked = true;
        ads.ShowRewardVideo(onVideoWatched ??= () => Claim(Tripled(earnMoneyCount)), onVideoFailed ??= () => Claim(earnMoneyCount), VideoReward.Diamonds);
    }

    /// <summary>The plain claim.</summary>
    public void ClickGetBonus()
    {
        if (!ended || claimed || videoAsked) return;
        Claim(earnMoneyCount);
    }

    private void Claim(int diamonds)
    {
        if (claimed) return;
        claimed = true;
        Constants.AddDiamondCount(diamonds);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Bonus level ended: {0} diamonds", diamonds));
        World.Scenes.LoadScene(GameSetup.GameScene);
    }

    /// <summary>Three times the tally, held at the largest whole number a balance can take.</summary>
    public static int Tripled(int tally) => (int)Math.Clamp(3L * tally, int.MinValue, int.MaxValue);

    private static int AddSaturating(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}

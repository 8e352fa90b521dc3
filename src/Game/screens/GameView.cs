using System.Collections;
using System.Globalization;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// The in-level display: level numbers at the ends of the progress bar, the water bar, the score
/// line and the coin balance; it announces the run's end by pushing the win or lose screen. As a run
/// starts, a "Level N" banner drops in and leaves, and a pressing finger shows how to spray until the
/// player first touches the screen. Crossing the end line pops a "FINISH!" ribbon with streamers.
/// </summary>
public sealed class GameView : AnimateView
{
    public Image? progressImg;
    public Text? levelText;
    public Text? nextLevelText;
    public Text? scoreText;
    public Text? coinText;
    public Image? waterProgressImg;
    public Image? waterEmptyImg;
    [NonSerializedField] public Routine? updateCoinCoro;
    /// <summary>The "Level N" banner: its animator's "Show" clip drops it in and takes it away again.</summary>
    public Text? bannerText;
    public Animator? bannerAnimator;
    /// <summary>The spray hint: "Show" loops the pressing finger, "Hide" fades it out.</summary>
    public Animator? hintAnimator;
    /// <summary>"FINISH!" and its streamers: "Show" plays them once as the end line is crossed.</summary>
    public Animator? finishAnimator;

    private TouchDownDelegate? onFirstTouch;
    private bool hintShown;

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        InitView();
        ShowRunStart();
    }

    public override void OnExit(BaseContext context)
    {
        base.OnExit(context);
        HideHint();
    }

    protected override void OnDestroy()
    {
        HideHint();
        base.OnDestroy();
    }

    private void ShowRunStart()
    {
        if (bannerText != null)
            bannerText.text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", TextIds.Get(TextIds.Level), Constants.GetGameLevel());
        bannerAnimator?.SetTrigger("Show");
        if (hintAnimator == null || hintShown) return;
        hintShown = true;
        hintAnimator.SetTrigger("Show");
        onFirstTouch ??= HideHint;
        GlobalTouchManager.TouchDownEvent += onFirstTouch;
    }

    /// <summary>Fades the spray hint once the player has touched the screen (or the run is left).</summary>
    private void HideHint()
    {
        if (!hintShown) return;
        hintShown = false;
        if (onFirstTouch != null) GlobalTouchManager.TouchDownEvent -= onFirstTouch;
        if (hintAnimator != null && hintAnimator.SceneObject.IsLive) hintAnimator.SetTrigger("Hide");
    }

    /// <summary>The end line is crossed: "FINISH!" pops in over turning rays while streamers fly, and fades before the win screen.</summary>
    public void ShowFinish() => finishAnimator?.SetTrigger("Show");

    /// <summary>The slot the "FINISH!" ribbon pops in (the camera frames the octopus under it); none without the banner.</summary>
    public RectTransform? FinishRibbon => finishAnimator?.Transform.Find("Ribbon")?.SceneObject.GetComponent<RectTransform>();

    public override void OnPause(BaseContext context) => Fire("OnExit");
    public override void OnResume(BaseContext context) => Fire("OnEnter");

    public void InitView()
    {
        if (progressImg != null) progressImg.fillAmount = 0f;
        ChangeScoreText(0);
        SetNumber(coinText, Constants.GetMoneyCount());
        int level = Constants.GetGameLevel();
        SetNumber(levelText, level);
        SetNumber(nextLevelText, Constants.NextLevel(level));
    }

    public void ChangeProgressUI(float value)
    {
        if (progressImg != null) progressImg.fillAmount = value;
    }

    public void ChangeWaterProgress(float value)
    {
        if (waterProgressImg != null) waterProgressImg.fillAmount = value;
    }

    public void ShowWaterEmpty()
    {
        if (waterEmptyImg == null) return;
        waterEmptyImg.TweenColor(ColorTools.HexToRGBAColor("FF3434FF"), 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
    }

    /// <summary>Opens the win screen with <paramref name="context"/> (one made ahead by the level), or a new one.</summary>
    public void GoToWinView(WinViewContext? context = null) => Singleton<ContextManager>.Instance?.Push(context ?? new WinViewContext());

    /// <summary>Opens the lose screen with <paramref name="context"/> (one made ahead by the level), or a new one.</summary>
    public void GoToLoseView(LoseViewContext? context = null) => Singleton<ContextManager>.Instance?.Push(context ?? new LoseViewContext());

    public void ChangeScoreText(int scoreCount)
    {
        if (scoreText != null) scoreText.text = string.Format(CultureInfo.InvariantCulture, TextIds.Get(TextIds.Score), scoreCount + Constants.GetLastScore());
    }

    /// <summary>Credits coins at once and counts the label up to the new balance.</summary>
    public void AddCoinText(int num)
    {
        if (updateCoinCoro is { IsRunning: true } running) StopRoutine(running);
        updateCoinCoro = null;
        updateCoinCoro = StartRoutine(UpdateCoin(num));
    }

    private IEnumerator UpdateCoin(int num)
    {
        int total = Constants.AddMoneyCount(num);
        int current = 0;
        if (coinText != null) int.TryParse(coinText.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out current);
        int add = total - current;
        float time = add < 11 ? 0.4f : 0.6f;
        while (true)
        {
            float dt = Time.deltaTime;
            time -= dt;
            int step = add;
            if (time > 0f)
            {
                double want = Math.Ceiling((double)dt * add / time);
                step = want >= add ? add : (int)want;
            }
            step = Math.Max(1, Math.Min(step, add));
            current = Math.Min(current + step, total);
            SetNumber(coinText, current);
            yield return null;
            if (time <= 0f) break;
        }
        // A long last frame can leave the label short: it always ends on the stored balance.
        SetNumber(coinText, total);
    }

    private static void SetNumber(Text? label, int value)
    {
        if (label != null) label.text = value.ToString(CultureInfo.InvariantCulture);
    }
}

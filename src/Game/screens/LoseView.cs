using System.Collections;
using System.Globalization;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// The lose screen: credits a quarter of the level reward, shows how far the run got on a bar that
/// fills with its percentage counting up, and plays the same level again.
/// </summary>
public sealed class LoseView : AnimateView
{
    /// <summary>The part of the window the card leaves free, where the camera frames the crash.</summary>
    public RectTransform? stageFrame;
    public Image? progressImg;
    public Text? progressText;
    /// <summary>Seconds the bar takes to fill, after a short wait for the card to land.</summary>
    public float progressDelay = 0.45f;
    public float progressTime = 0.8f;

    // "{0}% OF THE WAY" for 0 to 100, written when the screen wakes, so the count-up writes no text.
    private readonly string[] percentTexts = new string[101];
    private string? percentFormat;
    private float progress, progressClock = -1f;

    public Text? levelText;
    public Text? moneyText;
    public Text? playNextText;
    public Button? playNextBtn;
    public Text? scoreText;
    public Text? bestScoreText;

    // The screen wakes when the run is lost, a moment before it shows (the camera asks it where to frame the crash).
    protected override void Start() => PreparePercentTexts();

    /// <summary>Made ahead with the level: the percentages' texts, so the frame that loses the run writes none.</summary>
    public void Prepare() => PreparePercentTexts();

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        InitView();
    }

    public override void OnPause(BaseContext context) => Fire("OnExit");
    public override void OnResume(BaseContext context) => Fire("OnEnter");

    public void InitView()
    {
        if (levelText != null) levelText.text = string.Format(CultureInfo.InvariantCulture, "{0}  {1}", TextIds.Get(TextIds.Level), Constants.GetGameLevel());
        StartRoutine(ShowPlayBtn());
        ShowMoneyText(0.5f);
        ShowProgress(SceneObject.Find("MainContainer")?.GetComponent<MainGameController>()?.RunProgress ?? 0f);
        Constants.AddGamePlayedTimes();
        if (Constants.GetGameLevel() >= 3 && Constants.GetGamePlayedTimes() % 2 == 0)
            VideoAdManager.Instance?.ShowVideo(null, null);
    }

    /// <summary>Starts the bar filling to <paramref name="reached"/> (0 to 1) of the way.</summary>
    public void ShowProgress(float reached)
    {
        progress = float.IsFinite(reached) ? Math.Clamp(reached, 0f, 1f) : 0f;
        progressClock = 0f;
        PreparePercentTexts();
        SetProgress(0f);
    }

    /// <summary>The percentages' texts in the current language (written again only when the language changed).</summary>
    private void PreparePercentTexts()
    {
        var format = TextIds.Get(TextIds.LoseProgress);
        if (format == percentFormat) return;
        percentFormat = format;
        for (int i = 0; i < percentTexts.Length; i++)
        {
            try { percentTexts[i] = string.Format(CultureInfo.InvariantCulture, format, i); }
            catch (FormatException)
            {
                // A translation with broken braces shows the bare number rather than stopping the screen.
                if (i == 0) Log.Warning($"The text \"{TextIds.LoseProgress}\" is not a format with one number: \"{format}\"");
                percentTexts[i] = string.Format(CultureInfo.InvariantCulture, "{0}%", i);
            }
        }
    }

    private void SetProgress(float shown)
    {
        if (progressImg != null) progressImg.fillAmount = shown;
        if (progressText != null && percentFormat != null) progressText.text = percentTexts[(int)MathF.Round(shown * 100f)];
    }

    protected override void Update()
    {
        if (progressClock < 0f) return;
        progressClock += Time.unscaledDeltaTime;
        float t = progressTime > 0f ? Math.Clamp((progressClock - progressDelay) / progressTime, 0f, 1f) : 1f;
        float eased = 1f - (1f - t) * (1f - t) * (1f - t);
        SetProgress(progress * eased);
        if (t >= 1f) progressClock = -1f;
    }

    public void ShowMoneyText(float progress)
    {
        int reward = (int)(MyGameData.GetMoneyFullCount() * 0.5f * progress);
        if (moneyText != null) moneyText.text = string.Format(CultureInfo.InvariantCulture, "+{0}", reward);
        Constants.AddMoneyCount(reward);
    }

    public IEnumerator ShowPlayBtn()
    {
        if (playNextBtn != null) playNextBtn.interactable = false;
        yield return new WaitForSeconds(0.7f);
        if (playNextBtn != null) playNextBtn.interactable = true;
    }

    public void TapPlayAgain()
    {
        if (playNextBtn != null && !playNextBtn.interactable) return;
        World.Scenes.LoadScene("MyGame");
    }
}

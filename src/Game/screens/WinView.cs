using System.Collections;
using System.Globalization;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>The win screen: shows and credits the level reward, then plays the next level (or the bonus level).</summary>
public sealed class WinView : AnimateView
{
    public Text? levelText;
    public Text? moneyText;
    public Text? playNextText;
    public Button? playNextBtn;
    public Text? scoreText;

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
        if (moneyText != null) moneyText.text = string.Format(CultureInfo.InvariantCulture, "+{0}", reward);
        Constants.AddMoneyCount(reward);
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

using System.Collections;
using System.Globalization;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>The lose screen: credits a quarter of the level reward and plays the same level again.</summary>
public sealed class LoseView : AnimateView
{
    public Text? levelText;
    public Text? moneyText;
    public Text? playNextText;
    public Button? playNextBtn;
    public Text? scoreText;
    public Text? bestScoreText;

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
        ShowMoneyText(0.5f);
        Constants.AddGamePlayedTimes();
        if (Constants.GetGameLevel() >= 3 && Constants.GetGamePlayedTimes() % 2 == 0)
            VideoAdManager.Instance?.ShowVideo(null, null);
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

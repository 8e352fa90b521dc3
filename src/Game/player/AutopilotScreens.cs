using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// The autopilot's view of the screens: is a run going on, and where are the buttons a player
/// presses between runs (play on the home screen, next or again on the result screens).
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>How long the autopilot looks at a screen before pressing its button, in seconds.</summary>
    public float screenWait = 0.6f;

    /// <summary>How long the autopilot looks at the bonus level's reward panel before it claims, in seconds.</summary>
    public float bonusClaimWait = 2f;

    private LevelMove? levelMove;
    private Button? shownButton;
    private float shownFor;
    private int tapFrames;

    /// <summary>The level is scrolling: a run is on.</summary>
    private bool IsRunning()
    {
        if (levelMove == null || !levelMove.SceneObject.ActiveInHierarchy)
            levelMove = SceneObject.Find("MainContainer")?.GetComponent<LevelMove>();
        return levelMove != null && levelMove.isMoveing;
    }

    /// <summary>A tap in progress: the finger stays on the button for two frames, then lifts.</summary>
    private bool Tapping()
    {
        if (tapFrames <= 0) return false;
        if (--tapFrames == 0) finger.Set(false, pointer);
        return true;
    }

    /// <summary>Presses the button of the screen on show once it has been up for a moment.</summary>
    private void TryPressButton()
    {
        var button = VisibleButton();
        if (!ReferenceEquals(button, shownButton)) { shownButton = button; shownFor = 0f; }
        if (button == null || !button.interactable) return;
        shownFor += Time.unscaledDeltaTime;
        if (shownFor < (bonusCanvas != null && bonusCanvas.IsEndViewShown ? bonusClaimWait : screenWait)) return;
        var rt = button.GetComponent<RectTransform>();
        if (rt == null) return;
        var rect = rt.GetScreenRect();
        pointer = new Vector2(rect.x + rect.width * 0.5f, rect.y + rect.height * 0.5f);
        finger.Set(true, pointer);
        tapFrames = 2;
        shownFor = 0f;
    }

    /// <summary>The play button of the home screen or the button of a result screen, when that screen is on top (in the bonus level, its display's buttons).</summary>
    private Button? VisibleButton()
    {
        var bonus = BonusButton(out bool inBonusLevel);
        if (inBonusLevel) return bonus;
        var top = Singleton<ContextManager>.Instance?.Peek();
        var ui = Singleton<UIManager>.Instance;
        if (top == null || ui == null) return null;
        Button? b = null;
        if (top.ViewType == UIType.HomeView) { if (pressPlay) b = HomeButton(ui.GetSingleUI(UIType.HomeView).GetComponent<HomeView>()); }
        else if (!pressResults) return null;
        else if (top.ViewType == UIType.WinView) b = ui.GetSingleUI(UIType.WinView).GetComponent<WinView>()?.playNextBtn;
        else if (top.ViewType == UIType.LoseView) b = ui.GetSingleUI(UIType.LoseView).GetComponent<LoseView>()?.playNextBtn;
        return Showing(b) ? b : null;
    }

    /// <summary>Play, or first the offline earnings dialog's collect button while that dialog is up (it covers play).</summary>
    private static Button? HomeButton(HomeView? home)
    {
        if (home == null) return null;
        var offline = home.offlineMoneyView;
        if (offline != null && offline.ActiveInHierarchy)
            return offline.Transform.Find("CollectBtn")?.SceneObject.GetComponent<Button>();
        return home.tapPlayBtn;
    }

    private static bool Showing(Button? b) => b != null && b.SceneObject.ActiveInHierarchy;
}

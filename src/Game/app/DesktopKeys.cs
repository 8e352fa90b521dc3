using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// The keys a desktop player expects, in a level scene: Esc closes the top secondary screen (settings,
/// level select, the shop) as its close button does, does nothing on the home screen, and during a run
/// opens the pause card (Esc again resumes); P, the debug pause, shows the same card; Enter presses the
/// main button of the screen in front (play, collect, next, try again, resume, close).
/// </summary>
public sealed class DesktopKeys : Behaviour
{
    protected override void Update()
    {
        bool esc = Input.GetKeyDown(Key.Escape), enter = Input.GetKeyDown(Key.Enter), pause = Input.GetKeyDown(Key.P);
        if (!esc && !enter && !pause) return;
        var card = PauseCard.Current;
        if (card != null)
        {
            if (esc || pause || enter) card.ClickResume();
            return;
        }
        var shop = Camera.main?.GetComponent<CameraShopSwitcher>();
        if (shop != null && shop.IsShopOpen)
        {
            if (esc || enter) shop.shopCanvasGo?.GetComponentInChildren<ShopView2>()?.ClickClose();
            return;
        }
        var top = Singleton<ContextManager>.Instance?.Peek();
        var ui = Singleton<UIManager>.Instance;
        // Time stands still while a video card plays: the keys leave the screens under it alone.
        if (top == null || ui == null || Time.timeScale <= 0f) return;
        var screen = ui.GetSingleUI(top.ViewType);
        if (top.ViewType == UIType.GameView)
        {
            if (esc || pause) PauseCard.Open();
            return;
        }
        if (top.ViewType == UIType.SettingsView)
        {
            if (esc || enter) screen.GetComponent<SettingsView>()?.ClickCloseBtn();
        }
        else if (top.ViewType == UIType.TestLevelView)
        {
            if (esc || enter) screen.GetComponent<TestLevelView>()?.ClickBack();
        }
        else if (enter)
        {
            Press(MainButton(top.ViewType, screen));
        }
    }

    /// <summary>The button Enter presses on a screen: collect while the offline earnings show, else play, next or try again.</summary>
    private static Button? MainButton(UIType type, SceneObject screen)
    {
        if (type == UIType.HomeView)
        {
            var home = screen.GetComponent<HomeView>();
            var dialog = home?.offlineMoneyView;
            if (dialog != null && dialog.ActiveInHierarchy) return dialog.Transform.Find("CollectBtn")?.SceneObject.GetComponent<Button>();
            return home?.tapPlayBtn;
        }
        if (type == UIType.WinView) return screen.GetComponent<WinView>()?.playNextBtn;
        if (type == UIType.LoseView) return screen.GetComponent<LoseView>()?.playNextBtn;
        return null;
    }

    /// <summary>Clicks a button as a tap would, when it would take a tap.</summary>
    public static bool Press(Button? button)
    {
        if (button == null || !button.SceneObject.ActiveInHierarchy || !button.IsInteractable()) return false;
        button.onClick.Invoke();
        return true;
    }
}

using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// The settings screen over the home screen: sound and vibration switches (each button's first child
/// is its "off" mark), and the privacy-policy and review-page links, each shown only when the build
/// has its address. The close button works only while the screen is on top.
/// </summary>
public sealed class SettingsView : AnimateView
{
    public Button? closeBtn;
    public Button? voiceBtn;
    public Button? viberBtn;
    public Button? privacyBtn;
    public Button? rateBtn;
    /// <summary>The card with room for the links, and the short one shown when the build has none.</summary>
    public SceneObject? fullCard;
    public SceneObject? compactCard;
    public bool isVoiceClose;
    public bool isViberColse;

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        SetClosable(true);
        ShowLinks();
        ShowSettingsStatus();
    }

    public override void OnExit(BaseContext context)
    {
        base.OnExit(context);
        SetClosable(false);
    }

    public override void OnPause(BaseContext context)
    {
        Fire("OnExit");
        SetClosable(false);
    }

    public override void OnResume(BaseContext context)
    {
        Fire("OnEnter");
        SetClosable(true);
    }

    private void SetClosable(bool on)
    {
        if (closeBtn != null) closeBtn.interactable = on;
    }

    private void ShowLinks()
    {
        var links = LinkSettings.Load();
        if (privacyBtn != null) privacyBtn.SceneObject.SetActive(links.HasPrivacyPolicy);
        if (rateBtn != null) rateBtn.SceneObject.SetActive(links.HasReviewPage);
        bool any = links.HasPrivacyPolicy || links.HasReviewPage;
        if (compactCard != null && fullCard != null)
        {
            fullCard.SetActive(any);
            compactCard.SetActive(!any);
        }
    }

    public void ShowSettingsStatus()
    {
        isVoiceClose = !Constants.IsUseAudio();
        isViberColse = !Constants.IsUseViber();
        ShowMark(voiceBtn, isVoiceClose);
        ShowMark(viberBtn, isViberColse);
    }

    private static void ShowMark(Button? button, bool off)
    {
        if (button == null || button.Transform.ChildCount == 0) return;
        button.Transform.GetChild(0).SceneObject.SetActive(off);
    }

    public void ClickCloseBtn()
    {
        if (closeBtn != null && !closeBtn.interactable) return;
        Singleton<ContextManager>.Instance?.Pop();
    }

    public void ClickVoiceBtn()
    {
        isVoiceClose = !isVoiceClose;
        ShowMark(voiceBtn, isVoiceClose);
        Constants.SetUseAudio(!isVoiceClose);
    }

    public void ClickViberBtn()
    {
        isViberColse = !isViberColse;
        ShowMark(viberBtn, isViberColse);
        Constants.SetUseViber(!isViberColse);
    }

    public void ClickPrivacyUrl() => LinkSettings.Open(LinkSettings.Load().privacyPolicyUrl);

    public void ClickRateBtn() => LinkSettings.Open(LinkSettings.Load().reviewPageUrl);
}

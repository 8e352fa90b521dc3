using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// A screen whose stack notifications each fire one trigger of the screen's animator. A screen that
/// plays its exit animation also stops taking touches, so a covered, faded-out screen never swallows
/// the player's finger; its enter animation takes them again.
/// </summary>
public class AnimateView : BaseView
{
    public Animator? _animator;

    public override void OnEnter(BaseContext context) => Fire("OnEnter");
    public override void OnExit(BaseContext context) => Fire("OnExit");
    public override void OnPause(BaseContext context) => Fire("OnPause");
    public override void OnResume(BaseContext context) => Fire("OnResume");

    protected void Fire(string trigger)
    {
        if (trigger == "OnEnter") TakeTouches(true);
        else if (trigger == "OnExit") TakeTouches(false);
        if (_animator != null) _animator.SetTrigger(trigger);
    }

    private void TakeTouches(bool on)
    {
        var group = GetComponent<CanvasGroup>();
        if (group == null) return;
        group.blocksRaycasts = on;
        group.interactable = on;
    }
}

using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>A screen whose stack notifications each fire one trigger of the screen's animator.</summary>
public class AnimateView : BaseView
{
    /// <summary>The screen's animator (reached by its trigger operation by name until the animator type is in the engine).</summary>
    public Behaviour? _animator;

    public override void OnEnter(BaseContext context) => Fire("OnEnter");
    public override void OnExit(BaseContext context) => Fire("OnExit");
    public override void OnPause(BaseContext context) => Fire("OnPause");
    public override void OnResume(BaseContext context) => Fire("OnResume");

    protected void Fire(string trigger)
    {
        if (_animator != null) _animator.SendMessage("SetTrigger", trigger);
    }
}

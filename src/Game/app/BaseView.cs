using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Base of every screen: the four notifications of the screen stack, which do nothing here.</summary>
public class BaseView : Behaviour
{
    public virtual void OnEnter(BaseContext context) { }
    public virtual void OnExit(BaseContext context) { }
    public virtual void OnPause(BaseContext context) { }
    public virtual void OnResume(BaseContext context) { }

    public void DestroySelf() => Destroy(SceneObject);
}

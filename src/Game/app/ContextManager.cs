using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// The screen stack. Pushing pauses the screen on top and enters the new one; popping exits the top
/// screen and resumes the one below. Creating the stack enters the home screen.
/// </summary>
public sealed class ContextManager
{
    public readonly Stack<BaseContext> _contextStack = new();

    private ContextManager()
    {
        Push(new HomeViewContext());
    }

    public int Count => _contextStack.Count;
    public BaseContext? Peek() => _contextStack.Count > 0 ? _contextStack.Peek() : null;

    public void Push(BaseContext nextContext)
    {
        if (_contextStack.Count > 0)
        {
            var top = _contextStack.Peek();
            ViewOf(top).OnPause(top);
        }
        _contextStack.Push(nextContext);
        ViewOf(nextContext).OnEnter(nextContext);
    }

    public void Pop()
    {
        if (_contextStack.Count == 0) return;
        var removed = _contextStack.Pop();
        ViewOf(removed).OnExit(removed);
        if (_contextStack.Count == 0) return;
        var newTop = _contextStack.Peek();
        ViewOf(newTop).OnResume(newTop);
    }

    private static BaseView ViewOf(BaseContext context)
    {
        var ui = Singleton<UIManager>.Instance ?? throw new InvalidOperationException("The screen cache is not created yet");
        var screen = ui.GetSingleUI(context.ViewType);
        return screen.GetComponent<BaseView>()
            ?? throw new ContentException(context.ViewType.Path, "$.components", "the screen template has no screen component");
    }
}

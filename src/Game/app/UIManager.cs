using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// The screen cache: instantiates a screen's template under the canvas on first use and keeps it.
/// A screen can be made ahead (<see cref="Preload"/>), switched off, so that its first use only
/// switches it on: the win and lose screens are made when a level loads, not in its last frame.
/// </summary>
public sealed partial class UIManager
{
    public readonly Dictionary<UIType, SceneObject> _UIDict = new(ReferenceEqualityComparer.Instance);
    public readonly Transform? _canvas;
    private readonly Dictionary<UIType, SceneObject> preloaded = new(ReferenceEqualityComparer.Instance);

    public UIManager()
    {
        var canvas = SceneObject.Find("Canvas");
        _canvas = canvas?.Transform;
        if (_canvas == null) return;
        // Screens placed under the canvas at design time never survive.
        for (int i = _canvas.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(_canvas.GetChild(i).SceneObject);
    }

    public SceneObject GetSingleUI(UIType uiType)
    {
        if (_UIDict.TryGetValue(uiType, out var cached) && cached != null) return cached;
        if (preloaded.Remove(uiType, out var ready) && ready != null)
        {
            // Its components wake now, as they would have on instantiation.
            ready.SetActive(true);
            _UIDict.AddOrReplace(uiType, ready);
            return ready;
        }
        var screen = Make(uiType);
        _UIDict.AddOrReplace(uiType, screen);
        return screen;
    }

    /// <summary>Makes the screen now, switched off, unless it exists already; its first <see cref="GetSingleUI"/> switches it on.</summary>
    public void Preload(UIType uiType)
    {
        if (_UIDict.TryGetValue(uiType, out var cached) && cached != null) return;
        if (preloaded.TryGetValue(uiType, out var ready) && ready != null) return;
        var template = LoadTemplate(uiType.Path);
        if (template == null) return; // reported by GetSingleUI when the screen is really wanted
        bool wasActive = template.ActiveSelf;
        template.SetActive(false); // the copy is made asleep: nothing of it runs before its first use
        try
        {
            var screen = SceneObject.Instantiate(template, _canvas, worldPositionStays: false);
            screen.Name = uiType.Name;
            preloaded[uiType] = screen;
        }
        finally
        {
            template.SetActive(wasActive);
        }
        preloaded[uiType].SetActive(false);
        preloaded[uiType].GetComponent<WinView>()?.Prepare();
        preloaded[uiType].GetComponent<LoseView>()?.Prepare();
        var animators = new List<Animator>();
        preloaded[uiType].GetComponentsInChildren(animators, includeInactive: true);
        foreach (var a in animators) a.Prepare();
    }

    private SceneObject Make(UIType uiType)
    {
        var template = LoadTemplate(uiType.Path)
            ?? throw new ContentException(uiType.Path, "$", "no screen template at this resource path");
        var screen = SceneObject.Instantiate(template, _canvas, worldPositionStays: false);
        screen.Name = uiType.Name;
        return screen;
    }
}

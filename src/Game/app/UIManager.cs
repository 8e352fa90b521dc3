using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>The screen cache: instantiates a screen's template under the canvas on first use and keeps it.</summary>
public sealed partial class UIManager
{
    public readonly Dictionary<UIType, SceneObject> _UIDict = new(ReferenceEqualityComparer.Instance);
    public readonly Transform? _canvas;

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
        var template = LoadTemplate(uiType.Path)
            ?? throw new ContentException(uiType.Path, "$", "no screen template at this resource path");
        var screen = SceneObject.Instantiate(template, _canvas, worldPositionStays: false);
        screen.Name = uiType.Name;
        _UIDict.AddOrReplace(uiType, screen);
        return screen;
    }
}

using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Root of a game scene: creates the screen cache, the screen stack (which enters the home screen) and
/// the text table, and makes the in-level screen ahead, asleep, so that the level's first frame (which
/// asks for it) only switches it on.
/// </summary>
public sealed class GameRoot : Behaviour
{
    protected override void Start()
    {
        CreateFrame();
        Singleton<UIManager>.Instance?.Preload(UIType.GameView);
    }

    internal static void CreateFrame()
    {
        Singleton<UIManager>.Create();
        Singleton<ContextManager>.Create();
        Singleton<Localization>.Create();
    }
}

/// <summary>Same as <see cref="GameRoot"/>, placed on a scene's canvas.</summary>
public sealed class CanvasRoot : Behaviour
{
    protected override void Start() => GameRoot.CreateFrame();
}

/// <summary>Marks its object to survive scene loads.</summary>
public sealed class DontDestroy : Behaviour
{
    protected override void Awake() => SceneObject.KeepAcrossSceneLoads = true;
}

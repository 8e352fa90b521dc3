using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Root of a game scene: creates the text table, the screen cache and the screen stack (which enters
/// the home screen), and makes the in-level screen ahead, asleep, so that the level's first frame (which
/// asks for it) only switches it on.
/// </summary>
public sealed class GameRoot : Behaviour
{
    // The text table is made before any Start step of the scene: the level writes its label on the
    // track from it, and the screen stack enters the home screen (its texts from the table) at once.
    protected override void Awake() => Singleton<Localization>.Create();

    protected override void Start()
    {
        CreateScreens();
        Singleton<UIManager>.Instance?.Preload(UIType.GameView);
    }

    internal static void CreateFrame()
    {
        Singleton<Localization>.Create();
        CreateScreens();
    }

    private static void CreateScreens()
    {
        Singleton<UIManager>.Create();
        Singleton<ContextManager>.Create();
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

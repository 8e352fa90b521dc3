using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Keeps an interface element (a button that leads to another screen) hidden while the resource it
/// leads to is not part of the build, so the player never meets a button that opens nothing.
/// </summary>
public sealed class ShowWhenResource : Behaviour
{
    /// <summary>Resource path of what the element leads to, such as "View/SettingsView".</summary>
    public string resourcePath = "";

    // Only whether the screen's file is there: building the screen here (the shop's, the settings') cost
    // the home screen's first frame (the level's) more than the rest of the home screen; it is built when
    // it is first opened, and a broken file fails the content tests.
    protected override void Awake()
    {
        var loader = World.GetService<ResourceLoader>();
        bool present = resourcePath.Length > 0 && loader != null && loader.Exists(resourcePath);
        if (!present) SceneObject.SetActive(false);
    }
}

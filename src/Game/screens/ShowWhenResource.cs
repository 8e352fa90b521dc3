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

    protected override void Awake()
    {
        bool present = resourcePath.Length > 0 && World.GetService<ResourceLoader>() != null
                       && Resources.Load<SceneObject>(resourcePath) != null;
        if (!present) SceneObject.SetActive(false);
    }
}

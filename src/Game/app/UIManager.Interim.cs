using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Screen templates by path, registered by code until the resource loader serves them.</summary>
public sealed class InterimTemplates
{
    public Dictionary<string, SceneObject> ByPath { get; } = new(StringComparer.Ordinal);
}

public sealed partial class UIManager
{
    private static SceneObject? LoadTemplate(string path)
        => GameWorld.Current.GetService<InterimTemplates>()?.ByPath.GetValueOrDefault(path);
}

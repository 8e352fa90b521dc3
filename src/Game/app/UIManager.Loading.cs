/*
 * Loads screen templates from resources by path; on null, Make throws while Preload just returns.
 */
using Drenchfall.Engine;

namespace Drenchfall.Game;

public sealed partial class UIManager
{
    private static SceneObject? LoadTemplate(string path) => Resources.Load<SceneObject>(path);
}

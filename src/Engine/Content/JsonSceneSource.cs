namespace Drenchfall.Engine;

/// <summary>
/// Scenes from content/Scenes/NAME.json (<c>{ "objects": [ ... ] }</c>). The objects are built
/// outside the scene, references resolved, and then the whole set joins the scene at once, so
/// every object exists (and is active) before the first creation step runs.
/// </summary>
public sealed class JsonSceneSource : ISceneSource
{
    public const string Folder = "Scenes";

    private readonly ResourceLoader loader;

    public JsonSceneSource(ResourceLoader loader) => this.loader = loader;

    private string FileOf(string sceneName) => Path.Combine(loader.Root, Folder, sceneName + ".json");

    public bool Exists(string sceneName) => !string.IsNullOrWhiteSpace(sceneName) && File.Exists(FileOf(sceneName));

    /// <summary>Builds the scene's objects detached (no lifecycle); used by Build and by the content checks.</summary>
    public List<SceneObject> BuildObjects(string sceneName)
    {
        var file = FileOf(sceneName);
        if (!File.Exists(file)) throw new ArgumentException($"No scene file {Folder}/{sceneName}.json", nameof(sceneName));
        return new TemplateBuilder(loader, loader.Display(file)).BuildScene(loader.ParseShared(file));
    }

    public void Build(string sceneName, Scene scene) => scene.AdoptAll(BuildObjects(sceneName));
}

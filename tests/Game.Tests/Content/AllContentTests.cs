/*
 * Runs the game's own resource loader and scene source, inside a headless host, over the real
 * content folder. The tests share one path: Files lists the candidates, Rel and ResourcePath turn
 * a file into the name the loader expects, and the loader or scene source builds it. A
 * ContentException is caught and its message kept, so the loop goes on to the next file, and
 * NoFaults fails the test at the end with the whole list.
 */
using System.Text;
using System.Text.Json;
using Drenchfall.Engine;

namespace Drenchfall.Game.Tests.Content;

/// <summary>
/// Loads every file under content/ the way the game does, so broken content fails the tests and
/// not a player's run: every JSON file parses, every template and scene builds with all its
/// references followed, every asset file loads, and the layer table holds the numbers the game needs.
/// Each test lists every broken file it finds, not just the first.
/// </summary>
public sealed class AllContentTests : IDisposable
{
    /// <summary>
    /// The test framework creates the class anew for each test, so each has its own host and no
    /// loaded content carries over; Dispose ends it.
    /// </summary>
    private readonly HeadlessHost host = new(new HeadlessOptions { Seed = 1 });
    private readonly string root;

    public AllContentTests() => root = host.World.GetService<ResourceLoader>()!.Root;

    public void Dispose() => host.Dispose();

    private ResourceLoader Loader => host.World.GetService<ResourceLoader>()!;

    /// <summary>
    /// Extensions are given with their dot and match in any case. The ordinal sort keeps the order
    /// of a report the same on each system.
    /// </summary>
    private IEnumerable<string> Files(params string[] extensions)
        => Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => extensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
            .OrderBy(f => f, StringComparer.Ordinal);

    /// <summary>
    /// Resource paths use forward slashes, so the backslashes of Windows are replaced.
    /// </summary>
    private string Rel(string file) => Path.GetRelativePath(root, file).Replace('\\', '/');

    /// <summary>
    /// Cuts the extension by its length: "Level/Level_1.json" becomes "Level/Level_1".
    /// </summary>
    private static string ResourcePath(string rel) => rel[..^Path.GetExtension(rel).Length];

    /// <summary>A file nested in several others is reported once.</summary>
    private static void NoFaults(List<string> faults, string what)
    {
        // Whole messages are compared, so two different faults in one file both stay in the list.
        var distinct = faults.Distinct(StringComparer.Ordinal).ToList();
        Assert.True(distinct.Count == 0, $"{distinct.Count} broken {what}:\n" + string.Join("\n", distinct));
    }

    [Fact]
    public void Every_json_and_material_file_parses()
    {
        var faults = new List<string>();
        int n = 0;
        foreach (var f in Files(".json", ".mat"))
        {
            n++;
            try
            {
                // Only the parse matters here; the document is disposed at once.
                using var _ = Loader.Parse(f);
            }
            catch (ContentException e)
            {
                faults.Add(e.Message);
            }
        }
        // Without this count a wrong root would find no files and the test would pass.
        Assert.True(n > 0, "no content files found");
        NoFaults(faults, "files");
    }

    [Fact]
    public void Every_template_builds_and_follows_every_reference()
    {
        var faults = new List<string>();
        foreach (var f in Files(".json"))
        {
            var rel = Rel(f);
            // Scenes have another builder and are covered by their own test.
            if (rel.StartsWith(JsonSceneSource.Folder + "/", StringComparison.Ordinal)) continue;
            try
            {
                bool isTemplate;
                // JSON that is not a template, such as a table, is told apart by its root element.
                // The document is closed before the loader opens the file for itself.
                using (var doc = Loader.Parse(f)) isTemplate = ResourceLoader.LooksLikeTemplate(doc.RootElement);
                if (!isTemplate) continue;
                var template = Loader.Load<SceneObject>(ResourcePath(rel));
                // The loader can fail in two ways, with an exception or with null, and both count
                // as faults.
                if (template == null) faults.Add($"{rel}: the loader found no template at '{ResourcePath(rel)}'");
            }
            catch (ContentException e)
            {
                faults.Add(e.Message);
            }
        }
        NoFaults(faults, "templates");
    }

    [Fact]
    public void Every_scene_builds_and_follows_every_reference()
    {
        var source = (JsonSceneSource)host.World.Scenes.Source!;
        var faults = new List<string>();
        var scenes = Directory.Exists(Path.Combine(root, JsonSceneSource.Folder))
            ? Directory.EnumerateFiles(Path.Combine(root, JsonSceneSource.Folder), "*.json").OrderBy(f => f, StringComparer.Ordinal).ToList()
            : new List<string>();
        foreach (var f in scenes)
        {
            try
            {
                // Scenes are built by bare name, without folder or extension, and only files
                // directly in the scene folder are listed.
                var objects = source.BuildObjects(Path.GetFileNameWithoutExtension(f));
                if (objects.Count == 0) faults.Add($"{Rel(f)}: the scene has no objects");
            }
            catch (ContentException e)
            {
                faults.Add(e.Message);
            }
        }
        NoFaults(faults, "scenes");
    }

    [Fact]
    public void Every_asset_file_loads()
    {
        var faults = new List<string>();
        foreach (var f in Files(".mat", ".wav", ".mesh"))
        {
            var rel = Rel(f);
            try
            {
                // Unlike templates, these assets are asked for with their extension. Asking for
                // object accepts whatever type the file loads as.
                if (Loader.Load(typeof(object), rel) == null) faults.Add($"{rel}: not found by its resource path");
            }
            catch (ContentException e)
            {
                faults.Add(e.Message);
            }
        }
        NoFaults(faults, "asset files");
    }

    [Fact]
    public void Every_level_from_1_to_100_has_its_template()
    {
        var missing = new List<string>();
        // Both ends are included, and the names carry no leading zeros: Level_1, not Level_001.
        for (int n = 1; n <= 100; n++)
            if (!File.Exists(Path.Combine(root, "Level", $"Level_{n}.json"))) missing.Add($"Level/Level_{n}");
        Assert.True(missing.Count == 0, "missing level templates: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_layer_table_has_the_layers_the_game_uses()
    {
        var layers = host.World.Layers;
        // ObstacleMove must have exactly the number 13 and Default 0. The layers below may have
        // any number above 0, which keeps them apart from Default.
        Assert.Equal(13, layers.NameToLayer("ObstacleMove"));
        Assert.Equal(0, layers.NameToLayer("Default"));
        foreach (var name in new[] { "Player", "Water", "Obstacle", "Floor" })
            Assert.True(layers.NameToLayer(name) > 0, $"layers.json has no layer '{name}'");
    }
}

/*
 * Builds a small content folder out of path and text pairs, for tests that need just a few files.
 */
namespace Drenchfall.Game.Tests;

/// <summary>A temporary content folder; deleted on dispose.</summary>
public sealed class FixtureContent : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "drenchfall-game-" + Guid.NewGuid().ToString("N"));

    public FixtureContent(params (string Path, string Text)[] files)
    {
        Directory.CreateDirectory(Root);
        // Written before the caller's files, so a test that passes its own "layers.json" replaces
        // this one.
        Write("layers.json", """{ "layers": { "0": "Default", "3": "Player", "5": "UI", "8": "Obstacle", "13": "ObstacleMove" } }""");
        foreach (var (p, t) in files) Write(p, t);
    }

    /// <summary>
    /// Creates missing subfolders and overwrites an existing file, so tests can also change content
    /// after construction.
    /// </summary>
    public void Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

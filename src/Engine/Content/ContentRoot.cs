namespace Drenchfall.Engine;

/// <summary>
/// Finds the content folder: the value of DRENCHFALL_CONTENT, an explicit folder, or the first
/// folder named <c>content</c> holding <c>layers.json</c> found walking up from the program's folder.
/// </summary>
public static class ContentRoot
{
    public const string EnvironmentVariable = "DRENCHFALL_CONTENT";
    public const string MarkerFile = "layers.json";

    /// <summary>The content folder, or an exception that says where it looked.</summary>
    public static string Find(string? explicitFolder = null)
    {
        var chosen = explicitFolder ?? Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(chosen))
        {
            var full = Path.GetFullPath(chosen);
            if (!File.Exists(Path.Combine(full, MarkerFile)))
                throw new DirectoryNotFoundException($"The content folder '{full}' has no {MarkerFile}" +
                    (explicitFolder == null ? $" (set by {EnvironmentVariable})" : ""));
            return full;
        }
        var found = FindUpwards(AppContext.BaseDirectory);
        return found ?? throw new DirectoryNotFoundException(
            $"No content folder (content/{MarkerFile}) above '{AppContext.BaseDirectory}'; set {EnvironmentVariable} to the content folder");
    }

    /// <summary>Walks up from <paramref name="start"/> to a folder containing content/layers.json; null when there is none.</summary>
    public static string? FindUpwards(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, MarkerFile))) return candidate;
        }
        return null;
    }
}

namespace Drenchfall.Engine.Desktop;

/// <summary>Resolves the desktop's resource paths (meshes, textures, fonts) to files in the content folder.</summary>
public static class ContentFolder
{
    /// <summary>The content folder, found as the engine finds it (<see cref="ContentRoot.Find"/>).</summary>
    public static string Find() => ContentRoot.Find();

    /// <summary>The file of a resource path with one of the extensions, or null (also for a path that leads outside the content folder).</summary>
    public static string? Resolve(string root, string resourcePath, params string[] extensions)
    {
        var full = Path.GetFullPath(root);
        var inside = full.EndsWith(Path.DirectorySeparatorChar) ? full : full + Path.DirectorySeparatorChar;
        foreach (var ext in extensions)
        {
            var f = Path.GetFullPath(Path.Combine(full, resourcePath + ext));
            if (!f.StartsWith(inside, StringComparison.Ordinal)) return null;
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>A content file's path for messages: below the content folder when it is there, else as it is.</summary>
    public static string Display(string file)
    {
        for (var dir = Path.GetDirectoryName(Path.GetFullPath(file)); dir != null; dir = Path.GetDirectoryName(dir))
            if (File.Exists(Path.Combine(dir, ContentRoot.MarkerFile)))
                return Path.GetRelativePath(dir, file).Replace('\\', '/');
        return file;
    }
}

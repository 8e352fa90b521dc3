namespace Drenchfall.Engine.Desktop;

/// <summary>Finds the content folder and resolves resource paths to files in it.</summary>
public static class ContentFolder
{
    /// <summary>The first "content" folder holding shaders, looking next to the program and then upwards from it and from the working folder.</summary>
    public static string Find()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "shaders"))) return candidate;
            }
        }
        throw new DirectoryNotFoundException("No content folder with shaders was found next to the program or above the working folder");
    }

    /// <summary>The file of a resource path with one of the extensions, or null.</summary>
    public static string? Resolve(string root, string resourcePath, params string[] extensions)
    {
        foreach (var ext in extensions)
        {
            var f = Path.Combine(root, resourcePath + ext);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}

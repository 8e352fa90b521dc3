using System.Collections.Concurrent;
using System.Text.Json;

namespace Drenchfall.Engine;

/// <summary>
/// Serves the files under content/ by resource path (the path under content/ without extension,
/// "View/HomeView"; an extension may be given). Every asset is loaded once and cached: the same
/// path gives the same object. Templates (JSON object trees) are built once into a template tree
/// outside any scene; <see cref="SceneObject.Instantiate(SceneObject, Transform?, bool)"/> clones them.
/// One loader serves one world (it is the world's <see cref="ResourceLoader"/> service).
/// </summary>
public sealed class ResourceLoader
{
    internal static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly string[] TextExtensions = { ".json", ".txt", ".csv", ".xml", ".md", ".bytes" };
    private static readonly string[] TemplateExtensions = { ".json" };

    private readonly Dictionary<(string Path, Type Type), object?> requests = new();
    private readonly Dictionary<string, object> byFile = new(StringComparer.Ordinal);
    private readonly HashSet<string> building = new(StringComparer.Ordinal);

    public string Root { get; }

    public ResourceLoader(string contentRoot)
    {
        Root = Path.GetFullPath(contentRoot);
        if (!Directory.Exists(Root)) throw new DirectoryNotFoundException($"No content folder at '{Root}'");
        EngineAssetTypes.Register();
        AssetLoaderDiscovery.Run();
    }

    // ---- asset types registered by other parts of the engine and the game -----------------------

    private sealed record Registration(Type Type, Func<AssetFile, object> Load);

    private static readonly ConcurrentDictionary<string, Registration> Registrations = new(StringComparer.OrdinalIgnoreCase);

    internal static void Register(string extension, Type type, Func<AssetFile, object> load)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(extension);
        var ext = extension.StartsWith('.') ? extension : "." + extension;
        if (ext.Equals(".json", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException(".json files are templates, scenes and text; register another extension", nameof(extension));
        Registrations[ext] = new Registration(type, load);
        AssetRegistry.RegisterAssetType(type);
    }

    internal static bool IsRegisteredExtension(string extension) => Registrations.ContainsKey(extension);

    // ---- loading --------------------------------------------------------------------------------

    public T? Load<T>(string path) where T : class => (T?)Load(typeof(T), path);

    /// <summary>The asset of <paramref name="type"/> at <paramref name="path"/>, or null when there is no such file.
    /// A file that exists but is broken throws a <see cref="ContentException"/>.</summary>
    public object? Load(Type type, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var key = (path, type);
        if (requests.TryGetValue(key, out var cached)) return cached;
        var result = LoadUncached(type, Normalize(path));
        requests[key] = result;
        return result;
    }

    /// <summary>The template at <paramref name="path"/> (a .json object tree), or null when absent.</summary>
    public SceneObject? LoadTemplate(string path) => Load<SceneObject>(path);

    /// <summary>True when a file for the resource path exists (any extension).</summary>
    public bool Exists(string path) => FindFile(Normalize(path), null) != null;

    private object? LoadUncached(Type type, string path)
    {
        AssetLoaderDiscovery.Run(); // assemblies loaded since may bring asset types
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            var file = FindFile(path, TemplateExtensions);
            if (file == null) return null;
            var template = BuildTemplate(file, path);
            return type == typeof(SceneObject) ? template : template.GetComponent(type);
        }
        if (type == typeof(TextAsset))
        {
            var file = FindFile(path, TextExtensions) ?? FindFile(path, null);
            return file == null ? null : LoadText(file, path);
        }
        if (type == typeof(object) || type == typeof(EngineObject))
        {
            var file = FindFile(path, null);
            if (file == null) return null;
            var ext = Path.GetExtension(file);
            if (Registrations.TryGetValue(ext, out var any)) return LoadRegistered(file, path, any);
            if (ext.Equals(".json", StringComparison.OrdinalIgnoreCase) && LooksLikeTemplate(file)) return BuildTemplate(file, path);
            return LoadText(file, path);
        }
        var extensions = new List<string>();
        foreach (var (ext, reg) in Registrations)
            if (type.IsAssignableFrom(reg.Type)) extensions.Add(ext);
        if (extensions.Count == 0)
            throw new ArgumentException($"No asset type {type.Name} is registered with the resource loader (see Resources.RegisterAssetType)", nameof(type));
        var f = FindFile(path, extensions);
        if (f == null) return null;
        var asset = LoadRegistered(f, path, Registrations[Path.GetExtension(f)]);
        return type.IsInstanceOfType(asset) ? asset : null;
    }

    private object LoadRegistered(string file, string path, Registration reg)
    {
        if (byFile.TryGetValue(file, out var done)) return done;
        object asset;
        try
        {
            asset = reg.Load(new AssetFile(StripExtension(path), file, Display(file), this))
                ?? throw new ContentException(Display(file), "$", $"the {reg.Type.Name} loader returned nothing");
        }
        catch (ContentException) { throw; }
        catch (Exception e)
        {
            throw new ContentException(Display(file), "$", $"cannot load {reg.Type.Name}: {e.Message}", e);
        }
        AssetRegistry.MarkLoaded(asset);
        byFile[file] = asset;
        return asset;
    }

    private TextAsset LoadText(string file, string path)
    {
        if (byFile.TryGetValue("text:" + file, out var done) && done is TextAsset t) return t;
        var text = new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file), StripExtension(path));
        byFile["text:" + file] = text;
        return text;
    }

    internal SceneObject BuildTemplate(string file, string path)
    {
        if (byFile.TryGetValue(file, out var done) && done is SceneObject s) return s;
        var display = Display(file);
        if (!building.Add(file))
            throw new ContentException(display, "$", "the template contains itself (through nested templates or asset references)");
        try
        {
            var template = new TemplateBuilder(this, display).BuildTemplate(ParseShared(file), Path.GetFileNameWithoutExtension(file));
            byFile[file] = template;
            return template;
        }
        finally
        {
            building.Remove(file);
        }
    }

    /// <summary>
    /// Parses a JSON file under content/; a syntax error names the file and the line, a key given
    /// twice in one object (the second would silently win) names the file and its JSON path.
    /// </summary>
    public JsonDocument Parse(string file) => Parse(file, File.ReadAllText(file));

    private JsonDocument Parse(string file, string text)
    {
        var display = Display(file);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new ContentException(display, $"$ (line {(e.LineNumber ?? 0) + 1})", $"not valid JSON: {e.Message}", e);
        }
        try
        {
            RefuseDuplicateKeys(doc.RootElement, "$", display);
        }
        catch
        {
            doc.Dispose();
            throw;
        }
        return doc;
    }

    private static void RefuseDuplicateKeys(JsonElement e, string path, string display)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var x in e.EnumerateArray()) RefuseDuplicateKeys(x, $"{path}[{i++}]", display);
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) return;
        HashSet<string>? seen = null;
        foreach (var p in e.EnumerateObject())
        {
            var at = TemplateBuilder.Member(path, p.Name);
            if (!(seen ??= new HashSet<string>(StringComparer.Ordinal)).Add(p.Name))
                throw new ContentException(display, at, $"the key '{p.Name}' is given twice");
            RefuseDuplicateKeys(p.Value, at, display);
        }
    }

    /// <summary>A .json file is a template when its root object has a "components", "children" or "template" key.</summary>
    public static bool LooksLikeTemplate(JsonElement root)
        => root.ValueKind == JsonValueKind.Object
           && (root.TryGetProperty("components", out _) || root.TryGetProperty("children", out _) || root.TryGetProperty("template", out _));

    private bool LooksLikeTemplate(string file) => LooksLikeTemplate(ParseShared(file));

    /// <summary>
    /// The root of a JSON file under content/, checked as <see cref="Parse"/> does, from one copy per
    /// process: the loaders of all worlds share it (the level warm-up's throwaway world reads the files
    /// of the coming level first, and parsing them was much of the level's first frame). A file whose
    /// text has changed since is parsed again. The copy is read-only; threads may read it at once.
    /// </summary>
    internal JsonElement ParseShared(string file)
    {
        var text = File.ReadAllText(file);
        if (SharedDocuments.TryGetValue(file, out var known) && string.Equals(known.Text, text, StringComparison.Ordinal)) return known.Root;
        using var doc = Parse(file, text);
        var root = doc.RootElement.Clone();
        SharedDocuments[file] = (text, root);
        return root;
    }

    private static readonly ConcurrentDictionary<string, (string Text, JsonElement Root)> SharedDocuments = new(StringComparer.Ordinal);

    // ---- paths ----------------------------------------------------------------------------------

    private static string Normalize(string path) => path.Replace('\\', '/').Trim().TrimStart('/');

    private static string StripExtension(string path)
    {
        var ext = Path.GetExtension(path);
        return ext.Length > 0 && (IsRegisteredExtension(ext) || Array.IndexOf(TextExtensions, ext.ToLowerInvariant()) >= 0) ? path[..^ext.Length] : path;
    }

    /// <summary>The path of a file relative to content/, with forward slashes, for messages.</summary>
    public string Display(string file) => Path.GetRelativePath(Root, file).Replace('\\', '/');

    /// <summary>The full path of a content file, or null (also for a path that leads outside the content folder).</summary>
    public string? FullPath(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(Root, Normalize(relative)));
        return IsInsideRoot(full) && File.Exists(full) ? full : null;
    }

    /// <summary>False for a resource path that leads outside the content folder ("../elsewhere/File").</summary>
    public bool IsInside(string path) => IsInsideRoot(Path.GetFullPath(Path.Combine(Root, Normalize(path))));

    // The folder itself or something below it; "content_evil" beside "content" shares its first letters, not its place.
    private bool IsInsideRoot(string full)
        => full.Length > Root.Length
           && full.StartsWith(Root, PathComparison)
           && (full[Root.Length] == Path.DirectorySeparatorChar || full[Root.Length] == Path.AltDirectorySeparatorChar || Root.EndsWith(Path.DirectorySeparatorChar));

    private static readonly StringComparison PathComparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>
    /// The file for a resource path: the path itself when it names a file with one of the
    /// extensions (or any, when <paramref name="extensions"/> is null), else path + extension.
    /// </summary>
    private string? FindFile(string path, IReadOnlyList<string>? extensions)
    {
        if (path.Length == 0) return null;
        var full = Path.GetFullPath(Path.Combine(Root, path));
        if (!IsInsideRoot(full)) return null; // no escaping the content folder
        var ext = Path.GetExtension(full);
        if (ext.Length > 0 && File.Exists(full) && (extensions == null || Contains(extensions, ext))) return full;
        if (extensions != null)
        {
            foreach (var e in extensions)
                if (File.Exists(full + e)) return full + e;
            return null;
        }
        var dir = Path.GetDirectoryName(full);
        if (dir == null || !Directory.Exists(dir)) return null;
        var stem = Path.GetFileName(full);
        foreach (var f in Directory.EnumerateFiles(dir, stem + ".*"))
            if (Path.GetFileNameWithoutExtension(f) == stem) return f;
        return null;
    }

    private static bool Contains(IReadOnlyList<string> list, string ext)
    {
        for (int i = 0; i < list.Count; i++) if (string.Equals(list[i], ext, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}

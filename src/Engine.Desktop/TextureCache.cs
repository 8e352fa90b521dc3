using Raylib_cs;

namespace Drenchfall.Engine.Desktop;

/// <summary>
/// Textures by resource path (PNG or JPEG under content/), loaded once, repeating and smoothed; plus
/// textures made in code, named "builtin/white", "builtin/dot" (a soft round dot, the particles'
/// default) and "builtin/stripes" (opaque white on the first half of u, clear on the second: a
/// repeating band for scrolling lines such as beams).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> byPath = new(StringComparer.Ordinal);
    private readonly string root;

    public const string BuiltinPrefix = "builtin/";

    public Texture2D White { get; }
    public Texture2D SoftDot { get; }
    public Texture2D Stripes { get; }

    public TextureCache(string contentRoot)
    {
        root = contentRoot;
        var w = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
        White = Raylib.LoadTextureFromImage(w);
        Raylib.UnloadImage(w);
        var dot = Raylib.GenImageGradientRadial(64, 64, 0.35f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        SoftDot = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(SoftDot, TextureFilter.Bilinear);
        var stripes = Raylib.GenImageColor(32, 4, new Raylib_cs.Color(255, 255, 255, 0));
        Raylib.ImageDrawRectangle(ref stripes, 0, 0, 16, 4, Raylib_cs.Color.White);
        Stripes = Raylib.LoadTextureFromImage(stripes);
        Raylib.UnloadImage(stripes);
        Raylib.SetTextureFilter(Stripes, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(Stripes, TextureWrap.Repeat);
        byPath[BuiltinPrefix + "white"] = White;
        byPath[BuiltinPrefix + "dot"] = SoftDot;
        byPath[BuiltinPrefix + "stripes"] = Stripes;
    }

    /// <summary>The texture of a resource path, or null when there is no such file (reported once).</summary>
    public Texture2D? Get(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (byPath.TryGetValue(path, out var t)) return t;
        var file = ContentFolder.Resolve(root, path, ".png", ".jpg", ".jpeg");
        if (file == null)
        {
            Log.Warning($"Texture '{path}' was not found in content (expected {path}.png)");
            byPath[path] = null;
            return null;
        }
        var tex = Raylib.LoadTexture(file);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        byPath[path] = tex;
        return tex;
    }

    public void Dispose()
    {
        foreach (var kv in byPath)
            if (kv.Value.HasValue && !kv.Key.StartsWith(BuiltinPrefix, StringComparison.Ordinal)) Raylib.UnloadTexture(kv.Value.Value);
        Raylib.UnloadTexture(White);
        Raylib.UnloadTexture(SoftDot);
        Raylib.UnloadTexture(Stripes);
    }
}

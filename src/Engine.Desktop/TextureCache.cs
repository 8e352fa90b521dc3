using Raylib_cs;

namespace Drenchfall.Engine.Desktop;

/// <summary>
/// Textures by resource path (PNG or JPEG under content/), loaded once, repeating and smoothed; plus
/// textures made in code, named "builtin/white", "builtin/dot" (a soft round dot, the particles'
/// default) and "builtin/stripes" (opaque white on the first half of u, clear on the second: a
/// repeating band for scrolling lines such as beams), "builtin/drop" (a water bead: shaded round,
/// with a bright spot up and to the left), "builtin/spark" (a four-pointed star round a bright core) and
/// the strip profiles "builtin/tube" and "builtin/glint".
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
        byPath[BuiltinPrefix + "tube"] = Tube = Profile(TubeProfile);
        byPath[BuiltinPrefix + "glint"] = Glint = Profile(GlintProfile);
        byPath[BuiltinPrefix + "drop"] = Drop = Bead();
        byPath[BuiltinPrefix + "spark"] = Spark = Star();
    }

    /// <summary>A spark: four thin rays along the axes that taper to nothing at the edge, round a soft bright core.</summary>
    public Texture2D Spark { get; }

    private static Texture2D Star()
    {
        const int n = 64;
        var img = Raylib.GenImageColor(n, n, new Raylib_cs.Color(255, 255, 255, 0));
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                if (r >= 1f) continue;
                float rays = MathF.Exp(-MathF.Abs(u * v) * 90f) * (1f - r);
                float core = MathF.Exp(-r * r * 14f);
                float alpha = Math.Clamp(MathF.Max(rays * 1.4f, core), 0f, 1f);
                Raylib.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(alpha * 255f)));
            }
        return UploadMipmapped(img);
    }

    /// <summary>A water bead: a crisp round drop, brightest up and to the left, a little deeper at its rim.</summary>
    public Texture2D Drop { get; }

    private static Texture2D Bead()
    {
        const int n = 64;
        var img = Raylib.GenImageColor(n, n, new Raylib_cs.Color(0, 0, 0, 0));
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f; // v grows downwards
                float d2 = u * u + v * v;
                if (d2 >= 1f) continue;
                float edge = MathF.Sqrt(1f - d2);
                float sx = u + 0.3f, sy = v + 0.32f;
                float light = 0.8f + 0.14f * edge + 0.3f * MathF.Exp(-(sx * sx + sy * sy) * 9f);
                float alpha = Math.Clamp((1f - MathF.Sqrt(d2)) * 8f, 0f, 1f);
                byte l = (byte)Math.Clamp(light * 255f, 0f, 255f), a = (byte)(alpha * 255f);
                Raylib.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color(l, l, l, a));
            }
        return UploadMipmapped(img);
    }

    /// <summary>Across a strip (v 0..1): a round body, darker and clearer at its edges (a jet seen side on).</summary>
    public Texture2D Tube { get; }
    /// <summary>Across a strip: a narrow soft bright line (a highlight).</summary>
    public Texture2D Glint { get; }

    private static (float Light, float Alpha) TubeProfile(float v)
    {
        float x = 2f * v - 1f;              // -1..1 across
        float edge = MathF.Sqrt(MathF.Max(0f, 1f - x * x));
        return (0.72f + 0.28f * edge, MathF.Min(1f, edge * 1.6f));
    }

    private static (float Light, float Alpha) GlintProfile(float v)
    {
        float x = 2f * v - 1f;
        return (1f, MathF.Exp(-x * x * 4f));
    }

    /// <summary>A 4 × 32 texture whose rows follow <paramref name="profile"/> (only v matters along a strip).</summary>
    private static Texture2D Profile(Func<float, (float Light, float Alpha)> profile)
    {
        var img = Raylib.GenImageColor(4, 32, new Raylib_cs.Color(0, 0, 0, 0));
        for (int y = 0; y < 32; y++)
        {
            var (light, alpha) = profile((y + 0.5f) / 32f);
            byte l = (byte)Math.Clamp(light * 255f, 0f, 255f), a = (byte)Math.Clamp(alpha * 255f, 0f, 255f);
            Raylib.ImageDrawRectangle(ref img, 0, y, 4, 1, new Raylib_cs.Color(l, l, l, a));
        }
        return UploadMipmapped(img);
    }

    /// <summary>Uploads a generated image as a mipmapped, trilinear texture and frees the image. Mipmaps keep a
    /// small or thin texture from sampling only some of its texels when drawn small (a dashed highlight).</summary>
    private static Texture2D UploadMipmapped(Image img)
    {
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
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
        Raylib.UnloadTexture(Tube);
        Raylib.UnloadTexture(Glint);
        Raylib.UnloadTexture(Drop);
        Raylib.UnloadTexture(Spark);
    }
}

using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Drenchfall.Engine.Desktop;

/// <summary>
/// One font file whose atlas holds only the characters asked for so far; asking for a new one
/// marks the atlas for rebuilding, which happens once before the frame's text is drawn.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    public const int BaseSize = 64;
    private readonly byte[] data;
    private readonly string fileType;
    private readonly List<int> codepoints = new();
    private readonly HashSet<int> wanted = new();
    private readonly Dictionary<int, int> glyphIndex = new();
    private bool dirty = true;
    private bool loaded;
    public Font Font;
    public readonly string File;

    public FontFace(string file, string initialCharacters)
    {
        File = file;
        data = System.IO.File.ReadAllBytes(file);
        if (FontFileCheck.Problem(data) is { } problem)
            throw new ContentException(ContentFolder.Display(file), "$", $"not a font the game can draw with: {problem}");
        fileType = Path.GetExtension(file).ToLowerInvariant();
        foreach (var r in initialCharacters.EnumerateRunes()) Want(r.Value);
    }

    public int GlyphCount => codepoints.Count;

    public void Want(int cp)
    {
        if (wanted.Add(cp)) { codepoints.Add(cp); dirty = true; }
    }

    /// <summary>Space around each glyph in the atlas, so filtered and mipmapped edges stay clean.</summary>
    public const int Padding = 4;

    /// <summary>Rebuilds the atlas when characters were added.</summary>
    /// <remarks>
    /// The glyphs are rasterised by raylib but packed here: raylib's own atlas guesses its size from
    /// the glyphs' widths and, when the last row runs out of room, leaves that glyph with no place
    /// (an undefined rectangle) and says nothing, so a text whose new character landed last drew
    /// without it until some other text grew the atlas. <see cref="GlyphAtlas.Pack"/> grows the
    /// atlas until every glyph has its own box.
    /// </remarks>
    public void Refresh()
    {
        if (!dirty) return;
        dirty = false;
        if (loaded) Raylib.UnloadFont(Font);
        loaded = false;
        // A face nobody has asked anything of yet holds the printable ASCII range, as raylib's own loader would.
        var cps = codepoints.Count > 0 ? codepoints.ToArray() : Enumerable.Range(32, 95).ToArray();
        int n = cps.Length;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, c, n, FontType.Default);
        if (glyphs == null)
            throw new InvalidOperationException($"Font {Path.GetFileName(File)} could not be loaded");

        var sizes = new (int Width, int Height)[n];
        for (int i = 0; i < n; i++) sizes[i] = (Math.Max(0, glyphs[i].Image.Width), Math.Max(0, glyphs[i].Image.Height));
        var boxes = GlyphAtlas.Pack(sizes, Padding, out int width, out int height);

        // The atlas is white with the glyphs' coverage as alpha, as raylib's text drawing expects.
        // Native memory: a big managed buffer per rebuild would land on the garbage collector mid-game.
        int bytes = width * height * 2;
        var pixels = (byte*)Raylib.MemAlloc((uint)bytes);
        for (int k = 0; k < bytes; k += 2) pixels[k] = 255;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(n * sizeof(Rectangle)));
        for (int i = 0; i < n; i++)
        {
            var (x, y) = boxes[i];
            var img = glyphs[i].Image;
            var src = (byte*)img.Data;
            if (src != null && img.Format == PixelFormat.UncompressedGrayscale)
                for (int gy = 0; gy < img.Height; gy++)
                    for (int gx = 0; gx < img.Width; gx++)
                        pixels[((y + gy) * width + x + gx) * 2 + 1] = src[gy * img.Width + gx];
            recs[i] = new Rectangle(x, y, sizes[i].Width, sizes[i].Height);
        }
        var atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.MemFree(pixels);
        Font = new Font { BaseSize = BaseSize, GlyphCount = n, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        loaded = true;
        if (Font.Texture.Id == 0)
            throw new InvalidOperationException($"Font {Path.GetFileName(File)} could not be loaded");
        Raylib.GenTextureMipmaps(ref Font.Texture);
        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
        glyphIndex.Clear();
        for (int i = 0; i < Font.GlyphCount; i++) glyphIndex[Font.Glyphs[i].Value] = i;
    }

    /// <summary>True when the character was asked for, the atlas was built with it, and the font has no glyph for it.</summary>
    public bool Lacks(int cp) => !dirty && wanted.Contains(cp) && !glyphIndex.ContainsKey(cp);

    /// <summary>Glyph index of a loaded character, or −1.</summary>
    public int Index(int cp) => glyphIndex.TryGetValue(cp, out int i) ? i : -1;

    /// <summary>Advance of a character at <paramref name="size"/> pixels.</summary>
    public float Advance(int cp, float size)
    {
        int i = Index(cp);
        if (i < 0) return size * 0.5f;
        var g = Font.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width;
        return adv * size / BaseSize;
    }

    public void Dispose()
    {
        if (loaded) Raylib.UnloadFont(Font);
        loaded = false;
    }
}

/// <summary>Places glyph boxes in a font atlas: rows left to right, growing the atlas until all fit.</summary>
internal static class GlyphAtlas
{
    /// <summary>
    /// The top-left corner of each glyph's pixels (inside <paramref name="padding"/> on every side) in
    /// an atlas of <paramref name="width"/> × <paramref name="height"/> (powers of two). Every glyph
    /// gets a box inside the atlas and no two boxes overlap.
    /// </summary>
    public static (int X, int Y)[] Pack(ReadOnlySpan<(int Width, int Height)> sizes, int padding, out int width, out int height)
    {
        long area = 0;
        int widest = 1;
        for (int i = 0; i < sizes.Length; i++)
        {
            int w = sizes[i].Width + 2 * padding, h = sizes[i].Height + 2 * padding;
            area += (long)w * h;
            widest = Math.Max(widest, w);
        }
        width = 64;
        while ((long)width * width < area * 5 / 4 || width < widest) width *= 2;
        var at = new (int X, int Y)[sizes.Length];
        int x = 0, y = 0, rowHeight = 0;
        for (int i = 0; i < sizes.Length; i++)
        {
            int w = sizes[i].Width + 2 * padding, h = sizes[i].Height + 2 * padding;
            if (x + w > width) { x = 0; y += rowHeight; rowHeight = 0; }
            at[i] = (x + padding, y + padding);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        int used = Math.Max(1, y + rowHeight);
        height = 1;
        while (height < used) height *= 2;
        return at;
    }
}

/// <summary>A Latin face with a Chinese fallback: each character is drawn with the face that covers it.</summary>
internal sealed class FontSet
{
    public readonly FontFace Latin;
    public readonly FontFace Cjk;

    public FontSet(FontFace latin, FontFace cjk) { Latin = latin; Cjk = cjk; }

    /// <summary>
    /// 0 for the Latin face, 1 for the Chinese one: the face meant for the character's range when it
    /// has the glyph, else the other face when that one has it.
    /// </summary>
    public int FaceOf(int cp)
    {
        int primary = cp < 0x2E80 ? 0 : 1;
        if (Face(primary).Index(cp) >= 0) return primary;
        return Face(1 - primary).Index(cp) >= 0 ? 1 - primary : primary;
    }

    public FontFace Face(int index) => index == 0 ? Latin : Cjk;

    /// <summary>Asks for the characters of a text: from the face meant for them, and from the other face when the first one turned out to lack them.</summary>
    public void Want(string text)
    {
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp < 32) continue;
            var primary = cp < 0x2E80 ? Latin : Cjk;
            primary.Want(cp);
            if (primary.Lacks(cp)) (primary == Latin ? Cjk : Latin).Want(cp);
        }
    }

    public void Refresh() { Latin.Refresh(); Cjk.Refresh(); }
}

/// <summary>The bundled fonts and any fonts content asks for by resource path.</summary>
internal sealed class FontBank : IDisposable
{
    public const string DefaultLatin = "fonts/Quicksand-Bold.ttf";
    public const string DefaultCjk = "fonts/SmileySans-Oblique.ttf";
    private const string Ascii = " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~";

    private readonly string root;
    private readonly Dictionary<string, FontSet> sets = new(StringComparer.Ordinal);
    private readonly List<FontFace> faces = new();
    public FontSet Default { get; }

    public FontBank(string contentRoot)
    {
        root = contentRoot;
        var cjk = AddFace(Path.Combine(root, DefaultCjk), "");
        Default = new FontSet(AddFace(Path.Combine(root, DefaultLatin), Ascii), cjk);
    }

    private FontFace AddFace(string file, string initial)
    {
        if (!File.Exists(file)) throw new FileNotFoundException($"Font file {file} is missing", file);
        var f = new FontFace(file, initial);
        faces.Add(f);
        return f;
    }

    /// <summary>The font set of a resource path (null: the default), falling back to the default when the file is missing.</summary>
    public FontSet Get(string? path)
    {
        if (string.IsNullOrEmpty(path)) return Default;
        if (sets.TryGetValue(path, out var s)) return s;
        var file = ContentFolder.Resolve(root, path, ".ttf", ".otf");
        if (file == null)
        {
            Log.Warning($"Font '{path}' was not found in content (expected {path}.ttf); the default font is used");
            s = Default;
        }
        else s = new FontSet(AddFace(file, Ascii), Default.Cjk);
        sets[path] = s;
        return s;
    }

    public void RefreshAll()
    {
        for (int i = 0; i < faces.Count; i++) faces[i].Refresh();
    }

    public void Dispose()
    {
        foreach (var f in faces) f.Dispose();
    }
}

/// <summary>One laid-out character: its code point, face, position of its box's top-left in pixels from the block's top-left, and line.</summary>
internal struct PlacedGlyph
{
    public int Cp;
    public int Face;
    public float X;
    public int Line;
}

/// <summary>Lays text out in lines (word wrap at spaces, anywhere between Chinese characters), reusing its buffers.</summary>
internal sealed class TextLayout
{
    public PlacedGlyph[] Glyphs = new PlacedGlyph[256];
    public int GlyphCount;
    public float[] LineWidths = new float[16];
    public int[] LineStarts = new int[16];
    public int LineCount;
    public float Size;
    public float LineHeight => Size * 1.2f;
    public float Height => LineCount * LineHeight;

    public float MaxLineWidth
    {
        get
        {
            float m = 0;
            for (int i = 0; i < LineCount; i++) m = Math.Max(m, LineWidths[i]);
            return m;
        }
    }

    public void Layout(string text, FontSet fonts, float size, float maxWidth, bool wrap)
    {
        GlyphCount = 0;
        LineCount = 0;
        Size = size;
        StartLine(0);
        float x = 0;
        int lastBreak = -1; // glyph index after which the line may break
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp == '\n') { EndLine(TrimmedWidth(LineStarts[LineCount - 1], GlyphCount, fonts)); StartLine(GlyphCount); x = 0; lastBreak = -1; continue; }
            if (cp < 32) continue;
            int face = fonts.FaceOf(cp);
            float adv = fonts.Face(face).Advance(cp, size);
            int lineStart = LineStarts[LineCount - 1];
            if (wrap && x + adv > maxWidth && GlyphCount > lineStart && cp != ' ')
            {
                if (face == 0 && lastBreak >= lineStart && lastBreak < GlyphCount - 1)
                {
                    // Move the glyphs after the break point to a new line.
                    int first = lastBreak + 1;
                    float shift = Glyphs[first].X;
                    EndLine(TrimmedWidth(lineStart, first, fonts));
                    StartLine(first);
                    for (int i = first; i < GlyphCount; i++) { Glyphs[i].X -= shift; Glyphs[i].Line = LineCount - 1; }
                    x -= shift;
                }
                else
                {
                    EndLine(TrimmedWidth(lineStart, GlyphCount, fonts));
                    StartLine(GlyphCount);
                    x = 0;
                }
                lastBreak = -1;
            }
            if (GlyphCount == Glyphs.Length) Array.Resize(ref Glyphs, Glyphs.Length * 2);
            Glyphs[GlyphCount++] = new PlacedGlyph { Cp = cp, Face = face, X = x, Line = LineCount - 1 };
            x += adv;
            if (cp == ' ' || face == 1) lastBreak = GlyphCount - 1;
        }
        EndLine(TrimmedWidth(LineStarts[LineCount - 1], GlyphCount, fonts));
    }

    private float TrimmedWidth(int start, int end, FontSet fonts)
    {
        int e = end;
        while (e > start && Glyphs[e - 1].Cp == ' ') e--;
        if (e == start) return 0;
        var g = Glyphs[e - 1];
        return g.X + fonts.Face(g.Face).Advance(g.Cp, Size);
    }

    private void StartLine(int firstGlyph)
    {
        if (LineCount == LineStarts.Length)
        {
            Array.Resize(ref LineStarts, LineCount * 2);
            Array.Resize(ref LineWidths, LineCount * 2);
        }
        LineStarts[LineCount] = firstGlyph;
        LineWidths[LineCount] = 0;
        LineCount++;
    }

    private void EndLine(float width) => LineWidths[LineCount - 1] = width;
}

using System.Buffers.Binary;

namespace Drenchfall.Engine.UI;

/// <summary>
/// The advance widths of one TrueType font file, read from its own tables (cmap, hmtx), so the
/// interface can measure a text without a window: a label that must fit its box is sized the same
/// headless and on screen. Only what measuring needs is read; a file that is not a usable TrueType
/// font is refused with its name and what was wrong.
/// </summary>
public sealed class FontMetrics
{
    private readonly byte[] data;
    private readonly string name;
    private readonly float unitsPerEm;
    private readonly int hmtx, metricsCount;
    private readonly int cmap4 = -1, cmap12 = -1;
    // Advance per character as a fraction of the font size; -1 for a character the font lacks.
    // Room for the characters a run meets; the printable ASCII ones are measured when the font loads.
    private readonly Dictionary<int, float> advances = new(512);

    public FontMetrics(byte[] data, string name)
    {
        this.data = data;
        this.name = name;
        try
        {
            int tables = U16(4);
            int head = -1, hhea = -1, cmap = -1;
            hmtx = -1;
            for (int i = 0; i < tables; i++)
            {
                int rec = 12 + 16 * i;
                uint tag = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec, 4));
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8, 4));
                switch (tag)
                {
                    case 0x68656164: head = offset; break; // head
                    case 0x68686561: hhea = offset; break; // hhea
                    case 0x686D7478: hmtx = offset; break; // hmtx
                    case 0x636D6170: cmap = offset; break; // cmap
                }
            }
            if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw Broken("it lacks one of the tables head, hhea, hmtx and cmap");
            unitsPerEm = U16(head + 18);
            metricsCount = U16(hhea + 34);
            if (unitsPerEm <= 0 || metricsCount <= 0) throw Broken("its head or hhea table holds no sizes");
            int subtables = U16(cmap + 2);
            for (int i = 0; i < subtables; i++)
            {
                int platform = U16(cmap + 4 + 8 * i), encoding = U16(cmap + 6 + 8 * i);
                int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(cmap + 8 + 8 * i, 4));
                bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
                if (!unicode) continue;
                int format = U16(at);
                if (format == 4 && cmap4 < 0) cmap4 = at;
                else if (format == 12 && cmap12 < 0) cmap12 = at;
            }
            if (cmap4 < 0 && cmap12 < 0) throw Broken("its cmap table has no Unicode map of format 4 or 12");
        }
        catch (ArgumentOutOfRangeException)
        {
            throw Broken("its tables run past the end of the file");
        }
    }

    public static FontMetrics Load(string file) => new(File.ReadAllBytes(file), Path.GetFileName(file));

    private InvalidDataException Broken(string why) => new($"Font {name} cannot be measured: {why}");

    /// <summary>Whether the font has a glyph for the character.</summary>
    public bool Has(int codepoint) => Fraction(codepoint) >= 0f;

    /// <summary>How far the pen moves after the character at a font size of 1; −1 when the font lacks it.</summary>
    public float Fraction(int codepoint)
    {
        if (advances.TryGetValue(codepoint, out float f)) return f;
        int glyph = GlyphOf(codepoint);
        f = glyph <= 0 ? -1f : U16(hmtx + 4 * Math.Min(glyph, metricsCount - 1)) / unitsPerEm;
        advances[codepoint] = f;
        return f;
    }

    private int GlyphOf(int cp)
    {
        if (cmap12 >= 0)
        {
            int groups = (int)U32(cmap12 + 12);
            int lo = 0, hi = groups - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1, g = cmap12 + 16 + 12 * mid;
                uint start = U32(g), end = U32(g + 4);
                if (cp < start) hi = mid - 1;
                else if (cp > end) lo = mid + 1;
                else return (int)(U32(g + 8) + (uint)cp - start);
            }
            return 0;
        }
        if (cp > 0xFFFF) return 0;
        int segX2 = U16(cmap4 + 6);
        int ends = cmap4 + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2; s += 2)
        {
            if (cp > U16(ends + s)) continue;
            int start = U16(starts + s);
            if (cp < start) return 0;
            int delta = (short)U16(deltas + s), range = U16(ranges + s);
            if (range == 0) return (cp + delta) & 0xFFFF;
            int g = U16(ranges + s + range + 2 * (cp - start));
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));
}

/// <summary>
/// Measures one line of interface text as the window draws it: each character from the Latin face,
/// or from the Chinese face when it is meant for that range or only that face has it.
/// A world service (<see cref="EngineBootstrap"/> adds it when the content has the fonts).
/// </summary>
public sealed class TextMeasurer
{
    public const string LatinFont = "fonts/Quicksand-Bold.ttf";
    public const string CjkFont = "fonts/SmileySans-Oblique.ttf";

    private readonly FontMetrics latin, cjk;

    public TextMeasurer(FontMetrics latin, FontMetrics cjk)
    {
        this.latin = latin;
        this.cjk = cjk;
        // Digits, signs and letters measured now: a count shown for the first time in play adds nothing.
        for (int cp = 32; cp < 127; cp++)
            if (latin.Fraction(cp) < 0f) cjk.Fraction(cp);
    }

    /// <summary>The game's two bundled faces under a content folder, or null when either is missing.</summary>
    public static TextMeasurer? FromContent(string contentRoot)
    {
        string l = Path.Combine(contentRoot, LatinFont), c = Path.Combine(contentRoot, CjkFont);
        if (!File.Exists(l) || !File.Exists(c)) return null;
        return new TextMeasurer(FontMetrics.Load(l), FontMetrics.Load(c));
    }

    /// <summary>Width of <paramref name="text"/> on one line at <paramref name="size"/> pixels (line breaks ignored).</summary>
    public float Width(string text, float size)
    {
        float w = 0f;
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp < 32) continue;
            var primary = cp < 0x2E80 ? latin : cjk;
            float f = primary.Fraction(cp);
            if (f < 0f) f = (primary == latin ? cjk : latin).Fraction(cp);
            w += (f < 0f ? 0.5f : f) * size; // a character neither face has draws as a half-size gap
        }
        return w;
    }
}

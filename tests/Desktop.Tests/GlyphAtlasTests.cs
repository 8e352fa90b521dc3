/*
 * Checks GlyphAtlas.Pack by geometry alone, so the packer may arrange boxes as it likes. Cases
 * supplies lists of glyph sizes, fixed or drawn from a seeded generator; the test packs each list,
 * then checks the atlas size, each box against the edges and each pair of boxes against each
 * other.
 */
using Drenchfall.Engine.Desktop;

namespace Drenchfall.Desktop.Tests;

/// <summary>The font atlas packer: every glyph gets its own box inside the atlas, whatever the mix of sizes.</summary>
public class GlyphAtlasTests
{
    public static TheoryData<string, (int, int)[]> Cases()
    {
        // The two random cases share this generator, so adding or reordering draws changes the
        // sizes that later ones get.
        var rnd = new Random(7);
        (int, int)[] Random(int n, int maxW, int maxH)
        {
            var a = new (int, int)[n];
            // Next excludes its upper bound, hence the + 1; a size of 0 can come up too.
            for (int i = 0; i < n; i++) a[i] = (rnd.Next(0, maxW + 1), rnd.Next(0, maxH + 1));
            return a;
        }
        return new TheoryData<string, (int, int)[]>
        {
            { "one glyph", new[] { (39, 52) } },
            // Wide Chinese glyphs at 64 px with two small Latin ones: the mix whose last glyph had no room before.
            { "16 mixed", new[] { (30, 46), (28, 47), (57, 60), (55, 58), (58, 61), (56, 59), (57, 60), (54, 57), (58, 60), (57, 61), (55, 60), (57, 58), (56, 59), (58, 60), (39, 52), (57, 61) } },
            { "empty space glyphs", new[] { (0, 0), (17, 64), (0, 0), (40, 52) } },
            { "printable ASCII sizes", Random(95, 40, 64) },
            { "300 Chinese", Random(300, 62, 64) },
            { "one very wide", new[] { (10, 10), (900, 30), (10, 10) } },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_glyph_has_its_own_box_inside_the_atlas(string name, (int, int)[] sizes)
    {
        const int pad = 4;
        var boxes = GlyphAtlas.Pack(sizes, pad, out int width, out int height);
        Assert.Equal(sizes.Length, boxes.Length);
        // A power of two has a single bit set: 512 & 511 is 0, while 600 & 599 is not. Zero would
        // pass the bit test, so it is ruled out first.
        Assert.True(width > 0 && (width & (width - 1)) == 0, $"{name}: width {width}");
        Assert.True(height > 0 && (height & (height - 1)) == 0, $"{name}: height {height}");
        for (int i = 0; i < sizes.Length; i++)
        {
            var (w, h) = sizes[i];
            var (x, y) = boxes[i];
            Assert.True(x - pad >= 0 && y - pad >= 0 && x + w + pad <= width && y + h + pad <= height,
                $"{name}: glyph {i} ({w}x{h}) at {x},{y} leaves the {width}x{height} atlas");
            for (int j = 0; j < i; j++)
            {
                var (w2, h2) = sizes[j];
                var (x2, y2) = boxes[j];
                // Clear on one axis is enough. Both boxes carry their own padding, so a 10-wide
                // glyph at x = 4 needs its right-hand neighbour at 22 or beyond.
                bool apart = x + w + pad <= x2 - pad || x2 + w2 + pad <= x - pad || y + h + pad <= y2 - pad || y2 + h2 + pad <= y - pad;
                Assert.True(apart, $"{name}: glyphs {j} and {i} overlap");
            }
        }
    }
}

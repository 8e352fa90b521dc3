/*
 * Pins what FontFileCheck.Problem answers for a font file's bytes: null for the two fonts in the
 * content folder, and for five kinds of bad data a message containing a given phrase. The bad data
 * is built in memory, partly from a real font.
 */
using Drenchfall.Engine.Desktop;

namespace Drenchfall.Desktop.Tests;

/// <summary>Only a font the native rasteriser can read safely is handed to it.</summary>
public class FontFileCheckTests
{
    private static byte[] Shipped(string name) => File.ReadAllBytes(Path.Combine(Engine.ContentRoot.Find(), "fonts", name));

    [Theory]
    [InlineData("Quicksand-Bold.ttf")]
    [InlineData("SmileySans-Oblique.ttf")]
    public void The_shipped_fonts_pass(string name) => Assert.Null(FontFileCheck.Problem(Shipped(name)));

    [Theory]
    [InlineData("random bytes", "not a TrueType or OpenType font")]
    [InlineData("empty", "too short for a font")]
    [InlineData("cut short", "outside the file")]
    [InlineData("collection", "font collection")]
    [InlineData("huge directory", "table directory")]
    public void A_file_the_rasteriser_would_misread_is_refused_saying_why(string kind, string said)
    {
        var real = Shipped("Quicksand-Bold.ttf");
        // The last arm serves "huge directory": a TrueType version tag, then a table count of
        // 0xFFFF. At 16 bytes a record, 65535 tables need over a million bytes, but the array has
        // 70.
        byte[] data = kind switch
        {
            "random bytes" => RandomBytes(4096),
            "empty" => Array.Empty<byte>(),
            "cut short" => real[..(real.Length / 2)],
            "collection" => "ttcf"u8.ToArray().Concat(new byte[64]).ToArray(),
            _ => new byte[] { 0, 1, 0, 0, 0xFF, 0xFF }.Concat(new byte[64]).ToArray(),
        };
        Assert.Contains(said, FontFileCheck.Problem(data));
    }

    private static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        // The fixed seed gives the same bytes on each run.
        new Random(7).NextBytes(b);
        return b;
    }
}

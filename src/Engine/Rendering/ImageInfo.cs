using System.Buffers.Binary;

namespace Drenchfall.Engine;

/// <summary>
/// The size of a picture file under content/ (PNG), read from its header without decoding it, so
/// headless code can fit an image element to a picture's shape: <c>Resources.Load&lt;ImageInfo&gt;("Shop/Icons/Skin_1")</c>.
/// </summary>
[Asset]
public sealed class ImageInfo
{
    public int Width { get; }
    public int Height { get; }

    public ImageInfo(int width, int height)
    {
        Width = width;
        Height = height;
    }

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    [AssetLoader(".png")]
    public static ImageInfo Load(AssetFile file)
    {
        Span<byte> head = stackalloc byte[24];
        int n;
        using (var s = File.OpenRead(file.FilePath)) n = s.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (n < 24 || !head[..8].SequenceEqual(Signature) || !head.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw file.Error("$", "not a PNG picture (no PNG signature and header)");
        int w = BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4));
        int h = BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4));
        if (w <= 0 || h <= 0) throw file.Error("$", $"a PNG picture of {w} x {h} pixels has no area");
        return new ImageInfo(w, h);
    }
}

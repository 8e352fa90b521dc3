using System.Buffers.Binary;

namespace Drenchfall.Engine.Desktop;

/// <summary>
/// Checks a font file before the native rasteriser sees it: the rasteriser trusts the file's own
/// table offsets, and a file of random bytes makes it read outside the data and bring the process
/// down. What passes here is a TrueType or OpenType file whose table directory lies inside the file.
/// </summary>
internal static class FontFileCheck
{
    /// <summary>Null when the bytes look like a font the rasteriser can read, else what is wrong.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return $"it is {data.Length} bytes, too short for a font";
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        // TrueType outlines (1.0 or 'true') or CFF outlines ('OTTO'); a collection ('ttcf') is not read
        if (tag != 0x00010000 && tag != 0x74727565 && tag != 0x4F54544F)
            return tag == 0x74746366 ? "it is a font collection (.ttc); give one .ttf or .otf font" : "it is not a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || tables > 512) return $"its table directory claims {tables} tables";
        if (12 + 16L * tables > data.Length) return "its table directory runs past the end of the file";
        bool head = false, cmap = false;
        for (int i = 0; i < tables; i++)
        {
            var entry = data.Slice(12 + 16 * i, 16);
            uint name = BinaryPrimitives.ReadUInt32BigEndian(entry);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + length > data.Length) return $"its table '{TagText(name)}' lies outside the file";
            if (name == 0x68656164) head = true; // 'head'
            if (name == 0x636D6170) cmap = true; // 'cmap'
        }
        if (!head || !cmap) return "it has no 'head' or no 'cmap' table";
        return null;
    }

    private static string TagText(uint tag)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            char ch = (char)((tag >> (24 - 8 * i)) & 0xFF);
            c[i] = ch is >= ' ' and <= '~' ? ch : '?';
        }
        return new string(c);
    }
}

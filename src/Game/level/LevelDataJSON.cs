/*
 * Turns the theme file's JSON text into colour strings that MainGenerator later paints the scene
 * with. Parse walks the data array once and passes each field to ReadColour, so a theme joins the
 * list only when its three colours are present and convertible. The first fault throws a
 * ContentException, and no partial result is returned.
 */
using System.Text.Json;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>One colour theme: sky and sea, track board, and the red material.</summary>
public sealed class LevelColorJSON
{
    public string color1 = "";
    public string color2 = "";
    public string color3 = "";
}

/// <summary>The colour themes of "level_data_json_0", in file order.</summary>
public sealed class LevelDataJSON
{
    public LevelColorJSON[] data = Array.Empty<LevelColorJSON>();

    /// <summary>Reads the theme file; a missing field or a bad colour names the file and the JSON path.</summary>
    public static LevelDataJSON Parse(string json, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new ContentException(file, "$", "not valid JSON: " + e.Message, e); }
        // The elements below are views into the document and must be read before it is disposed;
        // the strings from GetString outlive it.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("data", out var arr))
                throw new ContentException(file, "$.data", "missing: expected an array of themes");
            if (arr.ValueKind != JsonValueKind.Array) throw new ContentException(file, "$.data", "expected an array");
            var list = new List<LevelColorJSON>();
            int i = 0;
            foreach (var item in arr.EnumerateArray())
            {
                // Zero-based: a second theme without color3 is reported at $.data[1].color3.
                string at = $"$.data[{i}]";
                if (item.ValueKind != JsonValueKind.Object) throw new ContentException(file, at, "expected an object");
                var theme = new LevelColorJSON
                {
                    color1 = ReadColour(item, "color1", file, at),
                    color2 = ReadColour(item, "color2", file, at),
                    color3 = ReadColour(item, "color3", file, at),
                };
                list.Add(theme);
                i++;
            }
            // MainGenerator picks an entry without checking the length, so an empty list has to
            // stop here.
            if (list.Count == 0) throw new ContentException(file, "$.data", "needs at least one theme");
            return new LevelDataJSON { data = list.ToArray() };
        }
    }

    private static string ReadColour(JsonElement item, string name, string file, string at)
    {
        if (!item.TryGetProperty(name, out var v)) throw new ContentException(file, $"{at}.{name}", "missing");
        if (v.ValueKind != JsonValueKind.String) throw new ContentException(file, $"{at}.{name}", "expected a colour string");
        var s = v.GetString()!;
        // Converted only as a check; the string is kept, and InitLevelColor converts it again when
        // painting.
        try { ColorTools.HexToColor(s); }
        catch (FormatException e) { throw new ContentException(file, $"{at}.{name}", e.Message, e); }
        return s;
    }
}

/*
 * Keeps 32 layer slots, each with an optional name and a 32-bit mask whose bits say which layers
 * it collides with. Parse builds a table from JSON text: it stores the names first, then resolves
 * each ignored pair through NameToLayer, so the pairs depend on the names being in place. Input
 * that breaks the format ends in a ContentException carrying the file and the JSON path. LayerMask
 * keeps no state and forwards name and mask lookups to the current world's table.
 */
using System.Text.Json;

namespace Drenchfall.Engine;

/// <summary>
/// Layer names and numbers (0..31) and which layer pairs collide, read from the content file "layers.json":
/// <c>{ "layers": { "0": "Default", "13": "ObstacleMove" }, "ignoreCollisions": [["A", "B"]] }</c>.
/// </summary>
public sealed class LayerTable
{
    private readonly string?[] names = new string?[32];
    /// <summary>
    /// Bit b of collides[a] is set when a and b collide. IgnoreCollision changes both directions
    /// together, so the relation stays symmetric and Collide(a, b) equals Collide(b, a).
    /// </summary>
    private readonly uint[] collides = new uint[32];

    public LayerTable()
    {
        // All pairs start out colliding, so a content file lists just the exceptions.
        for (int i = 0; i < 32; i++) collides[i] = uint.MaxValue;
        names[0] = "Default";
    }

    /// <summary>
    /// The cast turns a negative number into a huge one, so a single comparison rejects both -1 and
    /// 32.
    /// </summary>
    public string? NameOf(int layer) => (uint)layer < 32 ? names[layer] : null;

    /// <summary>The number of a named layer, or -1.</summary>
    public int NameToLayer(string name)
    {
        // The match is exact and case-sensitive; if two layers share a name, the lower number
        // wins.
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The mask of the named layers; unknown names are an error that names them.</summary>
    public int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l < 0) throw new ArgumentException($"Unknown layer '{n}'", nameof(layerNames));
            // Layers 0 and 13 give 1 | 8192 = 8193. Layer 31 sets the sign bit, so a valid mask
            // can be negative; no names give 0.
            mask |= 1 << l;
        }
        return mask;
    }

    public bool Collide(int a, int b) => (collides[a] & (1u << b)) != 0;

    /// <summary>The mask of layers that layer <paramref name="layer"/> collides with.</summary>
    public int CollisionMask(int layer) => (int)collides[layer];

    public void SetName(int layer, string name) => names[layer] = name;

    public void IgnoreCollision(int a, int b, bool ignore = true)
    {
        // Ignoring 2 and 5 clears bit 5 in collides[2] and bit 2 in collides[5]. With a equal to
        // b, the layer stops colliding with itself.
        if (ignore) { collides[a] &= ~(1u << b); collides[b] &= ~(1u << a); }
        else { collides[a] |= 1u << b; collides[b] |= 1u << a; }
    }

    public static LayerTable Parse(string json, string file)
    {
        var table = new LayerTable();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero and may be null, hence the fallback and the + 1.
            throw new ContentException(file, $"$ (line {(e.LineNumber ?? 0) + 1})", $"not valid JSON: {e.Message}", e);
        }
        using var _ = doc;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, "$", "expected an object with \"layers\"");
        if (!root.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, "$.layers", "an object of layer numbers to names is required");
        foreach (var p in layers.EnumerateObject())
        {
            if (!int.TryParse(p.Name, out int n) || n is < 0 or > 31)
                throw new ContentException(file, $"$.layers.{p.Name}", "layer numbers must be 0..31");
            if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(p.Value.GetString()))
                throw new ContentException(file, $"$.layers.{p.Name}", "a layer name must be a non-empty string");
            // A number given twice keeps the later name, and an entry for "0" replaces "Default".
            table.names[n] = p.Value.GetString();
        }
        // This section is optional; without it the table keeps its all-colliding start.
        if (root.TryGetProperty("ignoreCollisions", out var ignore))
        {
            if (ignore.ValueKind != JsonValueKind.Array) throw new ContentException(file, "$.ignoreCollisions", "expected an array of layer name pairs");
            int i = 0;
            foreach (var pair in ignore.EnumerateArray())
            {
                var path = $"$.ignoreCollisions[{i++}]";
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2
                    || pair[0].ValueKind != JsonValueKind.String || pair[1].ValueKind != JsonValueKind.String)
                    throw new ContentException(file, path, "each entry is a pair of layer names");
                int a = table.NameToLayer(pair[0].GetString() ?? "");
                int b = table.NameToLayer(pair[1].GetString() ?? "");
                // NameToLayer reports a miss as -1, which must not reach IgnoreCollision as an
                // array index.
                if (a < 0 || b < 0) throw new ContentException(file, path, "unknown layer name");
                table.IgnoreCollision(a, b);
            }
        }
        return table;
    }
}

/// <summary>Static door onto the current world's layer table.</summary>
public static class LayerMask
{
    public static int NameToLayer(string name) => GameWorld.Current.Layers.NameToLayer(name);
    public static int GetMask(params string[] names) => GameWorld.Current.Layers.GetMask(names);
    public static string? LayerToName(int layer) => GameWorld.Current.Layers.NameOf(layer);
}

/// <summary>A content file is broken: names the file and the JSON path of the fault.</summary>
public sealed class ContentException : Exception
{
    public string File { get; }
    public string JsonPath { get; }

    /// <summary>
    /// The message joins the three parts, for example "layers.json: $.layers.40: layer numbers must
    /// be 0..31".
    /// </summary>
    public ContentException(string file, string jsonPath, string problem, Exception? inner = null)
        : base($"{file}: {jsonPath}: {problem}", inner)
    {
        File = file;
        JsonPath = jsonPath;
    }
}

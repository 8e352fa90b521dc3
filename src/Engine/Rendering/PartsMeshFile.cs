/*
 * Builds one mesh from a JSON list of coloured primitives. Load hands the file's text to Parse,
 * which checks each part, fetches its shape from PrimitiveMeshes and adds it to a single
 * MeshBuilder; ReadVector3 checks the pose fields. Parsing is strict: unknown fields, missing
 * required ones and malformed values throw a ContentException with the JSON path, and the mesh is
 * built only after the last part has passed.
 */
using System.Numerics;
using System.Text.Json;

namespace Drenchfall.Engine;

/// <summary>
/// Reads ".mesh" files: a mesh baked from built-in shapes, each in its own colour and pose.
/// <c>{ "parts": [ { "shape": "LowSphere", "color": "FF8C1A", "position": [0, 0, 0], "rotation": [0, 0, 0], "scale": [1, 1, 1] } ] }</c>;
/// "shape" is one of <see cref="PrimitiveMeshes.Names"/>, "color" is "RRGGBB" or "RRGGBBAA", the pose
/// fields may be left out (no offset, no turn, scale 1; rotation in degrees, z then x then y). Draw it
/// with a white material: the colours are in the mesh. Errors name the file and the JSON path.
/// </summary>
public static class PartsMeshFile
{
    [AssetLoader(".mesh")]
    public static Mesh Load(AssetFile file) => Parse(file.ReadText(), file.DisplayName);

    public static Mesh Parse(string json, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, ResourceLoader.JsonOptions); }
        catch (JsonException e) { throw new ContentException(file, "$", $"not valid JSON: {e.Message}", e); }
        // The elements read below are views into the document, so all work on them, the final
        // Build included, stays inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, "$", "expected an object with \"parts\"");
            // Running this before the check for "parts" means a misspelt key is reported by its
            // own name rather than as a missing list. Names match case-sensitively, so "Parts" is
            // rejected too.
            foreach (var p in root.EnumerateObject())
                if (p.Name != "parts") throw new ContentException(file, "$." + p.Name, $"unknown field '{p.Name}'; a mesh file holds only \"parts\"");
            // The kind is tested before the length because GetArrayLength throws on anything but
            // an array.
            if (!root.TryGetProperty("parts", out var parts) || parts.ValueKind != JsonValueKind.Array || parts.GetArrayLength() == 0)
                throw new ContentException(file, "$.parts", "expected a list of one or more parts");
            var builder = new MeshBuilder(Path.GetFileNameWithoutExtension(file));
            int i = 0;
            foreach (var part in parts.EnumerateArray())
            {
                // Zero-based, so an error in the second part reads "$.parts[1]".
                string at = $"$.parts[{i++}]";
                if (part.ValueKind != JsonValueKind.Object) throw new ContentException(file, at, "expected an object with \"shape\" and \"color\"");
                // Shape and colour start as null so that their absence can be detected after the
                // loop; the pose fields start at values that leave the shape unchanged.
                Mesh? shape = null;
                Color? color = null;
                Vector3 position = Vector3.Zero, rotation = Vector3.Zero, scale = Vector3.One;
                foreach (var f in part.EnumerateObject())
                {
                    string path = at + "." + f.Name;
                    switch (f.Name)
                    {
                        case "shape":
                            string? name = f.Value.ValueKind == JsonValueKind.String ? f.Value.GetString() : null;
                            shape = name != null ? PrimitiveMeshes.Get(name) : null;
                            // A value that is not a string also ends up here, and is quoted as raw
                            // JSON because there is no name to show.
                            if (shape == null)
                                throw new ContentException(file, path, $"unknown shape {(name != null ? "'" + name + "'" : f.Value.GetRawText())}; known: {string.Join(", ", PrimitiveMeshes.Names)}");
                            break;
                        case "color":
                            if (f.Value.ValueKind != JsonValueKind.String || !Color.TryParseHex(f.Value.GetString(), out var c))
                                throw new ContentException(file, path, $"expected a colour \"RRGGBB\" or \"RRGGBBAA\", got {f.Value.GetRawText()}");
                            color = c;
                            break;
                        case "position": position = ReadVector3(f.Value, file, path); break;
                        case "rotation": rotation = ReadVector3(f.Value, file, path); break;
                        case "scale": scale = ReadVector3(f.Value, file, path); break;
                        default: throw new ContentException(file, path, $"unknown part field '{f.Name}'; known: shape, color, position, rotation, scale");
                    }
                }
                // Fields may come in any order, so the required ones can be checked only once the
                // whole part has been read.
                if (shape == null) throw new ContentException(file, at + ".shape", "missing: every part names its shape");
                if (color == null) throw new ContentException(file, at + ".color", "missing: every part gives its colour");
                // The builder knows nothing of the file, so its argument errors are rethrown with
                // the part's path and the cause kept as inner exception.
                try { builder.Add(shape, position, rotation, scale, color.Value); }
                catch (ArgumentException e) { throw new ContentException(file, at, e.Message, e); }
            }
            return builder.Build();
        }
    }

    private static Vector3 ReadVector3(JsonElement e, string file, string path)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3)
            throw new ContentException(file, path, $"expected [x, y, z], got {e.GetRawText()}");
        Span<float> v = stackalloc float[3];
        int k = 0;
        foreach (var x in e.EnumerateArray())
        {
            // The test follows the cast to float: 1e39 is a valid double but becomes infinity as a
            // float, and is refused. The element's index joins the path, as in
            // "$.parts[0].scale[2]".
            if (x.ValueKind != JsonValueKind.Number || !float.IsFinite((float)x.GetDouble()))
                throw new ContentException(file, $"{path}[{k}]", $"expected a finite number, got {x.GetRawText()}");
            v[k++] = (float)x.GetDouble();
        }
        return new Vector3(v[0], v[1], v[2]);
    }
}

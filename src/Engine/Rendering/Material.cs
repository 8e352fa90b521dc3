/*
 * Holds the shader choice and property values of a drawable surface, and builds such a material
 * from JSON text. Names turn into integer ids through a table shared by the whole process, while
 * values sit in per-instance dictionaries split by type and keyed by those ids. The string
 * overloads resolve the id and pass on to the id overloads, which store the value and raise
 * Version. Parse checks the JSON, fills a new material through the same setters and reports bad
 * input as a ContentException. The id table may be used from several threads; the per-instance
 * dictionaries have no locking.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;

namespace Drenchfall.Engine;

/// <summary>
/// How a surface is drawn: a shader name and named properties (floats, colours/vectors, matrices,
/// textures). A material asset is shared by every renderer that refers to it; a renderer's
/// <see cref="MeshRenderer.material"/> is its own copy. Property names map to integer ids once
/// (<see cref="PropertyToID"/>), so the backend reads them without hashing strings each frame.
/// </summary>
[Asset]
public sealed class Material
{
    /// <summary>The shaders the desktop backend provides.</summary>
    public static readonly string[] KnownShaders = ShaderCatalog.MaterialShaders;

    /// <summary>
    /// Has to stay above ColorId: static initialisers run in textual order, and ColorId's calls
    /// PropertyToID, which needs this table. Names compare ordinally, so "_Color" and "_color" get
    /// different ids.
    /// </summary>
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static int nextId;

    /// <summary>
    /// Registered during type initialisation, so it takes the first id, 1.
    /// </summary>
    public static readonly int ColorId = PropertyToID("_Color");

    /// <summary>
    /// Three separate stores: the same id can hold a float, a vector and a matrix at once, and
    /// setting one leaves the others alone.
    /// </summary>
    private readonly Dictionary<int, float> floats = new();
    private readonly Dictionary<int, Vector4> vectors = new();
    private readonly Dictionary<int, Matrix4x4> matrices = new();
    private string shader;

    public string name;

    /// <summary>Texture resource path of the main texture (content/ path without extension), or null.</summary>
    public string? mainTexture;
    public Vector2 mainTextureScale = Vector2.One;
    public Vector2 mainTextureOffset = Vector2.Zero;

    /// <summary>Changes whenever a property changes (lets a backend skip unchanged work).</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Starts with a white "_Color"; without that entry GetColor would fall back to zero, a black
    /// with alpha 0. The entry is written straight to the dictionary, so Version stays 0.
    /// </summary>
    public Material(string shader = "lit", string name = "Material")
    {
        this.shader = CheckShader(shader);
        this.name = name;
        vectors[ColorId] = Vector4.One;
    }

    /// <summary>A copy with its own properties.</summary>
    public Material(Material source)
    {
        // Needs no CheckShader, since the source's shader passed it when it was set.
        shader = source.shader;
        name = source.name;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        // Keys and values are structs, so copying the entries makes the two materials independent:
        // later setters on one don't reach the other.
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.matrices) matrices[kv.Key] = kv.Value;
    }

    /// <summary>
    /// Takes every property of <paramref name="source"/> in place (the name stays): a material that once
    /// copied the same source holds room for all of its properties, so doing it again makes no garbage.
    /// </summary>
    public void CopyFrom(Material source)
    {
        shader = source.shader;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        // Clearing drops properties the source lacks but keeps the dictionaries' capacity, which
        // is what lets a repeated copy avoid allocating. Because this comes before the source is
        // read, source must be a different instance.
        floats.Clear();
        vectors.Clear();
        matrices.Clear();
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.matrices) matrices[kv.Key] = kv.Value;
        // One step for the whole copy; the source's own Version is not taken over.
        Version++;
    }

    public string Shader
    {
        get => shader;
        // CheckShader throws before the assignment, so a refused name leaves both the shader and
        // Version as they were.
        set { shader = CheckShader(value); Version++; }
    }

    /// <summary>
    /// Returns its argument so that callers can check and assign in one expression. The match is
    /// exact, including case.
    /// </summary>
    private static string CheckShader(string s)
    {
        if (Array.IndexOf(KnownShaders, s) < 0)
            throw new ArgumentException($"Unknown shader '{s}'; known shaders: {string.Join(", ", KnownShaders)}");
        return s;
    }

    /// <summary>
    /// Gives a name its id, the same one for the life of the process. Two threads adding one name
    /// together may both run the factory, but GetOrAdd hands both the stored id; the other number
    /// is skipped, so ids are unique but may have gaps. Don't save them, as they depend on the
    /// order names are first used.
    /// </summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Ids.GetOrAdd(name, static _ => Interlocked.Increment(ref nextId));
    }

    /// <summary>The main colour ("_Color").</summary>
    public Color color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public void SetFloat(string property, float value) => SetFloat(PropertyToID(property), value);
    public void SetFloat(int id, float value) { floats[id] = value; Version++; }
    public float GetFloat(string property) => GetFloat(PropertyToID(property));
    /// <summary>
    /// A missing float reads as 0, just like a stored 0; TryGetFloat tells the two apart.
    /// </summary>
    public float GetFloat(int id) => floats.TryGetValue(id, out var v) ? v : 0f;
    public bool TryGetFloat(int id, out float value) => floats.TryGetValue(id, out value);

    /// <summary>
    /// Colours live in the vector store as (r, g, b, a), so GetVector reads back what SetColor
    /// wrote.
    /// </summary>
    public void SetColor(string property, Color value) => SetVector(PropertyToID(property), value.ToVector4());
    public void SetColor(int id, Color value) => SetVector(id, value.ToVector4());
    public Color GetColor(string property) => GetColor(PropertyToID(property));
    public Color GetColor(int id)
    {
        var v = GetVector(id);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetVector(string property, Vector4 value) => SetVector(PropertyToID(property), value);
    public void SetVector(int id, Vector4 value) { vectors[id] = value; Version++; }
    public Vector4 GetVector(string property) => GetVector(PropertyToID(property));
    public Vector4 GetVector(int id) => vectors.TryGetValue(id, out var v) ? v : Vector4.Zero;
    public bool TryGetVector(int id, out Vector4 value) => vectors.TryGetValue(id, out value);

    public void SetMatrix(string property, Matrix4x4 value) => SetMatrix(PropertyToID(property), value);
    public void SetMatrix(int id, Matrix4x4 value) { matrices[id] = value; Version++; }
    public Matrix4x4 GetMatrix(string property) => GetMatrix(PropertyToID(property));
    /// <summary>
    /// Falls back to identity, not zero, so an unset matrix transforms nothing.
    /// </summary>
    public Matrix4x4 GetMatrix(int id) => matrices.TryGetValue(id, out var v) ? v : Matrix4x4.Identity;

    /// <summary>
    /// Looks in the three dictionaries, so the main texture fields don't count. Asking about an
    /// unknown name still registers an id for it.
    /// </summary>
    public bool HasProperty(string property)
    {
        int id = PropertyToID(property);
        return floats.ContainsKey(id) || vectors.ContainsKey(id) || matrices.ContainsKey(id);
    }

    /// <summary>
    /// Raises Version along with the write, which assigning the public field directly does not do.
    /// </summary>
    public void SetTextureOffset(string property, Vector2 offset) { mainTextureOffset = offset; Version++; }
    public void SetTextureScale(string property, Vector2 scale) { mainTextureScale = scale; Version++; }

    public override string ToString() => $"Material '{name}' ({shader})";

    /// <summary>The resource loader's reader of ".mat" files.</summary>
    [AssetLoader(".mat")]
    public static Material Load(AssetFile file) => Parse(file.ReadText(), file.DisplayName);

    /// <summary>
    /// Reads a material file: <c>{ "shader": "lit", "color": "FFCC00", "texture": "Textures/Beam",
    /// "textureScale": [1, 1], "textureOffset": [0, 0], "properties": { "_FresColor": "88CCFFFF", "_Height": 0.5 } }</c>.
    /// Property values are numbers (floats), colour strings or arrays of 2 to 4 numbers (vectors).
    /// Errors name <paramref name="file"/> and the JSON path of the bad field.
    /// </summary>
    public static Material Parse(string json, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // No field can be named when the text doesn't parse, so the path is the root "$"; the
            // parser's message and exception are kept.
            throw new ContentException(file, "$", $"not valid JSON: {e.Message}", e);
        }
        // JsonDocument rents pooled memory, so elements must not be used after this block; the
        // strings kept in the material are copies.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, "$", "expected an object");
            if (!root.TryGetProperty("shader", out var sh) || sh.ValueKind != JsonValueKind.String)
                throw new ContentException(file, "$.shader", "expected a shader name (a string)");
            string shaderName = sh.GetString()!;
            // Checked here as well as in the constructor so that the error names the file and
            // "$.shader" instead of being a plain ArgumentException.
            if (Array.IndexOf(KnownShaders, shaderName) < 0)
                throw new ContentException(file, "$.shader", $"unknown shader '{shaderName}'; known: {string.Join(", ", KnownShaders)}");
            var m = new Material(shaderName, Path.GetFileNameWithoutExtension(file));
            // Fields apply in file order: "color" and a "_Color" under "properties" write the same
            // entry, so the later one wins.
            foreach (var p in root.EnumerateObject())
            {
                string path = "$." + p.Name;
                switch (p.Name)
                {
                    // Already read above, but it needs a case or the default would refuse it as
                    // unknown.
                    case "shader": break;
                    case "color": m.color = ReadColor(p.Value, file, path); break;
                    case "texture":
                        if (p.Value.ValueKind != JsonValueKind.String) throw new ContentException(file, path, "expected a texture resource path (a string)");
                        m.mainTexture = p.Value.GetString();
                        break;
                    case "textureScale": m.mainTextureScale = ReadVector2(p.Value, file, path); break;
                    case "textureOffset": m.mainTextureOffset = ReadVector2(p.Value, file, path); break;
                    case "properties":
                        if (p.Value.ValueKind != JsonValueKind.Object) throw new ContentException(file, path, "expected an object of named properties");
                        foreach (var prop in p.Value.EnumerateObject())
                        {
                            string pp = path + "." + prop.Name;
                            switch (prop.Value.ValueKind)
                            {
                                case JsonValueKind.Number: m.SetFloat(prop.Name, (float)prop.Value.GetDouble()); break;
                                case JsonValueKind.String: m.SetColor(prop.Name, ReadColor(prop.Value, file, pp)); break;
                                // An array is a plain vector here: [1, 0, 0] stores w = 0, whereas
                                // the same array in "color" gets alpha 1.
                                case JsonValueKind.Array: m.SetVector(prop.Name, ReadVector4(prop.Value, file, pp)); break;
                                default: throw new ContentException(file, pp, "expected a number, a colour string or an array of 2 to 4 numbers");
                            }
                        }
                        break;
                    default: throw new ContentException(file, path, $"unknown material field '{p.Name}'");
                }
            }
            // The setters above raised Version while loading; a loaded material starts at 0 like a
            // newly constructed one.
            m.Version = 0;
            return m;
        }
    }

    private static Color ReadColor(JsonElement e, string file, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(e.GetString(), out var c)) return c;
            throw new ContentException(file, path, $"expected a colour \"RRGGBB\" or \"RRGGBBAA\", got \"{e.GetString()}\"");
        }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            var v = ReadVector4(e, file, path);
            // ReadVector4 leaves a missing fourth number at 0, which would make an [r, g, b]
            // colour transparent, so alpha becomes 1.
            return new Color(v.X, v.Y, v.Z, e.GetArrayLength() == 3 ? 1f : v.W);
        }
        throw new ContentException(file, path, "expected a colour \"RRGGBB\", \"RRGGBBAA\" or [r, g, b, a]");
    }

    private static Vector4 ReadVector4(JsonElement e, string file, string path)
    {
        // GetArrayLength throws on anything but an array, so other kinds count as length 0 and
        // fail the range check below.
        int n = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : 0;
        if (n < 2 || n > 4) throw new ContentException(file, path, "expected an array of 2 to 4 numbers");
        Span<float> v = stackalloc float[4];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw new ContentException(file, $"{path}[{i}]", "expected a number");
            v[i++] = (float)x.GetDouble();
        }
        // Slots without a number stay 0: [0.5, 2] gives (0.5, 2, 0, 0).
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    private static Vector2 ReadVector2(JsonElement e, string file, string path)
    {
        // The length is checked first because ReadVector4 would accept 3 or 4 numbers, and the
        // extra ones would be dropped unnoticed.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw new ContentException(file, path, "expected an array of 2 numbers");
        var v = ReadVector4(e, file, path);
        return new Vector2(v.X, v.Y);
    }
}

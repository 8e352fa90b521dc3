using System.Numerics;

namespace Drenchfall.Engine;

/// <summary>
/// Triangle mesh data in the object's local space: positions, normals, texture coordinates, optional
/// vertex colours (multiplied with the material's colour; none means white) and indices (three per triangle). Front faces wind clockwise seen from outside (the engine's
/// left-handed frame); <see cref="PrimitiveMeshes"/> and the model reader make sure of it.
/// </summary>
[Asset]
public sealed class Mesh
{
    public string name;
    public Vector3[] vertices;
    public Vector3[] normals;
    public Vector2[] uv;
    /// <summary>One colour per vertex, or null for a mesh drawn in its material's colour alone.</summary>
    public Color[]? colors;
    public int[] triangles;

    /// <summary>Changes when the data is replaced, so a backend knows to upload it again.</summary>
    public int Version { get; private set; }

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length || uv.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{name}': normals ({normals.Length}) and uv ({uv.Length}) must match the vertex count ({vertices.Length})");
        if (colors != null && colors.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{name}': colours ({colors.Length}) must match the vertex count ({vertices.Length})");
        if (triangles.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': index count {triangles.Length} is not a multiple of 3");
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Mesh '{name}': index {i} is out of range (vertex count {vertices.Length})");
        this.name = name;
        this.vertices = vertices;
        this.normals = normals;
        this.uv = uv;
        this.triangles = triangles;
        this.colors = colors;
    }

    public int VertexCount => vertices.Length;
    public int TriangleCount => triangles.Length / 3;

    public void MarkChanged() => Version++;

    /// <summary>The resource loader's reader of ".obj" model files.</summary>
    [AssetLoader(".obj")]
    public static Mesh Load(AssetFile file) => ObjReader.Read(file.ReadText(), file.DisplayName);

    /// <summary>Axis-aligned bounds of the vertices (min, max).</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = vertices[0]; var max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }

    /// <summary>
    /// Normals averaged over vertices at the same position: pushing these out gives a closed hull
    /// with no gaps at hard edges (the outline highlight draws that hull).
    /// </summary>
    public Vector3[] SmoothedNormals()
    {
        var sums = new Dictionary<Vector3, Vector3>();
        for (int i = 0; i < vertices.Length; i++)
        {
            var key = Round(vertices[i]);
            sums[key] = sums.TryGetValue(key, out var s) ? s + normals[i] : normals[i];
        }
        var result = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var s = sums[Round(vertices[i])];
            result[i] = s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : normals[i];
        }
        return result;
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    /// <summary>Reorders each triangle so that it winds clockwise seen from the side its vertex normals point to.</summary>
    public void FixWinding()
    {
        for (int t = 0; t < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var n = normals[a] + normals[b] + normals[c];
            var cross = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (Vector3.Dot(cross, n) > 0f) { triangles[t + 1] = c; triangles[t + 2] = b; }
        }
        Version++;
    }
}

using System.Numerics;

namespace Drenchfall.Engine;

/// <summary>
/// Bakes several shapes, each with its own colour and pose in the new mesh's frame, into one mesh
/// with vertex colours. A piece of scenery made of a handful of coloured parts then draws as one
/// mesh with one (white) material, and copies of it share one instanced draw, where each part was
/// its own draw before. A part's pose may mirror it (a negative scale): its triangles are turned
/// round so they still face out. Bad parts are refused with the part's number and what is wrong.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>The most vertices a mesh may have to be drawn (its indices are 16-bit on the GPU).</summary>
    public const int MaxVertices = 65535;

    private readonly string name;
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uv = new();
    private readonly List<Color> colors = new();
    private readonly List<int> triangles = new();

    public MeshBuilder(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
    }

    public int PartCount { get; private set; }
    public int VertexCount => vertices.Count;

    /// <summary>
    /// Adds <paramref name="shape"/> scaled, then turned by Euler angles in degrees (z, then x, then y),
    /// then moved to <paramref name="position"/>: the order a transform applies its local pose in.
    /// </summary>
    public MeshBuilder Add(Mesh shape, Vector3 position, Vector3 eulerDegrees, Vector3 scale, Color color)
        => Add(shape, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(eulerDegrees)) * Matrix4x4.CreateTranslation(position), color);

    /// <summary>Adds <paramref name="shape"/> placed by <paramref name="pose"/> (System.Numerics row-vector convention) in <paramref name="color"/>.</summary>
    public MeshBuilder Add(Mesh shape, Matrix4x4 pose, Color color)
    {
        string part = $"Mesh '{name}', part {PartCount}";
        if (shape == null) throw new ArgumentNullException(nameof(shape), $"{part}: no shape");
        if (!Finite(pose)) throw new ArgumentException($"{part} ('{shape.name}'): its pose holds a number that is not finite", nameof(pose));
        if (!float.IsFinite(color.r) || !float.IsFinite(color.g) || !float.IsFinite(color.b) || !float.IsFinite(color.a))
            throw new ArgumentException($"{part} ('{shape.name}'): its colour holds a number that is not finite", nameof(color));
        float det = pose.GetDeterminant();
        if (MathF.Abs(det) < 1e-12f || !Matrix4x4.Invert(pose, out var inverse))
            throw new ArgumentException($"{part} ('{shape.name}'): its pose flattens it (a scale of 0 on some axis)", nameof(pose));
        if (vertices.Count + shape.VertexCount > MaxVertices)
            throw new ArgumentException($"{part} ('{shape.name}'): {vertices.Count + shape.VertexCount} vertices in all, more than the {MaxVertices} a mesh can draw", nameof(shape));

        // Normals go through the inverse transpose, so a squashed sphere keeps its normals square to its surface.
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int start = vertices.Count;
        for (int i = 0; i < shape.VertexCount; i++)
        {
            vertices.Add(Vector3.Transform(shape.vertices[i], pose));
            var n = Vector3.TransformNormal(shape.normals[i], normalMatrix);
            float len = n.Length();
            normals.Add(len > 1e-12f ? n / len : shape.normals[i]);
            uv.Add(shape.uv[i]);
            colors.Add(shape.colors != null ? shape.colors[i] * color : color);
        }
        bool mirrored = det < 0f;
        var src = shape.triangles;
        for (int t = 0; t < src.Length; t += 3)
        {
            triangles.Add(start + src[t]);
            triangles.Add(start + (mirrored ? src[t + 2] : src[t + 1]));
            triangles.Add(start + (mirrored ? src[t + 1] : src[t + 2]));
        }
        PartCount++;
        return this;
    }

    /// <summary>The mesh of every part added so far (the builder may go on to build a bigger one).</summary>
    public Mesh Build()
    {
        if (PartCount == 0) throw new InvalidOperationException($"Mesh '{name}' has no parts");
        return new Mesh(name, vertices.ToArray(), normals.ToArray(), uv.ToArray(), triangles.ToArray(), colors.ToArray());
    }

    private static bool Finite(in Matrix4x4 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M13) && float.IsFinite(m.M14) &&
        float.IsFinite(m.M21) && float.IsFinite(m.M22) && float.IsFinite(m.M23) && float.IsFinite(m.M24) &&
        float.IsFinite(m.M31) && float.IsFinite(m.M32) && float.IsFinite(m.M33) && float.IsFinite(m.M34) &&
        float.IsFinite(m.M41) && float.IsFinite(m.M42) && float.IsFinite(m.M43) && float.IsFinite(m.M44);
}

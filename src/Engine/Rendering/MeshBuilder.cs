using System.Numerics;

namespace Drenchfall.Engine;

/// <summary>
/// Bakes several shapes, each with its own colour and pose in the new mesh's frame, into one mesh
/// with vertex colours. A piece of scenery made of a handful of coloured parts then draws as one
/// mesh with one (white) material, and copies of it share one instanced draw, where each part was
/// its own draw before. A part's pose may mirror it (a negative scale): its triangles are turned
/// round so they still face out. Bad parts are refused with the part's number and what is wrong.
/// A triangle wholly inside another part's solid (the inner half of an eye sunk into a head, the
/// flat faces of a stripe inside the body it rings) can never be seen, so the built mesh leaves it
/// out: scenery is drawn all level long, and on a software renderer every triangle costs.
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
    // where each part's vertices and triangle indices start, and whether it is a closed convex solid
    private readonly List<(int Vertex, int Index, bool Solid)> parts = new();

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
        parts.Add((start, triangles.Count, PrimitiveMeshes.IsClosedConvex(shape)));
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

    /// <summary>
    /// The mesh of every part added so far (the builder may go on to build a bigger one), without the
    /// triangles hidden inside other parts and the vertices only those used.
    /// </summary>
    public Mesh Build()
    {
        if (PartCount == 0) throw new InvalidOperationException($"Mesh '{name}' has no parts");
        var hidden = HiddenTriangles();
        if (hidden == null) return new Mesh(name, vertices.ToArray(), normals.ToArray(), uv.ToArray(), triangles.ToArray(), colors.ToArray());

        var newIndex = new int[vertices.Count];
        Array.Fill(newIndex, -1);
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<Vector2>();
        var c = new List<Color>();
        var tris = new List<int>();
        for (int i = 0; i < triangles.Count; i++)
        {
            if (hidden[i / 3]) continue;
            int old = triangles[i];
            if (newIndex[old] < 0)
            {
                newIndex[old] = v.Count;
                v.Add(vertices[old]); n.Add(normals[old]); t.Add(uv[old]); c.Add(colors[old]);
            }
            tris.Add(newIndex[old]);
        }
        return new Mesh(name, v.ToArray(), n.ToArray(), t.ToArray(), tris.ToArray(), c.ToArray());
    }

    /// <summary>
    /// Which triangles have all three corners strictly inside another part that is a closed convex
    /// solid (so the whole triangle is inside it), or null when none has. A solid's inside is where
    /// every one of its faces' planes has the point behind it; a corner on a face counts as outside,
    /// so a part laid flush on another keeps its faces.
    /// </summary>
    private bool[]? HiddenTriangles()
    {
        bool[]? hidden = null;
        var planes = new List<Vector4>();
        var inSolid = new bool[vertices.Count];
        for (int s = 0; s < parts.Count; s++)
        {
            if (!parts[s].Solid) continue;
            var (sv, si, _) = parts[s];
            int ev = s + 1 < parts.Count ? parts[s + 1].Vertex : vertices.Count;
            int ei = s + 1 < parts.Count ? parts[s + 1].Index : triangles.Count;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            var centre = Vector3.Zero;
            for (int i = sv; i < ev; i++)
            {
                min = Vector3.Min(min, vertices[i]);
                max = Vector3.Max(max, vertices[i]);
                centre += vertices[i];
            }
            centre /= ev - sv;
            // a margin of a ten-thousandth of the solid's size keeps corners on its faces outside
            float margin = 1e-4f * MathF.Max(1e-3f, (max - min).Length());
            planes.Clear();
            for (int i = si; i < ei; i += 3)
            {
                Vector3 a = vertices[triangles[i]], b = vertices[triangles[i + 1]], c = vertices[triangles[i + 2]];
                var normal = Vector3.Cross(b - a, c - a);
                float len = normal.Length();
                if (len < 1e-12f) continue; // a triangle with no area has no plane
                normal /= len;
                float d = Vector3.Dot(normal, a);
                if (Vector3.Dot(normal, centre) > d) { normal = -normal; d = -d; } // face out, away from the middle
                var plane = new Vector4(normal, d - margin);
                // the two halves of a quad share their plane
                if (planes.Count > 0 && Vector4.DistanceSquared(planes[^1], plane) < 1e-10f) continue;
                planes.Add(plane);
            }
            for (int p = 0; p < parts.Count; p++)
            {
                if (p == s) continue;
                // each of the part's corners is tested once (a corner serves several triangles), none if
                // no corner is even inside the solid's box
                int pv = parts[p].Vertex, pve = p + 1 < parts.Count ? parts[p + 1].Vertex : vertices.Count;
                int inside = 0;
                for (int v = pv; v < pve; v++)
                {
                    inSolid[v] = InBox(vertices[v], min, max) && Inside(vertices[v], planes);
                    if (inSolid[v]) inside++;
                }
                if (inside < 3) continue; // no triangle can have all three corners inside
                int pi = parts[p].Index, pe = p + 1 < parts.Count ? parts[p + 1].Index : triangles.Count;
                for (int i = pi; i < pe; i += 3)
                {
                    if (!inSolid[triangles[i]] || !inSolid[triangles[i + 1]] || !inSolid[triangles[i + 2]]) continue;
                    hidden ??= new bool[triangles.Count / 3];
                    hidden[i / 3] = true;
                }
            }
        }
        return hidden;
    }

    private static bool InBox(Vector3 v, Vector3 min, Vector3 max)
        => v.X > min.X && v.Y > min.Y && v.Z > min.Z && v.X < max.X && v.Y < max.Y && v.Z < max.Z;

    private static bool Inside(Vector3 v, List<Vector4> planes)
    {
        for (int i = 0; i < planes.Count; i++)
            if (planes[i].X * v.X + planes[i].Y * v.Y + planes[i].Z * v.Z >= planes[i].W) return false;
        return true;
    }

    private static bool Finite(in Matrix4x4 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M13) && float.IsFinite(m.M14) &&
        float.IsFinite(m.M21) && float.IsFinite(m.M22) && float.IsFinite(m.M23) && float.IsFinite(m.M24) &&
        float.IsFinite(m.M31) && float.IsFinite(m.M32) && float.IsFinite(m.M33) && float.IsFinite(m.M34) &&
        float.IsFinite(m.M41) && float.IsFinite(m.M42) && float.IsFinite(m.M43) && float.IsFinite(m.M44);
}

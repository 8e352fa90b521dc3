using System.Numerics;

namespace Drenchfall.Engine;

/// <summary>
/// The built-in low-poly indexed meshes, built once and shared: "Cube" (1 × 1 × 1), "Sphere"
/// (diameter 1), "Cylinder" (diameter 1, height 2), "Capsule" (diameter 1, height 2), "Plane"
/// (10 × 10 in x and z, facing +y), "Quad" (1 × 1 in x and y, facing −z), "Cone" (base diameter 1
/// at y = −0.5, tip at y = 0.5), "Torus" (ring radius 0.5, tube radius 0.15, around y). All are
/// centred on the origin. Scenery uses cheaper forms of the same sizes: "LowSphere", "LowCylinder",
/// "LowCapsule" and "LowCone" (fewer segments), smaller parts (eyes, fins, blades, posts) "TinySphere",
/// "TinyCylinder", "TinyCapsule" and "TinyCone" (fewer still), and "Disc" (diameter 1, one face up,
/// for blob shadows).
/// </summary>
public static class PrimitiveMeshes
{
    public static readonly string[] Names = { "Cube", "Sphere", "Cylinder", "Capsule", "Plane", "Quad", "Cone", "Torus",
        "LowSphere", "LowCylinder", "LowCapsule", "LowCone", "Disc", "TinySphere", "TinyCylinder", "TinyCapsule", "TinyCone" };

    private static readonly Dictionary<string, Mesh> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    public static bool IsPrimitive(string? name) => name != null && Array.IndexOf(Names, name) >= 0;

    // The shapes that enclose a convex solid: every one but the open Plane, Quad and Disc and the holed Torus.
    private static readonly string[] ConvexSolids = { "Cube", "Sphere", "Cylinder", "Capsule", "Cone",
        "LowSphere", "LowCylinder", "LowCapsule", "LowCone", "TinySphere", "TinyCylinder", "TinyCapsule", "TinyCone" };

    /// <summary>Whether <paramref name="mesh"/> is one of the shared primitives that close round a convex solid (a cube, sphere, cylinder, capsule or cone).</summary>
    public static bool IsClosedConvex(Mesh mesh)
    {
        int i = Array.IndexOf(ConvexSolids, mesh.name);
        return i >= 0 && ReferenceEquals(Get(mesh.name), mesh);
    }

    /// <summary>The shared primitive mesh of that name, or null when the name is not a primitive.</summary>
    public static Mesh? Get(string name)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var m)) return m;
            m = name switch
            {
                "Cube" => Cube(),
                "Sphere" => Sphere(16, 12, name),
                "Cylinder" => Cylinder(16, name),
                "Capsule" => Capsule(16, 4, name),
                "Plane" => Plane(),
                "Quad" => Quad(),
                "Cone" => Cone(16, name),
                "Torus" => Torus(20, 8),
                "LowSphere" => Sphere(12, 6, name),
                "LowCylinder" => Cylinder(12, name),
                "LowCapsule" => Capsule(12, 2, name),
                "LowCone" => Cone(12, name),
                "Disc" => Disc(12),
                "TinySphere" => Sphere(8, 4, name),
                "TinyCylinder" => Cylinder(8, name),
                "TinyCapsule" => Capsule(8, 2, name),
                "TinyCone" => Cone(8, name),
                _ => null,
            };
            if (m == null) return null;
            m.FixWinding();
            Cache[name] = m;
            return m;
        }
    }

    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();
        public readonly List<int> I = new();

        public int Add(Vector3 v, Vector3 n, Vector2 t) { V.Add(v); N.Add(n); T.Add(t); return V.Count - 1; }
        public void Tri(int a, int b, int c) { I.Add(a); I.Add(b); I.Add(c); }
        public void QuadIdx(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }
        public Mesh Build(string name) => new(name, V.ToArray(), N.ToArray(), T.ToArray(), I.ToArray());
    }

    private static Mesh Cube()
    {
        var b = new Builder();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            int s = b.V.Count;
            b.Add((n - u - w) * 0.5f, n, new Vector2(0, 0));
            b.Add((n + u - w) * 0.5f, n, new Vector2(1, 0));
            b.Add((n + u + w) * 0.5f, n, new Vector2(1, 1));
            b.Add((n - u + w) * 0.5f, n, new Vector2(0, 1));
            b.QuadIdx(s, s + 1, s + 2, s + 3);
        }
        return b.Build("Cube");
    }

    private static Mesh Sphere(int seg, int rings, string name)
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= seg; s++)
            {
                float th = 2f * MathF.PI * s / seg;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Add(n * 0.5f, n, new Vector2((float)s / seg, 1f - (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < seg; s++)
            {
                int a = r * (seg + 1) + s, c = a + seg + 1;
                if (r != 0) b.Tri(a, a + 1, c);
                if (r != rings - 1) b.Tri(a + 1, c + 1, c);
            }
        return b.Build(name);
    }

    private static void Ring(Builder b, int seg, float y, float radius, Vector3 normalUp, float v, bool smoothSide)
    {
        for (int s = 0; s <= seg; s++)
        {
            float th = 2f * MathF.PI * s / seg;
            var dir = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            var n = smoothSide ? Vector3.Normalize(dir + normalUp) : normalUp;
            b.Add(new Vector3(dir.X * radius, y, dir.Z * radius), n, new Vector2((float)s / seg, v));
        }
    }

    private static void Cap(Builder b, int seg, float y, float radius, float side)
    {
        var n = new Vector3(0, side, 0);
        int center = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int start = b.V.Count;
        for (int s = 0; s <= seg; s++)
        {
            float th = 2f * MathF.PI * s / seg;
            b.Add(new Vector3(MathF.Cos(th) * radius, y, MathF.Sin(th) * radius), n, new Vector2(0.5f + MathF.Cos(th) * 0.5f, 0.5f + MathF.Sin(th) * 0.5f));
        }
        for (int s = 0; s < seg; s++) b.Tri(center, start + s, start + s + 1);
    }

    private static void Side(Builder b, int seg, int lower, int upper)
    {
        for (int s = 0; s < seg; s++) b.QuadIdx(lower + s, lower + s + 1, upper + s + 1, upper + s);
    }

    /// <summary>
    /// A flat round face looking up, with no sides or underside: all a shadow on the ground shows. Its
    /// rim is cut into triangles from side to side (no middle vertex, no seam), two fewer than a fan
    /// from the middle, as blob shadows lie under nearly everything.
    /// </summary>
    private static Mesh Disc(int seg)
    {
        var b = new Builder();
        for (int s = 0; s < seg; s++)
        {
            float th = 2f * MathF.PI * s / seg;
            b.Add(new Vector3(MathF.Cos(th) * 0.5f, 0, MathF.Sin(th) * 0.5f), Vector3.UnitY, new Vector2(0.5f + MathF.Cos(th) * 0.5f, 0.5f + MathF.Sin(th) * 0.5f));
        }
        // a strip zigzagging across from one side of the rim to the other keeps the triangles broad
        int lo = 0, hi = seg - 1;
        bool up = true;
        while (hi - lo >= 2)
        {
            if (up) { b.Tri(lo, lo + 1, hi); lo++; }
            else { b.Tri(lo, hi - 1, hi); hi--; }
            up = !up;
        }
        return b.Build("Disc");
    }

    private static Mesh Cylinder(int seg, string name)
    {
        var b = new Builder();
        int lower = b.V.Count; Ring(b, seg, -1f, 0.5f, Vector3.Zero, 0, true);
        int upper = b.V.Count; Ring(b, seg, 1f, 0.5f, Vector3.Zero, 1, true);
        Side(b, seg, lower, upper);
        Cap(b, seg, 1f, 0.5f, 1f);
        Cap(b, seg, -1f, 0.5f, -1f);
        return b.Build(name);
    }

    private static Mesh Capsule(int seg, int capRings, string name)
    {
        var b = new Builder();
        // Rings from the bottom pole to the top pole: a lower hemisphere, the straight part, an upper hemisphere.
        var ringStarts = new List<int>();
        for (int r = 0; r <= capRings * 2 + 1; r++)
        {
            float phi, yOff;
            if (r <= capRings) { phi = MathF.PI - MathF.PI * 0.5f * r / capRings; yOff = -0.5f; }
            else { phi = MathF.PI * 0.5f - MathF.PI * 0.5f * (r - capRings - 1) / capRings; yOff = 0.5f; }
            ringStarts.Add(b.V.Count);
            for (int s = 0; s <= seg; s++)
            {
                float th = 2f * MathF.PI * s / seg;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                var p = n * 0.5f + new Vector3(0, yOff, 0);
                b.Add(p, n, new Vector2((float)s / seg, (p.Y + 1f) * 0.5f));
            }
        }
        // The first and last rings sit on the poles: their quads are triangles, the other half has no area.
        for (int r = 0; r + 1 < ringStarts.Count; r++)
            for (int s = 0; s < seg; s++)
            {
                int a = ringStarts[r] + s, c = ringStarts[r + 1] + s;
                if (r != 0) b.Tri(a, a + 1, c + 1);
                if (r + 2 != ringStarts.Count) b.Tri(a, c + 1, c);
            }
        return b.Build(name);
    }

    private static Mesh Plane()
    {
        var b = new Builder();
        const int n = 10;
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                b.Add(new Vector3(x - 5f, 0, z - 5f), Vector3.UnitY, new Vector2(1f - (float)x / n, 1f - (float)z / n));
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x;
                b.QuadIdx(a, a + 1, a + n + 2, a + n + 1);
            }
        return b.Build("Plane");
    }

    private static Mesh Quad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.QuadIdx(0, 1, 2, 3);
        return b.Build("Quad");
    }

    private static Mesh Cone(int seg, string name)
    {
        var b = new Builder();
        float slope = 0.5f; // radius over height: side normals lean up by atan(0.5)
        for (int s = 0; s < seg; s++)
        {
            float t0 = 2f * MathF.PI * s / seg, t1 = 2f * MathF.PI * (s + 1) / seg, tm = (t0 + t1) * 0.5f;
            Vector3 N(float th) => Vector3.Normalize(new Vector3(MathF.Cos(th), slope, MathF.Sin(th)));
            int a = b.Add(new Vector3(MathF.Cos(t0) * 0.5f, -0.5f, MathF.Sin(t0) * 0.5f), N(t0), new Vector2((float)s / seg, 0));
            int c = b.Add(new Vector3(MathF.Cos(t1) * 0.5f, -0.5f, MathF.Sin(t1) * 0.5f), N(t1), new Vector2((float)(s + 1) / seg, 0));
            int tip = b.Add(new Vector3(0, 0.5f, 0), N(tm), new Vector2((s + 0.5f) / seg, 1));
            b.Tri(a, c, tip);
        }
        Cap(b, seg, -0.5f, 0.5f, -1f);
        return b.Build(name);
    }

    private static Mesh Torus(int seg, int tube)
    {
        var b = new Builder();
        const float R = 0.5f, r = 0.15f;
        for (int i = 0; i <= seg; i++)
        {
            float u = 2f * MathF.PI * i / seg;
            var dir = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
            for (int j = 0; j <= tube; j++)
            {
                float v = 2f * MathF.PI * j / tube;
                var n = dir * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                b.Add(dir * R + n * r, n, new Vector2((float)i / seg, (float)j / tube));
            }
        }
        for (int i = 0; i < seg; i++)
            for (int j = 0; j < tube; j++)
            {
                int a = i * (tube + 1) + j, c = a + tube + 1;
                b.QuadIdx(a, a + 1, c + 1, c);
            }
        return b.Build("Torus");
    }
}

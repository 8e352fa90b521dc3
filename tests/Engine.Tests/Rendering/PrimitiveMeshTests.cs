/*
 * Checks the built-in meshes against the rules that rendering and mesh baking rely on: shared
 * instances, small vertex counts, consistent winding, outward normals and known sizes. The names
 * come from PrimitiveMeshes itself, so a shape added there is covered by the winding test without
 * any change here; its size needs a row of its own. The tests need no world, as the meshes come
 * from static lookups.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Engine.Tests.Rendering;

public class PrimitiveMeshTests
{
    public static IEnumerable<object[]> Names => PrimitiveMeshes.Names.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_primitive_is_indexed_low_poly_and_winds_clockwise_seen_from_outside(string name)
    {
        var m = PrimitiveMeshes.Get(name)!;
        Assert.Same(m, PrimitiveMeshes.Get(name));
        Assert.InRange(m.VertexCount, 4, 1200);
        // Six indices are two triangles, so this demands fewer than two triangles per vertex.
        Assert.True(m.triangles.Length < m.VertexCount * 6);
        var (min, max) = m.Bounds();
        var centre = (min + max) * 0.5f;
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            Vector3 a = m.vertices[m.triangles[t]], b = m.vertices[m.triangles[t + 1]], c = m.vertices[m.triangles[t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has a cross product too short for its direction to
            // mean anything.
            if (cross.LengthSquared() < 1e-10f) continue; // pole slivers
            var n = m.normals[m.triangles[t]];
            Assert.True(Vector3.Dot(cross, n) < 0f, $"{name} triangle {t / 3} winds the wrong way");
            // The inner side of a torus rightly faces its centre, so this test cannot apply to it.
            // The small negative limit lets a flat shape such as Disc pass, where the product is
            // about 0.
            if (name is not ("Plane" or "Quad" or "Torus"))
                Assert.True(Vector3.Dot(n, (a + b + c) / 3f - centre) > -1e-4f, $"{name} normal of triangle {t / 3} points inwards");
        }
    }

    [Theory]
    [InlineData("Cube", 1f, 1f, 1f)]
    [InlineData("Sphere", 1f, 1f, 1f)]
    [InlineData("Cylinder", 1f, 2f, 1f)]
    [InlineData("Capsule", 1f, 2f, 1f)]
    [InlineData("Plane", 10f, 0f, 10f)]
    [InlineData("LowSphere", 1f, 1f, 1f)]
    [InlineData("LowCylinder", 1f, 2f, 1f)]
    [InlineData("LowCapsule", 1f, 2f, 1f)]
    [InlineData("LowCone", 1f, 1f, 1f)]
    [InlineData("Disc", 1f, 0f, 1f)]
    [InlineData("TinySphere", 1f, 1f, 1f)]
    [InlineData("TinyCylinder", 1f, 2f, 1f)]
    [InlineData("TinyCapsule", 1f, 2f, 1f)]
    [InlineData("TinyCone", 1f, 1f, 1f)]
    public void Primitives_have_the_usual_sizes(string name, float x, float y, float z)
    {
        var (min, max) = PrimitiveMeshes.Get(name)!.Bounds();
        var size = max - min;
        Assert.Equal(x, size.X, 2);
        Assert.Equal(y, size.Y, 2);
        Assert.Equal(z, size.Z, 2);
    }

    [Fact]
    public void Smoothed_normals_of_a_cube_point_out_through_its_corners()
    {
        var m = PrimitiveMeshes.Get("Cube")!;
        var s = m.SmoothedNormals();
        // The cube is centred on the origin, so a corner's position is also its outward direction:
        // (0.5, 0.5, 0.5) becomes about (0.577, 0.577, 0.577). The vertices that meet in a corner
        // must all get this same normal.
        for (int i = 0; i < m.VertexCount; i++)
            Assert.True(Vector3.Distance(s[i], Vector3.Normalize(m.vertices[i])) < 1e-4f);
        // An unknown name gives null, so callers have to check before use.
        Assert.Null(PrimitiveMeshes.Get("Teapot"));
    }
}

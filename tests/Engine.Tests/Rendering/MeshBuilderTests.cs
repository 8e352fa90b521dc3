/*
 * Checks how separate shapes are baked into one coloured mesh, first through MeshBuilder in code
 * and then through PartsMeshFile and the resource loader. Most tests add posed parts, build, and
 * examine the resulting arrays: vertices and colours follow the order in which parts were added,
 * and triangles index into them. The hardest property, that leaving out hidden triangles changes
 * nothing visible, is tested by shooting rays at the baked mesh and at its parts baked alone.
 * Other tests cover refused parts, the vertex limit and the errors of broken files.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Engine.Tests.Rendering;

/// <summary>Baking coloured shapes into one mesh, in code and from ".mesh" content files.</summary>
public class MeshBuilderTests : IDisposable
{
    /// <summary>
    /// Static fields are initialised in the order they are written, and FishParts further down
    /// reads Sphere, Orange and Black. These must stay above it, or it would pick up null shapes
    /// and empty colours.
    /// </summary>
    private static readonly Mesh Cube = PrimitiveMeshes.Get("Cube")!;
    private static readonly Mesh Sphere = PrimitiveMeshes.Get("LowSphere")!;
    private static readonly Color Orange = Color.FromBytes(0xFF, 0x8C, 0x1A), Black = Color.FromBytes(0x1E, 0x1E, 0x2A);

    private readonly GameWorld world = new();
    /// <summary>
    /// The random suffix keeps test cases that run at the same time out of each other's folder,
    /// which Dispose deletes with all its contents.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "drenchfall-meshes-" + Guid.NewGuid().ToString("N")[..8]);

    public MeshBuilderTests() => Directory.CreateDirectory(Path.Combine(root, "Props"));

    public void Dispose()
    {
        // The world goes first, so that nothing in it outlives the content folder its loader reads
        // from.
        world.Dispose();
        Directory.Delete(root, true);
    }

    [Fact]
    public void Parts_keep_their_vertices_triangles_and_colours_and_are_posed_scale_then_turn_then_move()
    {
        var m = new MeshBuilder("Fish")
            .Add(Sphere, Vector3.Zero, Vector3.Zero, Vector3.One, Orange)
            // 2 long in x, turned a quarter about +y (so +x goes to −z), lifted by 1
            .Add(Cube, new Vector3(0, 1, 0), new Vector3(0, 90, 0), new Vector3(2, 1, 1), Black)
            .Build();
        Assert.Equal("Fish", m.name);
        Assert.Equal(Sphere.VertexCount + Cube.VertexCount, m.VertexCount);
        Assert.Equal(Sphere.TriangleCount + Cube.TriangleCount, m.TriangleCount);
        Assert.NotNull(m.colors);
        // Vertices are appended part by part, so the index alone tells which part, and so which
        // colour, a vertex belongs to.
        for (int i = 0; i < m.VertexCount; i++) Assert.Equal(i < Sphere.VertexCount ? Orange : Black, m.colors![i]);
        // the cube's triangles index its own vertices, after the sphere's
        for (int t = Sphere.TriangleCount * 3; t < m.triangles.Length; t++) Assert.InRange(m.triangles[t], Sphere.VertexCount, m.VertexCount - 1);

        // The cube is stretched to 2 along x, then turned so that this length lies along z: z runs
        // from -1 to 1, and y from 0.5 to 1.5 after the lift. Turning before stretching would
        // leave the length on x and give ±1 there. The sphere supplies the lowest y, -0.5.
        var (min, max) = m.Bounds();
        Assert.Equal(new Vector3(-0.5f, -0.5f, -1f), min, new Vec3Near(1e-4f));
        Assert.Equal(new Vector3(0.5f, 1.5f, 1f), max, new Vec3Near(1e-4f));
    }

    [Fact]
    public void A_squashed_sphere_keeps_its_normals_square_to_its_surface()
    {
        // Uneven scales tell the two ways of transforming normals apart. Scaling a normal like a
        // position would tilt it off the surface; it has to be divided by the scale and made unit
        // length again.
        var scale = new Vector3(1f, 0.2f, 3f);
        var m = new MeshBuilder("Leaf").Add(Sphere, Vector3.Zero, Vector3.Zero, scale, Color.White).Build();
        // The sphere has a diameter of 1, so its radii are half the scale: 0.5, 0.1 and 1.5.
        var radii = scale * 0.5f;
        for (int i = 0; i < m.VertexCount; i++)
        {
            var p = m.vertices[i];
            if (MathF.Abs(p.Y) > radii.Y * 0.999f) continue; // the poles' seam vertices
            // the ellipsoid's surface normal at p points along its gradient (x/a², y/b², z/c²)
            var expected = Vector3.Normalize(p / (radii * radii));
            Assert.True(Vector3.Dot(expected, m.normals[i]) > 0.999f, $"vertex {i}: normal {m.normals[i]}, surface {expected}");
            Assert.Equal(1f, m.normals[i].Length(), 4);
        }
    }

    /// <summary>
    /// The last three rows have one, one and three negative factors. An odd number mirrors the
    /// shape and turns its triangles inside out unless the builder reverses their corner order. The
    /// turn shows that this does not depend on the part being aligned with the axes.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0f)]
    [InlineData(-1f, 1f, 1f, 0f)]
    [InlineData(1f, -2f, 0.5f, 30f)]
    [InlineData(-1f, -1f, -1f, 45f)]
    public void Every_part_still_winds_clockwise_seen_from_outside_mirrored_or_not(float sx, float sy, float sz, float turn)
    {
        var m = new MeshBuilder("Mirror").Add(Cube, new Vector3(3, 0, 0), new Vector3(turn, 0, turn), new Vector3(sx, sy, sz), Color.White).Build();
        var centre = new Vector3(3, 0, 0);
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            Vector3 a = m.vertices[m.triangles[t]], b = m.vertices[m.triangles[t + 1]], c = m.vertices[m.triangles[t + 2]];
            var n = m.normals[m.triangles[t]];
            // The cube is convex, so the direction from its centre to a triangle's middle points
            // outwards and can judge the normal.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f - centre) > 0f, $"triangle {t / 3}: the normal points inwards");
            // With the engine's winding, the cross product of the edges points against the normal.
            // A mirrored part whose corner order was left alone would give a positive value here.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0f, $"triangle {t / 3} winds the wrong way");
        }
    }

    [Fact]
    public void A_baked_mesh_baked_again_multiplies_its_colours_by_the_new_part_colour()
    {
        // The channels are multiplied one by one, alpha included: (1, 0.5, 0.2, 1) × (0.5, 0.5, 1,
        // 0.5) gives (0.5, 0.25, 0.2, 0.5).
        var inner = new MeshBuilder("Inner").Add(Cube, Matrix4x4.Identity, new Color(1f, 0.5f, 0.2f)).Build();
        var outer = new MeshBuilder("Outer").Add(inner, Matrix4x4.CreateTranslation(1, 0, 0), new Color(0.5f, 0.5f, 1f, 0.5f)).Build();
        Assert.All(outer.colors!, c => Assert.Equal(new Color(0.5f, 0.25f, 0.2f, 0.5f), c));
    }

    // A fish as the scenery bakes one: a body, a tail and fin half sunk in, two eyes, a stripe round it
    private static readonly (Mesh Shape, Vector3 Position, Vector3 Rotation, Vector3 Scale, Color Color)[] FishParts =
    {
        (Sphere, Vector3.Zero, Vector3.Zero, new Vector3(0.7f, 0.8f, 1.5f), Orange),
        (PrimitiveMeshes.Get("TinyCone")!, new Vector3(0, 0, -0.8f), new Vector3(90, 0, 0), new Vector3(0.12f, 0.55f, 0.7f), Orange),
        (PrimitiveMeshes.Get("TinyCone")!, new Vector3(0, 0.36f, -0.05f), new Vector3(-30, 0, 0), new Vector3(0.1f, 0.45f, 0.45f), Black),
        (PrimitiveMeshes.Get("TinySphere")!, new Vector3(-0.29f, 0.1f, 0.45f), Vector3.Zero, new Vector3(0.22f, 0.24f, 0.22f), Black),
        (PrimitiveMeshes.Get("TinySphere")!, new Vector3(0.29f, 0.1f, 0.45f), Vector3.Zero, new Vector3(0.22f, 0.24f, 0.22f), Black),
        (Sphere, new Vector3(0, 0, 0.15f), Vector3.Zero, new Vector3(0.73f, 0.82f, 0.18f), Color.White),
    };

    [Fact]
    public void Triangles_hidden_inside_other_parts_are_left_out_and_every_line_of_sight_still_meets_the_same_surface()
    {
        var builder = new MeshBuilder("Fish");
        // the same parts, each baked alone: nothing of them is left out
        var alone = new List<Mesh>();
        foreach (var (shape, pos, rot, scale, color) in FishParts)
        {
            builder.Add(shape, pos, rot, scale, color);
            // A part that is alone in its builder has no other part to hide inside, so these
            // meshes serve as the complete reference.
            alone.Add(new MeshBuilder("Part").Add(shape, pos, rot, scale, color).Build());
        }
        var fish = builder.Build();
        int all = 0;
        foreach (var m in alone) all += m.TriangleCount;
        // At least a tenth of the triangles must go, so the test also fails if the builder stops
        // removing anything. The ray check below would not notice that.
        Assert.InRange(fish.TriangleCount, 1, all * 9 / 10); // the stripe's faces and the sunk halves go

        // every vertex kept is used by a triangle kept
        var used = new bool[fish.VertexCount];
        foreach (int i in fish.triangles) used[i] = true;
        Assert.All(used, Assert.True);

        // from all round, the first surface a ray meets is as near and of the same colour as before
        var rng = new Random(7);
        for (int k = 0; k < 3000; k++)
        {
            // Rays start 4 units out, well outside the fish, and aim at a point in a box of ±0.45
            // in x and y and ±0.9 in z, which covers most of the body. Some rays miss, and those
            // must miss both versions.
            var from = RandomUnit(rng) * 4f;
            var to = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() * 2f - 1f) * 0.9f;
            var dir = Vector3.Normalize(to - from);
            var (d, c) = FirstHit(fish, from, dir);
            (float D, Color C) expected = (float.MaxValue, default);
            // The nearest hit over the separate parts is what a viewer would see if nothing had
            // been left out.
            foreach (var m in alone)
            {
                var hit = FirstHit(m, from, dir);
                if (hit.Distance < expected.D) expected = hit;
            }
            Assert.True(MathF.Abs(d - expected.D) < 1e-4f || (d == float.MaxValue && expected.D == float.MaxValue), $"ray {k}: met at {d}, before at {expected.D}");
            // Exact comparison works because each part has a single colour, which is copied and
            // not blended. A miss has no colour to compare.
            if (d != float.MaxValue) Assert.True(c == expected.C, $"ray {k}: met {c}, before {expected.C}");
        }
    }

    [Fact]
    public void Parts_that_only_touch_or_are_open_shapes_keep_every_triangle()
    {
        // a window laid flush on a wall, a box standing on it, and a torus and a disc round a sphere's middle
        var touching = new MeshBuilder("Tower")
            .Add(Cube, Vector3.Zero, Vector3.Zero, new Vector3(2, 2, 2), Orange)
            .Add(Cube, new Vector3(0, 0, -1.02f), Vector3.Zero, new Vector3(0.8f, 0.7f, 0.04f), Black)
            .Add(Cube, new Vector3(0, 1.5f, 0), Vector3.Zero, Vector3.One, Black)
            .Build();
        // The window spans z from -1.04 to -1 and the wall's face lies at z = -1; the box starts
        // at y = 1, where the wall ends. Sharing a plane is not being inside, so all three cubes
        // stay complete.
        Assert.Equal(3 * Cube.TriangleCount, touching.TriangleCount);
        var open = new MeshBuilder("Ring")
            .Add(PrimitiveMeshes.Get("Torus")!, Vector3.Zero, Vector3.Zero, new Vector3(0.5f), Orange)
            .Add(PrimitiveMeshes.Get("Disc")!, Vector3.Zero, Vector3.Zero, new Vector3(0.5f), Black)
            .Add(Sphere, Vector3.Zero, Vector3.Zero, new Vector3(3f), Color.White)
            .Build();
        // the torus and disc lie wholly inside the sphere and go; the sphere, inside neither (they enclose nothing), stays whole
        Assert.Equal(Sphere.TriangleCount, open.TriangleCount);
    }

    /// <summary>
    /// Picks points in a cube and throws away those outside the unit ball, because normalising the
    /// cube's corners as well would crowd directions towards them. Very short vectors are thrown
    /// away too, as dividing by a length near 0 is inaccurate.
    /// </summary>
    private static Vector3 RandomUnit(Random rng)
    {
        while (true)
        {
            var v = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
            float l = v.Length();
            if (l > 0.1f && l <= 1f) return v / l;
        }
    }

    /// <summary>The nearest triangle a ray meets (either side) and its first corner's colour.</summary>
    private static (float Distance, Color Color) FirstHit(Mesh m, Vector3 from, Vector3 dir)
    {
        (float, Color) best = (float.MaxValue, default);
        // This is the Möller–Trumbore test: u and v are the hit's weights on the second and third
        // corner, and d is the distance along the ray in units of dir, so dir must have unit
        // length for d to be a true distance.
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            Vector3 a = m.vertices[m.triangles[t]], b = m.vertices[m.triangles[t + 1]], c = m.vertices[m.triangles[t + 2]];
            Vector3 e1 = b - a, e2 = c - a, p = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, p);
            // A determinant near 0 means the ray runs along the triangle's plane or the triangle
            // has no area. Taking the absolute value keeps back faces, so a surface seen from
            // inside counts as well.
            if (MathF.Abs(det) < 1e-12f) continue;
            var s = from - a;
            float u = Vector3.Dot(s, p) / det;
            if (u < 0 || u > 1) continue;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(dir, q) / det;
            if (v < 0 || u + v > 1) continue;
            float d = Vector3.Dot(e2, q) / det;
            // Hits behind the start are dropped, and on equal distances the earlier triangle wins.
            // The mesh must have colours, which baked meshes do.
            if (d > 0 && d < best.Item1) best = (d, m.colors![m.triangles[t]]);
        }
        // With no hit the distance stays float.MaxValue, which callers use as the sign of a miss.
        return best;
    }

    /// <summary>
    /// Position, scale and the expected part of the message. A scale of 0 on a single axis is
    /// enough for refusal, since it flattens the part and leaves no usable normals.
    /// </summary>
    public static IEnumerable<object[]> BadParts => new[]
    {
        new object[] { new Vector3(0, float.NaN, 0), Vector3.One, "not finite" },
        new object[] { Vector3.Zero, new Vector3(1, 0, 1), "scale of 0" },
        new object[] { Vector3.Zero, new Vector3(float.PositiveInfinity, 1, 1), "not finite" },
    };

    [Theory]
    [MemberData(nameof(BadParts))]
    public void A_bad_part_is_refused_naming_the_mesh_and_the_part(Vector3 position, Vector3 scale, string problem)
    {
        // A good part goes in first, so the refused one has index 1 and the test can see that the
        // first one survives.
        var b = new MeshBuilder("Tower").Add(Cube, Matrix4x4.Identity, Color.White);
        var e = Assert.Throws<ArgumentException>(() => b.Add(Sphere, position, Vector3.Zero, scale, Color.White));
        Assert.Contains("Mesh 'Tower', part 1", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.Equal(1, b.PartCount); // nothing of the refused part was kept
        // Building still works after the refusal and gives the cube alone, so a caller may catch
        // the error and carry on.
        Assert.Equal(Cube.VertexCount, b.Build().VertexCount);
    }

    [Fact]
    public void Too_many_vertices_or_no_parts_at_all_are_refused()
    {
        var b = new MeshBuilder("Crowd");
        // Whole-number division gives the count of spheres that still fit. They take the indices 0
        // to fit - 1, so the next one is refused as part number fit.
        int fit = MeshBuilder.MaxVertices / Sphere.VertexCount;
        for (int i = 0; i < fit; i++) b.Add(Sphere, Matrix4x4.CreateTranslation(i, 0, 0), Color.White);
        var e = Assert.Throws<ArgumentException>(() => b.Add(Sphere, Matrix4x4.Identity, Color.White));
        Assert.Contains($"part {fit}", e.Message);
        Assert.Contains("65535", e.Message);
        // Assert.Throws wants the exact type, so a null shape must be reported as such even though
        // this builder is already full.
        Assert.Throws<ArgumentNullException>(() => b.Add(null!, Matrix4x4.Identity, Color.White));
        var none = Assert.Throws<InvalidOperationException>(() => new MeshBuilder("Empty").Build());
        Assert.Contains("'Empty' has no parts", none.Message);
    }

    /// <summary>
    /// The first part leaves out position and rotation and the second leaves out scale, so loading
    /// it also exercises the defaults. The eight-digit colour carries alpha in its last two digits.
    /// </summary>
    private const string Boat = """
        { "parts": [
            { "shape": "Cube", "color": "B9835A", "scale": [1.2, 0.5, 2.4] },
            { "shape": "LowSphere", "color": "7FD8FF80", "position": [0, 1, 0], "rotation": [0, 90, 0] }
        ] }
        """;

    [Fact]
    public void A_mesh_file_loads_through_the_resource_loader_once_and_renderers_share_it()
    {
        File.WriteAllText(Path.Combine(root, "Props", "Boat.mesh"), Boat);
        // The loader has to be in place before ResolvedMesh is read, because the renderer holds
        // just a path without extension and looks the mesh up through it.
        world.SetService(new ResourceLoader(root));
        var template = SceneObject.CreateTemplate("Boat");
        var r = template.AddComponent<MeshRenderer>();
        r.mesh = "Props/Boat";
        var a = SceneObject.Instantiate(template).GetComponent<MeshRenderer>()!.ResolvedMesh!;
        var b = SceneObject.Instantiate(template).GetComponent<MeshRenderer>()!.ResolvedMesh!;
        // Two clones get the same object, so the file is baked once. A change to the arrays of a
        // resolved mesh would therefore show in both renderers.
        Assert.Same(a, b);
        Assert.Equal("Boat", a.name);
        Assert.Equal(Cube.VertexCount + Sphere.VertexCount, a.VertexCount);
        // The first vertex comes from the first part in the file and the last from the second,
        // which shows the file's order is kept.
        Assert.Equal(Color.FromBytes(0xB9, 0x83, 0x5A), a.colors![0]);
        Assert.Equal(Color.FromBytes(0x7F, 0xD8, 0xFF, 0x80), a.colors![^1]);
        var (min, max) = a.Bounds();
        // Half of the cube's scale (1.2, 0.5, 2.4) gives the lower corner; the sphere of radius
        // 0.5 at height 1 gives the top at 1.5.
        Assert.Equal(new Vector3(-0.6f, -0.25f, -1.2f), min, new Vec3Near(1e-4f));
        Assert.Equal(1.5f, max.Y, 4);
    }

    [Theory]
    [InlineData("""{ "parts": [ { "shape": "Teapot", "color": "FFFFFF" } ] }""", "$.parts[0].shape", "unknown shape 'Teapot'")]
    [InlineData("""{ "parts": [ { "shape": "Cube", "color": "FFFFFF" }, { "shape": "Cube" } ] }""", "$.parts[1].color", "missing")]
    [InlineData("""{ "parts": [ { "color": "FFFFFF" } ] }""", "$.parts[0].shape", "missing")]
    [InlineData("""{ "parts": [ { "shape": "Cube", "color": "orange" } ] }""", "$.parts[0].color", "RRGGBB")]
    [InlineData("""{ "parts": [ { "shape": "Cube", "color": "FFFFFF", "scale": [1, 1] } ] }""", "$.parts[0].scale", "[x, y, z]")]
    [InlineData("""{ "parts": [ { "shape": "Cube", "color": "FFFFFF", "position": [0, "up", 0] } ] }""", "$.parts[0].position[1]", "finite number")]
    [InlineData("""{ "parts": [ { "shape": "Cube", "color": "FFFFFF", "scale": [1, 0, 1] } ] }""", "$.parts[0]", "scale of 0")]
    [InlineData("""{ "parts": [ { "shape": "Cube", "color": "FFFFFF", "size": 2 } ] }""", "$.parts[0].size", "unknown part field")]
    [InlineData("""{ "parts": [] }""", "$.parts", "one or more parts")]
    [InlineData("""{ "parts": [ { "shape": "Cube", "color": "FFFFFF" } ], "material": "X" }""", "$.material", "unknown field")]
    [InlineData("""{ "parts": [ """, "$", "not valid JSON")]
    public void A_broken_mesh_file_names_the_file_and_the_field(string json, string where, string problem)
    {
        var e = Assert.Throws<ContentException>(() => PartsMeshFile.Parse(json, "Props/Bad.mesh"));
        Assert.Equal("Props/Bad.mesh", e.File);
        // A wrong value is named by its field, and a wrong array element by its index. A scale of
        // 0 is reported against the whole part, $.parts[0], although the array itself is well
        // formed.
        Assert.Equal(where, e.JsonPath);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// Lets Assert.Equal compare positions that went through rotations, where exact equality would
    /// fail on rounding.
    /// </summary>
    private sealed class Vec3Near(float tol) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tol;
        /// <summary>
        /// Two vectors within the tolerance count as equal and must then share a hash code; a
        /// constant is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

/*
 * Checks that OBJ text becomes a mesh in the engine's frame and that materials and models load
 * from a content folder as shared assets. The reader tests work on strings alone. The loader test
 * writes files into a temporary folder, registers a ResourceLoader for it in the world, and
 * follows a material and a model path from a template to its clone. Dispose removes the world and
 * then the folder after each test case.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Engine.Tests.Rendering;

public class ModelAndAssetTests : IDisposable
{
    private readonly GameWorld world = new();
    private readonly string root = Path.Combine(Path.GetTempPath(), "drenchfall-assets-" + Guid.NewGuid().ToString("N")[..8]);

    public ModelAndAssetTests() => Directory.CreateDirectory(Path.Combine(root, "Models"));

    public void Dispose()
    {
        world.Dispose();
        Directory.Delete(root, true);
    }

    private const string Quad = """
        # a unit square facing +z in a right-handed file (counter-clockwise seen from +z)
        v 0 0 0
        v 1 0 0
        v 1 1 0
        v 0 1 0
        vt 0 0
        vt 1 0
        vt 1 1
        vt 0 1
        f 1/1 2/2 3/3 4/4
        """;

    [Fact]
    public void An_obj_model_is_mirrored_into_the_engine_frame_and_keeps_facing_outwards()
    {
        var m = ObjReader.Read(Quad, "Models/Quad.obj");
        // The file has one face with four corners, which the reader splits into two triangles.
        Assert.Equal(2, m.TriangleCount);
        Assert.Equal(new Vector3(-1, 0, 0), m.vertices[1]); // x mirrored
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            Vector3 a = m.vertices[m.triangles[t]], b = m.vertices[m.triangles[t + 1]], c = m.vertices[m.triangles[t + 2]];
            var n = m.normals[m.triangles[t]];
            // The file gives no normals, so the reader works them out itself.
            Assert.Equal(1f, n.Z, 4); // the face still looks towards +z
            // Mirroring x reverses the winding: in file order the corners become (0,0,0),
            // (-1,0,0), (-1,1,0), whose cross product has z = -1, against the +z normal.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0f); // clockwise front face
        }
    }

    [Theory]
    [InlineData("v 0 0 0\nf 1 2 3", "line 2")]
    [InlineData("v 0 0 x", "line 1")]
    [InlineData("# nothing", "$")]
    public void A_broken_obj_file_names_the_line(string text, string where)
    {
        var e = Assert.Throws<ContentException>(() => ObjReader.Read(text, "Models/Bad.obj"));
        Assert.Equal("Models/Bad.obj", e.File);
        Assert.Equal(where, e.JsonPath);
    }

    [Fact]
    public void Materials_and_models_load_through_the_resource_loader_and_stay_shared_assets()
    {
        File.WriteAllText(Path.Combine(root, "Models", "Quad.obj"), Quad);
        File.WriteAllText(Path.Combine(root, "Models", "Paint.mat"), """{ "shader": "reflective", "color": "FF0000", "properties": { "_ReflectColor": "BF0000" } }""");
        world.SetService(new ResourceLoader(root));
        var mat = Resources.Load<Material>("Models/Paint")!;
        Assert.Same(mat, Resources.Load<Material>("Models/Paint"));
        // 0xBF is 191, and 191 / 255 is 0.749.
        Assert.Equal(0.75f, mat.GetColor("_ReflectColor").r, 2);

        var template = SceneObject.CreateTemplate("T");
        var r = template.AddComponent<MeshRenderer>();
        r.mesh = "Models/Quad";
        r.sharedMaterial = mat;
        var clone = SceneObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Same(mat, clone.sharedMaterial);
        Assert.Equal(2, clone.ResolvedMesh!.TriangleCount);

        // Changing the path must drop the mesh resolved before; a model that cannot be found gives
        // null, not an exception.
        clone.mesh = "Models/Missing";
        Assert.Null(clone.ResolvedMesh);
    }
}

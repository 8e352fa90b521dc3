/*
 * Covers materials from parsing to sharing and copying. Parsing tests compare the parsed
 * properties, or the file and JSON path carried by the error. The sharing tests hang on two
 * accessors of a renderer: sharedMaterial hands out the common asset, while material swaps in a
 * private copy on first use and returns that same copy from then on. The last test covers
 * CopyFrom, which refreshes an existing material without allocating once its storage has been
 * filled.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Engine.Tests.Rendering;

public class MaterialTests : IDisposable
{
    private readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_material_file_gives_shader_colour_and_named_properties()
    {
        var m = Material.Parse("""
            { "shader": "water", "color": "FFCC00", "texture": "Textures/Beam", "textureScale": [2, 1],
              "properties": { "_FresColor": "88CCFF80", "_Height": 0.5, "_ForceDir": [1, 0, 0.5] } }
            """, "Materials/Sea.mat");
        Assert.Equal("water", m.Shader);
        // The name comes from the path, without folder and extension; the JSON has no name field.
        Assert.Equal("Sea", m.name);
        Assert.Equal(Color.FromBytes(0xFF, 0xCC, 0x00), m.color);
        Assert.Equal(Color.FromBytes(0x88, 0xCC, 0xFF, 0x80), m.GetColor("_FresColor"));
        Assert.Equal(0.5f, m.GetFloat("_Height"));
        // Three numbers fill x, y and z, and w stays 0.
        Assert.Equal(new Vector4(1, 0, 0.5f, 0), m.GetVector("_ForceDir"));
        Assert.Equal("Textures/Beam", m.mainTexture);
        Assert.Equal(new Vector2(2, 1), m.mainTextureScale);
    }

    [Theory]
    [InlineData("{ \"color\": \"FFFFFF\" }", "$.shader")]
    [InlineData("{ \"shader\": \"glow\" }", "$.shader")]
    [InlineData("{ \"shader\": \"lit\", \"color\": \"FFF\" }", "$.color")]
    [InlineData("{ \"shader\": \"lit\", \"properties\": { \"_Height\": true } }", "$.properties._Height")]
    [InlineData("{ \"shader\": \"lit\", \"properties\": { \"_V\": [1, \"a\"] } }", "$.properties._V[1]")]
    [InlineData("{ \"shader\": \"lit\", \"shine\": 1 }", "$.shine")]
    [InlineData("{ \"shader\": ", "$")]
    public void A_broken_material_file_names_the_file_and_the_field(string json, string path)
    {
        var e = Assert.Throws<ContentException>(() => Material.Parse(json, "Materials/Bad.mat"));
        Assert.Equal("Materials/Bad.mat", e.File);
        // The path points at the deepest thing at fault, so a bad array element is named by its
        // index. A missing or unknown shader gives $.shader, and text that is not JSON at all
        // gives the root, $.
        Assert.Equal(path, e.JsonPath);
    }

    [Fact]
    public void Changing_a_shared_material_changes_every_user_while_an_own_copy_changes_only_its_renderer()
    {
        var shared = new Material("lit") { color = Color.Red };
        var a = new SceneObject("A").AddComponent<MeshRenderer>();
        var b = new SceneObject("B").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        shared.color = Color.Blue;
        Assert.Equal(Color.Blue, a.sharedMaterial!.color);
        Assert.Equal(Color.Blue, b.sharedMaterial!.color);

        // Reading material has a side effect: from here on a uses its own copy, and sharedMaterial
        // returns that copy too. Code that merely wants to look at a material should read
        // sharedMaterial, or the renderer stops following the asset.
        var own = a.material;
        Assert.Same(own, a.material); // made once
        Assert.Same(own, a.sharedMaterial);
        own.color = Color.Green;
        Assert.Equal(Color.Blue, shared.color);
        Assert.Equal(Color.Blue, b.sharedMaterial.color);
        Assert.Equal(Color.Green, a.sharedMaterial.color);

        // The copy keeps the other properties, and later changes of the asset no longer reach it.
        shared.SetFloat("_Height", 0.3f);
        // The copy was made before _Height was set on the asset, and a float that was never set
        // reads as 0.
        Assert.Equal(0f, a.material.GetFloat("_Height"));
        Assert.Equal(0.3f, b.sharedMaterial.GetFloat("_Height"));
    }

    [Fact]
    public void Instantiating_a_renderer_keeps_the_shared_material_shared()
    {
        var shared = new Material("lit");
        var original = SceneObject.CreateTemplate("T");
        original.AddComponent<MeshRenderer>().sharedMaterial = shared;
        var clone = SceneObject.Instantiate(original);
        Assert.Same(shared, clone.GetComponent<MeshRenderer>()!.sharedMaterial);
        // The clone must be registered for drawing as well as share the material.
        Assert.Contains(clone.GetComponent<MeshRenderer>()!, RenderRegistry.Current.MeshRenderers);
    }

    [Fact]
    public void Copying_a_material_in_place_takes_every_property_keeps_the_name_and_again_makes_no_garbage()
    {
        var source = new Material("lit", "Red");
        source.SetFloat("_Height", 0.3f);
        source.SetColor("_ReflectColor", Color.Blue);
        source.SetMatrix("_M", Matrix4x4.CreateScale(2f));
        var copy = new Material(source) { name = "Red (Instance)" };
        // A property that the source lacks shows whether CopyFrom replaces the whole set or merely
        // adds to it.
        copy.SetFloat("_Stale", 1f);
        source.color = Color.Green;
        source.mainTexture = "tex/stripes";
        // Taken after the last direct change to the copy, so a difference later can come only from
        // CopyFrom.
        int version = copy.Version;

        copy.CopyFrom(source);
        Assert.Equal("Red (Instance)", copy.name);
        Assert.Equal(Color.Green, copy.color);
        Assert.Equal("tex/stripes", copy.mainTexture);
        Assert.Equal(0.3f, copy.GetFloat("_Height"));
        Assert.Equal(Color.Blue, copy.GetColor("_ReflectColor"));
        Assert.Equal(Matrix4x4.CreateScale(2f), copy.GetMatrix("_M"));
        Assert.False(copy.TryGetFloat(Material.PropertyToID("_Stale"), out _)); // what the source lacks is gone
        Assert.NotEqual(version, copy.Version); // a renderer that caches by version sees the change

        source.color = Color.Red;
        // The first copy may have grown the storage, so the measuring starts now. The counter
        // belongs to this thread, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        copy.CopyFrom(source);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(Color.Red, copy.color);
    }
}

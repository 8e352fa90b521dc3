using System.Numerics;

namespace Drenchfall.Engine;

/// <summary>A material property a shader reads: its name, its value when the material does not set it, and whether it is one number.</summary>
public readonly record struct ShaderProperty(string Name, Vector4 Default, bool IsFloat);

/// <summary>
/// One look the renderer can draw with: the GLSL files under content/shaders, the material
/// properties it reads, whether materials may name it, and whether it also has a variant that
/// draws many copies in one call. <see cref="SameAs"/> makes a name another look's alias.
/// </summary>
public sealed record ShaderEntry(string Name, string VertexFile, string FragmentFile, ShaderProperty[] Properties,
    bool ForMaterials = true, bool Instanced = false, string? SameAs = null);

/// <summary>The one list of shaders: materials are checked against it and the desktop compiles it.</summary>
public static class ShaderCatalog
{
    public const string MeshVertex = "mesh.vs";
    public const string InstancedVertex = "mesh_instanced.vs";

    private static readonly ShaderProperty[] None = Array.Empty<ShaderProperty>();

    public static readonly IReadOnlyList<ShaderEntry> All = new ShaderEntry[]
    {
        new("lit", MeshVertex, "lit.fs", None, Instanced: true),
        new("unlit", MeshVertex, "unlit.fs", None, Instanced: true),
        // instanced too: the see-through pass draws runs of one mesh and material (blob shadows) at once
        new("transparent", MeshVertex, "transparent.fs", None, Instanced: true),
        new("water", MeshVertex, "water.fs", new[] { new ShaderProperty("_FresColor", new Vector4(0.75f, 0.9f, 1f, 1f), false) }),
        new("reflective", MeshVertex, "reflective.fs", new[] { new ShaderProperty("_ReflectColor", new Vector4(0.75f, 0, 0, 1), false) }, Instanced: true),
        new("liquid", MeshVertex, "liquid.fs", new[]
        {
            new ShaderProperty("_Height", new Vector4(0.5f, 0, 0, 0), true),
            new ShaderProperty("_ForceDir", Vector4.Zero, false),
            new ShaderProperty("_TopColor", new Vector4(0.75f, 0.95f, 1f, 1f), false),
        }),
        new("outline", "outline.vs", "outline.fs", None),
        new("fog", "post.vs", "fog.fs", new[]
        {
            new ShaderProperty("_CameraWS", Vector4.Zero, false),
            new ShaderProperty("_StartDistance", new Vector4(1f / 200f, 0, 0, 0), false),
            new ShaderProperty("_Y", new Vector4(0, 0.01f, 0, 0), false),
            new ShaderProperty("_GlobalDensity", new Vector4(0.01f, 0, 0, 0), true),
            new ShaderProperty("_FogColor", new Vector4(0.5f, 0.5f, 0.5f, 1f), false),
        }),
        new("copy", "post.vs", "copy.fs", None, ForMaterials: false),
        new("particle", "", "", None, SameAs: "unlit"),
    };

    /// <summary>The names a material may give.</summary>
    public static readonly string[] MaterialShaders = MaterialNames();

    private static string[] MaterialNames()
    {
        var names = new List<string>();
        foreach (var e in All) if (e.ForMaterials) names.Add(e.Name);
        return names.ToArray();
    }
}

using System.Numerics;

namespace Drenchfall.Engine.Desktop;

/// <summary>Loads the GLSL programs from content/shaders and hands them out by the material's shader name.</summary>
internal sealed class ShaderLibrary : IDisposable
{
    private readonly Dictionary<string, GpuShader> byName = new(StringComparer.Ordinal);
    private readonly string folder;

    public GpuShader Lit => byName["lit"];
    public GpuShader Outline => byName["outline"];
    public GpuShader Fog => byName["fog"];
    public GpuShader Copy => byName["copy"];

    public ShaderLibrary(string contentRoot)
    {
        folder = Path.Combine(contentRoot, "shaders");
        var none = Array.Empty<(string, Vector4, bool)>();
        Add("lit", "mesh.vs", "lit.fs", none);
        Add("unlit", "mesh.vs", "unlit.fs", none);
        Add("transparent", "mesh.vs", "transparent.fs", none);
        Add("water", "mesh.vs", "water.fs", new[] { ("_FresColor", new Vector4(0.75f, 0.9f, 1f, 1f), false) });
        Add("reflective", "mesh.vs", "reflective.fs", new[] { ("_ReflectColor", new Vector4(0.75f, 0, 0, 1), false) });
        Add("liquid", "mesh.vs", "liquid.fs", new[]
        {
            ("_Height", new Vector4(0.5f, 0, 0, 0), true),
            ("_ForceDir", Vector4.Zero, false),
            ("_TopColor", new Vector4(0.75f, 0.95f, 1f, 1f), false),
        });
        Add("outline", "outline.vs", "outline.fs", none);
        Add("fog", "post.vs", "fog.fs", new[]
        {
            ("_CameraWS", Vector4.Zero, false),
            ("_StartDistance", new Vector4(1f / 200f, 0, 0, 0), false),
            ("_Y", new Vector4(0, 0.01f, 0, 0), false),
            ("_GlobalDensity", new Vector4(0.01f, 0, 0, 0), true),
            ("_FogColor", new Vector4(0.5f, 0.5f, 0.5f, 1f), false),
        });
        Add("copy", "post.vs", "copy.fs", none);
        byName["particle"] = byName["unlit"];
        // Instanced variants for the looks whose inputs are all per material (the see-through look's
        // runs of one mesh and material, blob shadows above all, are drawn this way too).
        var meshShaders = new List<GpuShader> { byName["lit"], byName["unlit"], byName["transparent"], byName["water"], byName["reflective"], byName["liquid"] };
        foreach (var (name, fs) in new[] { ("lit", "lit.fs"), ("unlit", "unlit.fs"), ("reflective", "reflective.fs"), ("transparent", "transparent.fs") })
        {
            var s = new GpuShader(name + " instanced", Read("mesh_instanced.vs"), Read(fs), byName[name].PropertyTable, instanced: true);
            if (s.Instanced) { instanced[name] = s; meshShaders.Add(s); }
            else s.Dispose();
        }
        MeshShaders = meshShaders.ToArray();
    }

    private readonly Dictionary<string, GpuShader> instanced = new(StringComparer.Ordinal);

    /// <summary>The instanced program for a material's shader name, or null when that look is drawn one object at a time.</summary>
    public GpuShader? Instanced(string name) => instanced.TryGetValue(name, out var s) ? s : null;

    private void Add(string name, string vs, string fs, (string, Vector4, bool)[] props)
        => byName[name] = new GpuShader(name, Read(vs), Read(fs), props);

    private string Read(string file)
    {
        var text = File.ReadAllText(Path.Combine(folder, file));
        const string include = "#include \"common.glsl\"";
        if (text.Contains(include, StringComparison.Ordinal))
            text = text.Replace(include, File.ReadAllText(Path.Combine(folder, "common.glsl")), StringComparison.Ordinal);
        return text;
    }

    /// <summary>The program for a material's shader name (lit for an unknown name).</summary>
    public GpuShader Get(string name) => byName.TryGetValue(name, out var s) ? s : Lit;

    /// <summary>The programs that draw meshes and take the frame's light and camera inputs.</summary>
    public GpuShader[] MeshShaders { get; private set; } = Array.Empty<GpuShader>();

    public void Dispose()
    {
        foreach (var s in byName.Values.Distinct()) s.Dispose();
        foreach (var s in instanced.Values) s.Dispose();
        byName.Clear();
        instanced.Clear();
    }
}

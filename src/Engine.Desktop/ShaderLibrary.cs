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
    }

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

    public IEnumerable<GpuShader> MeshShaders
    {
        get
        {
            yield return byName["lit"]; yield return byName["unlit"]; yield return byName["transparent"];
            yield return byName["water"]; yield return byName["reflective"]; yield return byName["liquid"];
        }
    }

    public void Dispose()
    {
        foreach (var s in byName.Values.Distinct()) s.Dispose();
        byName.Clear();
    }
}

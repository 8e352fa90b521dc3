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
        // Every look of the catalogue; an alias after the look it names. The programs that draw meshes
        // (the mesh vertex stage) take the frame's light and camera; some also draw many copies at once.
        var meshShaders = new List<GpuShader>();
        var instancedOf = new List<ShaderEntry>();
        foreach (var e in ShaderCatalog.All)
        {
            if (e.SameAs != null) continue;
            var props = new (string, Vector4, bool)[e.Properties.Length];
            for (int i = 0; i < props.Length; i++) props[i] = (e.Properties[i].Name, e.Properties[i].Default, e.Properties[i].IsFloat);
            var s = byName[e.Name] = new GpuShader(e.Name, Read(e.VertexFile), Read(e.FragmentFile), props);
            if (e.VertexFile == ShaderCatalog.MeshVertex) meshShaders.Add(s);
            if (e.Instanced) instancedOf.Add(e);
        }
        foreach (var e in ShaderCatalog.All)
            if (e.SameAs != null) byName[e.Name] = byName[e.SameAs];
        foreach (var e in instancedOf)
        {
            var s = new GpuShader(e.Name + " instanced", Read(ShaderCatalog.InstancedVertex), Read(e.FragmentFile), byName[e.Name].PropertyTable, instanced: true);
            if (s.Instanced) { instanced[e.Name] = s; meshShaders.Add(s); }
            else s.Dispose();
        }
        MeshShaders = meshShaders.ToArray();
    }

    private readonly Dictionary<string, GpuShader> instanced = new(StringComparer.Ordinal);

    /// <summary>The instanced program for a material's shader name, or null when that look is drawn one object at a time.</summary>
    public GpuShader? Instanced(string name) => instanced.TryGetValue(name, out var s) ? s : null;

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

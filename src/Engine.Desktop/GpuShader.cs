using System.Numerics;
using Raylib_cs;

namespace Drenchfall.Engine.Desktop;

/// <summary>A compiled shader program with its uniform locations looked up once, and a raylib material that draws with it.</summary>
internal sealed unsafe class GpuShader : IDisposable
{
    public readonly string Name;
    public readonly Shader Shader;
    public Raylib_cs.Material Material;

    // Frame-wide inputs (−1 when the program does not use them).
    public readonly int LightDir, LightColor, Ambient, ViewPos, Time, TexST, ScreenSize, OutlineWidth, MeshRangeY, ObjectOrigin;

    /// <summary>Material properties the program reads: property id, location, default.</summary>
    public readonly (int Id, int Loc, Vector4 Default, bool IsFloat)[] Properties;

    /// <summary>The named properties this program was made with (for a variant of the same look).</summary>
    public readonly (string Name, Vector4 Default, bool IsFloat)[] PropertyTable;

    /// <summary>True for a program that takes each copy's model matrix as the "instanceTransform" attribute.</summary>
    public readonly bool Instanced;

    public GpuShader(string name, string vertexSource, string fragmentSource, (string Name, Vector4 Default, bool IsFloat)[] properties, bool instanced = false)
    {
        PropertyTable = properties;
        Name = name;
        Shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"Shader '{name}' failed to compile or link (see the log above)");
        if (instanced)
        {
            // raylib 5.5 feeds the copies' matrices to the attribute at the model-matrix slot.
            int attrib = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = attrib;
            Instanced = attrib >= 0;
        }
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        LightDir = Loc("lightDir");
        LightColor = Loc("lightColor");
        Ambient = Loc("ambient");
        ViewPos = Loc("viewPos");
        Time = Loc("time");
        TexST = Loc("texST");
        ScreenSize = Loc("screenSize");
        OutlineWidth = Loc("outlineWidth");
        MeshRangeY = Loc("meshRangeY");
        ObjectOrigin = Loc("objectOrigin");
        Properties = new (int, int, Vector4, bool)[properties.Length];
        for (int i = 0; i < properties.Length; i++)
            Properties[i] = (Engine.Material.PropertyToID(properties[i].Name), Loc(properties[i].Name), properties[i].Default, properties[i].IsFloat);
        if (TexST >= 0) Set(TexST, new Vector4(1, 1, 0, 0));
    }

    public int Loc(string uniform) => Raylib.GetShaderLocation(Shader, uniform);

    public void Set(int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float); }
    public void Set(int loc, int v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int); }
    public void Set(int loc, Vector2 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec2); }
    public void Set(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3); }
    public void Set(int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4); }
    /// <summary>Sets a matrix given in the engine's row-vector convention.</summary>
    public void Set(int loc, Matrix4x4 m) { if (loc >= 0) Raylib.SetShaderValueMatrix(Shader, loc, Matrix4x4.Transpose(m)); }

    /// <summary>Sets the program's material properties from <paramref name="m"/> (defaults where it has none).</summary>
    public void ApplyProperties(Engine.Material? m)
    {
        for (int i = 0; i < Properties.Length; i++)
        {
            var (id, loc, def, isFloat) = Properties[i];
            if (loc < 0) continue;
            if (isFloat) Set(loc, m != null && m.TryGetFloat(id, out var f) ? f : def.X);
            else Set(loc, m != null && m.TryGetVector(id, out var v) ? v : def);
        }
    }

    public void SetAlbedo(Color c, Texture2D texture)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(c);
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    }

    public static Raylib_cs.Color ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}

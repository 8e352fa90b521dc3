using System.Numerics;
using Raylib_cs;

namespace Drenchfall.Engine.Desktop;

/// <summary>A mesh on the GPU, with its outline hull (same positions, smoothed normals) and vertical extent.</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh Mesh;
    public Raylib_cs.Mesh Hull;
    public bool HasHull;
    public int Version;
    public float MinY, MaxY;
    /// <summary>The mesh's bounding sphere in its own frame (for culling what the camera cannot see).</summary>
    public System.Numerics.Vector3 Center;
    public float Radius;
}

/// <summary>Uploads engine meshes once (again when their data changes) and keeps them by reference.</summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private readonly Dictionary<Engine.Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Engine.Mesh?> models = new(StringComparer.Ordinal);
    private readonly string contentRoot;

    public GpuMeshCache(string contentRoot) => this.contentRoot = contentRoot;

    /// <summary>The renderer's mesh data: its custom mesh, a primitive, or a model file from content (null when there is none).</summary>
    public Engine.Mesh? Resolve(MeshRenderer r)
    {
        var m = r.ResolvedMesh;
        if (m != null || string.IsNullOrEmpty(r.mesh)) return m;
        if (!models.TryGetValue(r.mesh, out m))
        {
            var file = ContentFolder.Resolve(contentRoot, r.mesh, ".obj");
            if (file == null) Log.Warning($"Model '{r.mesh}' of '{r.Name}' was not found in content (expected {r.mesh}.obj); it is not drawn");
            else
            {
                try { m = ObjReader.Read(File.ReadAllText(file), r.mesh + ".obj"); }
                catch (ContentException e) { Log.Error(e.Message); }
            }
            models[r.mesh] = m;
        }
        return m;
    }

    public GpuMesh Get(Engine.Mesh mesh, bool needHull)
    {
        if (!meshes.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh();
            meshes[mesh] = g;
            Upload(mesh, g);
        }
        else if (g.Version != mesh.Version)
        {
            Release(g);
            Upload(mesh, g);
        }
        if (needHull && !g.HasHull)
        {
            g.Hull = Build(mesh, mesh.SmoothedNormals());
            g.HasHull = true;
        }
        return g;
    }

    private static void Upload(Engine.Mesh mesh, GpuMesh g)
    {
        if (mesh.VertexCount > 65535) throw new InvalidOperationException($"Mesh '{mesh.name}' has {mesh.VertexCount} vertices; at most 65535 can be drawn");
        g.Mesh = Build(mesh, mesh.normals);
        g.HasHull = false;
        g.Version = mesh.Version;
        var (min, max) = mesh.Bounds();
        g.MinY = min.Y;
        g.MaxY = max.Y;
        g.Center = (min + max) * 0.5f;
        g.Radius = (max - min).Length() * 0.5f;
    }

    private static Raylib_cs.Mesh Build(Engine.Mesh src, Vector3[] normals)
    {
        var m = new Raylib_cs.Mesh(src.VertexCount, src.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        // A mesh without colours uploads none: raylib then feeds the shaders' vertex colour as white.
        bool colored = src.colors != null;
        if (colored) m.AllocColors();
        var v = m.VerticesAs<Vector3>();
        var n = m.NormalsAs<Vector3>();
        var t = m.TexCoordsAs<Vector2>();
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < src.VertexCount; i++)
        {
            v[i] = src.vertices[i];
            n[i] = normals[i];
            t[i] = src.uv[i];
        }
        if (colored)
        {
            var c = m.ColorsAs<Raylib_cs.Color>();
            for (int i = 0; i < src.VertexCount; i++) c[i] = GpuShader.ToRl(src.colors![i]);
        }
        for (int i = 0; i < src.triangles.Length; i++) idx[i] = (ushort)src.triangles[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static void Release(GpuMesh g)
    {
        Raylib.UnloadMesh(g.Mesh);
        if (g.HasHull) Raylib.UnloadMesh(g.Hull);
        g.HasHull = false;
    }

    public void Dispose()
    {
        foreach (var g in meshes.Values) Release(g);
        meshes.Clear();
    }
}

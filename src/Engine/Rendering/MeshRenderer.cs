namespace Drenchfall.Engine;

/// <summary>
/// Draws a mesh with a material at its object's pose. <see cref="mesh"/> is a primitive name
/// (one of <see cref="PrimitiveMeshes.Names"/>: "Cube", "Sphere", "Cylinder", ... and the cheaper
/// scenery forms "LowSphere", ..., "Disc") or a model resource
/// path. <see cref="sharedMaterial"/> is the material asset, shared with every renderer that uses it;
/// reading <see cref="material"/> gives this renderer its own copy (made on first access, then
/// used in place of the shared one), so changing it changes only this renderer.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public string mesh = "Cube";
    public Material? sharedMaterial;
    /// <summary>Kept for content compatibility; the renderer draws no shadows.</summary>
    public bool castShadows;

    [NonSerializedField] public Mesh? customMesh;
    private Material? ownMaterial;

    /// <summary>This renderer's own material: a copy of the shared one made on first access.</summary>
    public Material material
    {
        get
        {
            if (ownMaterial == null || !ReferenceEquals(ownMaterial, sharedMaterial))
            {
                ownMaterial = sharedMaterial != null ? new Material(sharedMaterial) { name = sharedMaterial.name + " (Instance)" } : new Material("lit", "Default (Instance)");
                sharedMaterial = ownMaterial;
            }
            return ownMaterial;
        }
        set
        {
            ownMaterial = value;
            sharedMaterial = value;
        }
    }

    /// <summary>True once <see cref="material"/> has made this renderer's own copy.</summary>
    public bool HasOwnMaterial => ownMaterial != null && ReferenceEquals(ownMaterial, sharedMaterial);

    private string? modelPath;
    private Mesh? model;

    /// <summary>
    /// The mesh data to draw: the custom mesh, a primitive, or the model at the resource path (loaded
    /// once through the world's resource loader; null when there is none or it is broken, reported once).
    /// </summary>
    public Mesh? ResolvedMesh
    {
        get
        {
            if (customMesh != null) return customMesh;
            var primitive = PrimitiveMeshes.Get(mesh);
            if (primitive != null) return primitive;
            if (!string.Equals(modelPath, mesh, StringComparison.Ordinal))
            {
                modelPath = mesh;
                model = null;
                var loader = SceneObject.World.GetService<ResourceLoader>();
                if (loader != null && !string.IsNullOrEmpty(mesh))
                {
                    try
                    {
                        model = loader.Load<Mesh>(mesh);
                        if (model == null) Log.Warning($"Model '{mesh}' of '{Name}' was not found in content; it is not drawn");
                    }
                    catch (ContentException e) { Log.Error(e.Message); }
                }
            }
            return model;
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Add(World.GetOrAddSystem<RenderRegistry>().MeshRenderers, this);
    protected internal override void OnDisable() => RenderRegistry.Remove(World.GetOrAddSystem<RenderRegistry>().MeshRenderers, this);
}

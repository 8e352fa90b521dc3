namespace Drenchfall.Engine;

/// <summary>
/// The world's list of things to draw: enabled cameras, lights, mesh renderers, outlines, lines,
/// 3D texts and particle sources register themselves here when enabled and leave when disabled, so
/// the drawing backend never walks the object tree. Also holds the world's render settings.
/// </summary>
public sealed class RenderRegistry : IWorldSystem
{
    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    // Sized for a busy level, so pieces switched on in play grow nothing.
    public readonly List<MeshRenderer> MeshRenderers = new(1024);
    public readonly List<Outline> Outlines = new(64);
    public readonly List<LineRenderer> Lines = new(64);
    public readonly List<TextMesh> Texts = new(64);
    public readonly List<IParticleDrawSource> Particles = new(128);

    /// <summary>Ambient light added to every lit surface.</summary>
    public Color AmbientLight = new(0.55f, 0.58f, 0.65f, 1f);
    /// <summary>Scene-wide distance fog used by the lit shaders when <see cref="Fog"/> is on (the camera fog pass is separate).</summary>
    public bool Fog;
    public Color FogColor = new(0.75f, 0.85f, 0.95f, 1f);
    public float FogDensity = 0.01f;

    /// <summary>The registry of the current world, created on first use.</summary>
    public static RenderRegistry Current => GameWorld.Current.GetOrAddSystem<RenderRegistry>();

    internal static void Add<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }

    internal static void Remove<T>(List<T> list, T item) => list.Remove(item);

    /// <summary>The enabled camera tagged "MainCamera" (the first one enabled), or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < Cameras.Count; i++)
                if (Cameras[i].CompareTag("MainCamera")) return Cameras[i];
            return null;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the enabled cameras in drawing order (ascending depth, then enable order).</summary>
    public void GetCamerasInDepthOrder(List<Camera> into)
    {
        into.Clear();
        for (int i = 0; i < Cameras.Count; i++)
        {
            var c = Cameras[i];
            int at = into.Count;
            while (at > 0 && into[at - 1].depth > c.depth) at--;
            into.Insert(at, c);
        }
    }
}

/// <summary>Something that draws particles: the backend draws each live particle as a camera-facing quad, one batch per source.</summary>
public interface IParticleDrawSource
{
    /// <summary>False when the source should not be drawn this frame.</summary>
    bool IsDrawn { get; }
    ReadOnlySpan<Particle> DrawnParticles { get; }
    /// <summary>Material of the particles (its main texture and colour tint), or null for soft round dots.</summary>
    Material? DrawMaterial { get; }
    /// <summary>Layer of the source's object, for camera culling masks.</summary>
    int DrawLayer { get; }
}

/// <summary>World-wide lighting values, a door onto the current world's <see cref="RenderRegistry"/>.</summary>
public static class RenderSettings
{
    public static Color ambientLight { get => RenderRegistry.Current.AmbientLight; set => RenderRegistry.Current.AmbientLight = value; }
    public static bool fog { get => RenderRegistry.Current.Fog; set => RenderRegistry.Current.Fog = value; }
    public static Color fogColor { get => RenderRegistry.Current.FogColor; set => RenderRegistry.Current.FogColor = value; }
    public static float fogDensity { get => RenderRegistry.Current.FogDensity; set => RenderRegistry.Current.FogDensity = value; }
}

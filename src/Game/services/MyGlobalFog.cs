using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Which fog the camera draws; also the fog shader's pass index.</summary>
public enum FogMode { AbsoluteYAndDistance = 0, AbsoluteY = 1, Distance = 2, RelativeYAndDistance = 3 }

/// <summary>
/// Height and distance fog over the camera's picture. After the camera has rendered, one full-screen
/// pass of the fog shader reads the picture and its depth; every frame this component hands the
/// shader the camera geometry it needs (camera position and the camera-to-far-corner vectors) and
/// the fog parameters. Fields are named and defaulted as the level content sets them.
/// </summary>
public sealed class MyGlobalFog : Behaviour, IImageEffect
{
    private static readonly int FrustumCornersId = Material.PropertyToID("_FrustumCornersWS");
    private static readonly int CameraWSId = Material.PropertyToID("_CameraWS");
    private static readonly int StartDistanceId = Material.PropertyToID("_StartDistance");
    private static readonly int YId = Material.PropertyToID("_Y");
    private static readonly int GlobalDensityId = Material.PropertyToID("_GlobalDensity");
    private static readonly int FogColorId = Material.PropertyToID("_FogColor");

    /// <summary>When false the picture is copied through unchanged.</summary>
    public bool bEnableFog = true;
    public FogMode fogMode = FogMode.AbsoluteYAndDistance;

    // The camera's geometry, refreshed from the camera every frame.
    public float CAMERA_NEAR = 0.5f;
    public float CAMERA_FAR = 50f;
    /// <summary>Vertical field of view in degrees.</summary>
    public float CAMERA_FOV = 60f;
    /// <summary>Width ÷ height.</summary>
    public float CAMERA_ASPECT_RATIO = 1.333333f;

    /// <summary>Distance from the camera at which the fog begins.</summary>
    public float startDistance = 200f;
    /// <summary>Fog density (the shader gets a hundredth of it).</summary>
    public float globalDensity = 1f;
    /// <summary>Vertical extent of the height fog.</summary>
    public float heightScale = 100f;
    /// <summary>World height the height fog is measured from.</summary>
    public float height;
    public Color globalFogColor = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>
    /// How far the fog colour leans towards the camera's background (the level's sky colour): 0 uses
    /// <see cref="globalFogColor"/> as it is, 1 the sky colour, between them a mix; the level's colour
    /// theme repaints the sky, so the haze follows the theme.
    /// </summary>
    public float skyBlend;

    /// <summary>The fog shader.</summary>
    public string fogShader = "fog";
    /// <summary>Built from <see cref="fogShader"/> on first use and kept.</summary>
    [NonSerializedField] public Material? fogMaterial;

    [NonSerializedField] private Camera? cam;

    /// <summary>The pass's output colour, as sent to the shader this frame.</summary>
    public Color SentFogColor { get; private set; }

    void IImageEffect.OnRenderImage(RenderImage source, RenderImage destination) => DrawFog(source, destination);

    public void DrawFog(RenderImage source, RenderImage destination)
    {
        if (!bEnableFog)
        {
            Graphics.Blit(source, destination);
            return;
        }
        fogMaterial ??= new Material(fogShader, "MyGlobalFog");

        cam ??= GetComponent<Camera>();
        if (cam != null)
        {
            CAMERA_NEAR = cam.nearClipPlane;
            CAMERA_FAR = cam.farClipPlane;
            CAMERA_FOV = cam.fieldOfView;
            CAMERA_ASPECT_RATIO = cam.aspect;
        }

        var t = Transform;
        FrustumCorners(t.Right, t.Up, t.Forward, CAMERA_NEAR, CAMERA_FAR, CAMERA_FOV, CAMERA_ASPECT_RATIO,
            out var corners, out float scale);

        var p = t.Position;
        var colour = globalFogColor;
        if (skyBlend > 0f && cam != null)
        {
            var sky = cam.backgroundColor;
            float k = Math.Clamp(skyBlend, 0f, 1f);
            colour = new Color(colour.r + (sky.r - colour.r) * k, colour.g + (sky.g - colour.g) * k,
                colour.b + (sky.b - colour.b) * k, colour.a);
        }
        SentFogColor = colour;

        var m = fogMaterial;
        m.SetMatrix(FrustumCornersId, corners);
        m.SetVector(CameraWSId, new Vector4(p, 0f));
        m.SetVector(StartDistanceId, new Vector4(1f / startDistance, scale - startDistance, 0f, 0f));
        m.SetVector(YId, new Vector4(height, 1f / heightScale, 0f, 0f));
        m.SetFloat(GlobalDensityId, globalDensity * 0.01f);
        m.SetColor(FogColorId, colour);

        CustomGraphicsBlit(source, destination, m, (int)fogMode);
    }

    /// <summary>
    /// The camera-to-far-corner vectors as the rows of a matrix (top-left, top-right, bottom-right,
    /// bottom-left; w = 0) and their common length <paramref name="scale"/>, from the camera's axes
    /// and its near plane, far plane, vertical field of view in degrees and aspect ratio.
    /// </summary>
    public static void FrustumCorners(Vector3 right, Vector3 up, Vector3 forward, float near, float far, float fovDegrees,
        float aspect, out Matrix4x4 corners, out float scale)
    {
        float h = MathF.Tan(fovDegrees * 0.5f * MathF.PI / 180f);
        var toRight = right * near * h * aspect;
        var toTop = up * near * h;
        var f = forward * near;

        var topLeft = f - toRight + toTop;
        scale = topLeft.Length() * far / near;

        var tl = Vector3.Normalize(topLeft) * scale;
        var tr = Vector3.Normalize(f + toRight + toTop) * scale;
        var br = Vector3.Normalize(f + toRight - toTop) * scale;
        var bl = Vector3.Normalize(f - toRight - toTop) * scale;
        corners = new Matrix4x4(
            tl.X, tl.Y, tl.Z, 0f,
            tr.X, tr.Y, tr.Z, 0f,
            br.X, br.Y, br.Z, 0f,
            bl.X, bl.Y, bl.Z, 0f);
    }

    /// <summary>Renders <paramref name="source"/> into <paramref name="dest"/> as one full-screen pass of <paramref name="material"/>'s shader.</summary>
    public static void CustomGraphicsBlit(RenderImage source, RenderImage dest, Material material, int passNr)
        => Graphics.Blit(source, dest, material, passNr);
}

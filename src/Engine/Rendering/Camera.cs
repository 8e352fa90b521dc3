using System.Numerics;

namespace Drenchfall.Engine;

public enum CameraClearFlags { SolidColor, Depth, Nothing }

/// <summary>
/// A perspective view of the world. The camera looks along its object's +z with +x to its right and
/// +y up. Screen points are pixels with the origin at the bottom-left of the window, y up; viewport
/// points run 0..1 across the window the same way; the z of a screen or viewport point is the
/// distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    /// <summary>Cameras draw in ascending depth; a later camera draws over an earlier one.</summary>
    public float depth;
    /// <summary>Layers this camera draws (bit n = layer n).</summary>
    public int cullingMask = -1;

    /// <summary>The enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main => GameWorld.CurrentOrNull?.GetSystem<RenderRegistry>()?.MainCamera;

    public int pixelWidth => Math.Max(1, World.ScreenWidth);
    public int pixelHeight => Math.Max(1, World.ScreenHeight);
    public float aspect => (float)pixelWidth / pixelHeight;

    protected internal override void OnEnable() => RenderRegistry.Add(World.GetOrAddSystem<RenderRegistry>().Cameras, this);
    protected internal override void OnDisable() => RenderRegistry.Remove(World.GetOrAddSystem<RenderRegistry>().Cameras, this);

    /// <summary>World to camera space (row vectors: v * M), ignoring the object's scale.</summary>
    public Matrix4x4 worldToCameraMatrix => CameraMath.View(Transform.Position, Transform.Rotation);

    /// <summary>Camera space to clip space as the GPU wants it (depth −1 at the near plane, +1 at the far plane; w = distance).</summary>
    public Matrix4x4 projectionMatrix => CameraMath.Projection(fieldOfView, aspect, nearClipPlane, farClipPlane);

    public Vector3 WorldToViewportPoint(Vector3 world)
        => CameraMath.WorldToViewport(world, Transform.Position, Transform.Rotation, fieldOfView, aspect);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
        => CameraMath.ViewportToWorld(viewport, Transform.Position, Transform.Rotation, fieldOfView, aspect);

    public Vector3 ScreenToWorldPoint(Vector3 screen)
        => ViewportToWorldPoint(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z);
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a screen point (z ignored), pointing away from the camera.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, 0f));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        var far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane + 1f));
        return new Ray(near, far - near);
    }
}

/// <summary>The camera's pure math, shared by <see cref="Camera"/> and the drawing backend.</summary>
public static class CameraMath
{
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
        => Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)));

    /// <summary>
    /// Perspective projection of the engine's camera space (+z forward) to OpenGL clip space, for row
    /// vectors. Keeping +z forward mirrors the picture relative to a right-handed setup, which is exactly
    /// what makes +x appear on the right; front faces therefore wind clockwise in world space.
    /// </summary>
    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathUtil.Deg2Rad * 0.5f);
        float range = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    public static Vector3 WorldToViewport(Vector3 world, Vector3 camPos, Quaternion camRot, float fovDegrees, float aspect)
        => new ViewportProjector(camPos, camRot, fovDegrees, aspect).ToViewport(world);

    public static Vector3 ViewportToWorld(Vector3 viewport, Vector3 camPos, Quaternion camRot, float fovDegrees, float aspect)
    {
        float t = MathF.Tan(fovDegrees * MathUtil.Deg2Rad * 0.5f);
        float z = viewport.Z;
        var local = new Vector3((viewport.X * 2f - 1f) * z * t * aspect, (viewport.Y * 2f - 1f) * z * t, z);
        return camPos + Vector3.Transform(local, Quaternion.Normalize(camRot));
    }
}

/// <summary>
/// One camera's pose and lens with its inverse turn and half-lens tangent worked out once, for
/// projecting many points: gives the same numbers as <see cref="CameraMath.WorldToViewport"/>.
/// </summary>
public readonly struct ViewportProjector
{
    private readonly Vector3 position;
    private readonly Quaternion inverse;
    private readonly float tanHalfFov, aspect;

    public ViewportProjector(Vector3 camPos, Quaternion camRot, float fovDegrees, float aspect)
    {
        position = camPos;
        inverse = Quaternion.Conjugate(Quaternion.Normalize(camRot));
        tanHalfFov = MathF.Tan(fovDegrees * MathUtil.Deg2Rad * 0.5f);
        this.aspect = aspect;
    }

    /// <summary>The point in the viewport (0..1 across and up) and its depth in front of the camera.</summary>
    public Vector3 ToViewport(Vector3 world)
    {
        var local = Vector3.Transform(world - position, inverse);
        float t = tanHalfFov;
        float z = local.Z;
        if (MathF.Abs(z) < 1e-12f) z = 1e-12f;
        float nx = local.X / (z * t * aspect);
        float ny = local.Y / (z * t);
        return new Vector3(nx * 0.5f + 0.5f, ny * 0.5f + 0.5f, local.Z);
    }
}

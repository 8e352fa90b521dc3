using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Main camera follow: keeps its starting height and depth offset from the player, ignores sideways moves.
/// It also fits every window shape: it backs away along the line from the player to itself (the player
/// keeps its place on the screen) until the octopus at either end of the track, the track's full width
/// where it stands, and the stretch of track coming at it all lie inside the window, clear of the
/// bands that the run's display covers at the top and bottom.
/// </summary>
public sealed class CameraMove : Behaviour
{
    public Transform? playerTrans;
    public Vector3 positionOffset;

    /// <summary>Half the width that stays in view where the player stands: the track and its borders, or the octopus at its clamp.</summary>
    public float keepHalfWidth = 5.5f;
    /// <summary>How high the octopus reaches, nozzle included.</summary>
    public float keepHeight = 2.7f;
    /// <summary>How far in front of and behind the player its body reaches.</summary>
    public float keepDepth = 1.1f;
    /// <summary>How far ahead the track stays clear of the display at the top, and how high its pieces stand there.</summary>
    public float aheadDistance = 16f;
    public float aheadHeight = 3f;
    /// <summary>Fractions of the window's height that the run's display covers at the top and the bottom.</summary>
    public float topBand = 0.15f;
    public float bottomBand = 0.16f;

    /// <summary>How much farther than its starting offset the camera stands (1 = as placed).</summary>
    public float FitScale { get; private set; } = 1f;

    private float fitAspect = -1f, fitFov = -1f;
    private float fogStart = float.NaN;
    private Vector3 fitOffset;
    private Quaternion fitRotation;

    protected override void Start()
    {
        if (playerTrans != null) positionOffset = Transform.Position - playerTrans.Position;
    }

    protected override void LateUpdate()
    {
        if (playerTrans == null) return;
        var p = playerTrans.Position;
        Refit();
        Transform.Position = p + positionOffset * FitScale - new Vector3(p.X, 0f, 0f);
    }

    private void Refit()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) { FitScale = 1f; return; }
        float aspect = cam.aspect, fov = cam.fieldOfView;
        var rotation = Transform.Rotation;
        if (aspect == fitAspect && fov == fitFov && positionOffset == fitOffset && rotation == fitRotation) return;
        fitAspect = aspect;
        fitFov = fov;
        fitOffset = positionOffset;
        fitRotation = rotation;
        FitScale = FitScaleFor(positionOffset, rotation, fov, aspect);
        // The haze starts as far beyond the octopus as before: it moves back with the camera.
        var fog = GetComponent<MyGlobalFog>();
        if (fog == null) return;
        if (float.IsNaN(fogStart)) fogStart = fog.startDistance;
        fog.startDistance = fogStart + (FitScale - 1f) * positionOffset.Length();
    }

    /// <summary>The smallest scale of <paramref name="offset"/> (1 or more) at which everything that must be seen is in view.</summary>
    public float FitScaleFor(Vector3 offset, Quaternion rotation, float fov, float aspect)
    {
        if (offset.LengthSquared() < 1e-6f || !(fov > 0f && fov < 180f) || !(aspect > 0f)) return 1f;
        if (Fits(1f, offset, rotation, fov, aspect)) return 1f;
        float lo = 1f, hi = 2f;
        for (int i = 0; i < 8 && !Fits(hi, offset, rotation, fov, aspect); i++) { lo = hi; hi *= 2f; }
        for (int i = 0; i < 24; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (Fits(mid, offset, rotation, fov, aspect)) hi = mid; else lo = mid;
        }
        return hi;
    }

    private bool Fits(float scale, Vector3 offset, Quaternion rotation, float fov, float aspect)
    {
        // The player stands at the origin; the camera does not follow it sideways.
        var cam = offset * scale;
        float top = 1f - topBand;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -keepHalfWidth : keepHalfWidth, (i & 2) == 0 ? 0f : keepHeight, (i & 4) == 0 ? -keepDepth : keepDepth);
            var v = CameraMath.WorldToViewport(corner, cam, rotation, fov, aspect);
            if (v.Z <= 0f || v.X < 0f || v.X > 1f || v.Y < bottomBand || v.Y > top) return false;
        }
        // The far end of the stretch ahead, at the height of its tallest pieces, below the top band.
        var far = CameraMath.WorldToViewport(new Vector3(0f, aheadHeight, aheadDistance), cam, rotation, fov, aspect);
        return far.Z > 0f && far.Y <= top;
    }
}

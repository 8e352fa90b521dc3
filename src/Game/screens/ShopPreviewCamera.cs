using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Frames the shop's preview model for the window's shape: upright it stands in the upper part of the
/// window above the shop's panel, on a wide window in the left part beside it. The camera keeps its
/// turn and moves so that <see cref="target"/> (plus <see cref="aimOffset"/>) lands on the wanted
/// point of the view, at the wanted distance.
/// </summary>
public sealed class ShopPreviewCamera : Behaviour
{
    public Transform? target;
    public Vector3 aimOffset = new(0f, 1.2f, 0f);
    /// <summary>Where the model appears, as a point of the view (0..1 from the bottom-left).</summary>
    public Vector2 uprightPoint = new(0.5f, 0.75f);
    public Vector2 widePoint = new(0.26f, 0.5f);
    public float uprightDistance = 12f;
    public float wideDistance = 7f;
    /// <summary>World width kept in view around the model, so a narrow window backs the camera off.</summary>
    public float fitWidth = 4.2f;

    private Camera? cam;

    protected override void Awake() => cam = GetComponent<Camera>();

    protected override void LateUpdate() => Frame();

    public void Frame()
    {
        if (target == null || cam == null) return;
        bool wide = World.ScreenWidth > World.ScreenHeight;
        var p = wide ? widePoint : uprightPoint;
        float d = wide ? wideDistance : uprightDistance;
        float t = MathF.Tan(cam.fieldOfView * MathUtil.Deg2Rad * 0.5f);
        if (!wide) d = MathF.Max(d, fitWidth / (2f * t * cam.aspect));
        var local = new Vector3((2f * p.X - 1f) * d * t * cam.aspect, (2f * p.Y - 1f) * d * t, d);
        Transform.Position = target.Position + aimOffset - Vector3.Transform(local, Transform.Rotation);
    }
}

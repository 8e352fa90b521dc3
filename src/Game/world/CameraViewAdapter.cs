using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Picks the camera's field of view once, from the screen's width over height.</summary>
public sealed class CameraViewAdapter : Behaviour
{
    public int iPhoneView = 60;
    public int iPadView = 70;
    public int iPhoneXView = 50;

    protected override void Awake()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        cam.fieldOfView = Choose(cam.fieldOfView, (float)Screen.width / Screen.height);
    }

    /// <summary>The field of view for an aspect ratio; the first reference within 0.1 (inclusive) wins.</summary>
    public float Choose(float own, float ratio)
    {
        if (MathF.Abs(ratio - 1.7778f) <= 0.1f + 1e-6f) return iPhoneView;
        if (MathF.Abs(ratio - 1.33f) <= 0.1f + 1e-6f) return iPadView;
        if (MathF.Abs(ratio - 2.165f) <= 0.1f + 1e-6f) return iPhoneXView;
        return own;
    }
}

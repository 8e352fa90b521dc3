using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Turns the shop's preview model slowly about its vertical axis.</summary>
public sealed class ShopPreviewSpin : Behaviour
{
    public float degreesPerSecond = 25f;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        e.Y = (e.Y + degreesPerSecond * Time.unscaledDeltaTime) % 360f;
        Transform.LocalEulerAngles = e;
    }
}

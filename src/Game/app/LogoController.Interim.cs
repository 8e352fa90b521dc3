/*
 * Eases FadeIn's progress through DefaultCurve, which clamps the last frame's overshoot past 1.
 */
namespace Drenchfall.Game;

public sealed partial class LogoController
{
    private static float Curve(float x) => DefaultCurve(x);
}

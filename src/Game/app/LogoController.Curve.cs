using Drenchfall.Engine;

namespace Drenchfall.Game;

public sealed partial class LogoController
{
    /// <summary>Easing of the fade; without one the two-key ease-in-out curve (0,0)–(1,1) with flat tangents.</summary>
    public AnimationCurve? smoothCurve;

    private float Curve(float x) => smoothCurve != null ? smoothCurve.Evaluate(x) : DefaultCurve(x);
}

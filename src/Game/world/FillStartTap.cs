using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// One light haptic tap each time water starts reaching a gate, not one per frame while it fills: a
/// level that arrives after a pause longer than <see cref="Pause"/> (or the first one) is a new start.
/// </summary>
internal struct FillStartTap
{
    /// <summary>Seconds of game time without water after which the next level is a new fill.</summary>
    public const float Pause = 0.25f;

    private float lastLevelTime;
    private bool filling;

    public void OnLevel()
    {
        float now = Time.time;
        if (!filling || now - lastLevelTime > Pause) WaterGameLinks.HapticLight();
        filling = true;
        lastLevelTime = now;
    }
}

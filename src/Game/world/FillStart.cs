using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Tells a start of filling from the levels that follow it, so a tap or a sound marks each time water
/// starts reaching a target and not every frame it fills: a level that arrives after a pause longer
/// than <see cref="Pause"/> (or the first one) is a new start.
/// </summary>
internal struct FillStart
{
    /// <summary>Seconds of game time without water after which the next level is a new fill.</summary>
    public const float Pause = 0.25f;

    private float lastLevelTime;
    private bool filling;

    /// <summary>Notes a level arriving now; true when it starts a new fill.</summary>
    public bool Next()
    {
        float now = Time.time;
        bool starts = !filling || now - lastLevelTime > Pause;
        filling = true;
        lastLevelTime = now;
        return starts;
    }
}

using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Base of everything the water stream fills: gauges, wheels and reward bubbles. The stream calls
/// <see cref="UpdateWater"/> with a fill rate whenever its particles strike the object (tagged
/// "WaterPointer"); each kind decides what the water does.
/// </summary>
public class BaseWaterPointer : Behaviour
{
    /// <summary>Capacity of the target: 1 + 0.2 per three levels. Kept for content; every threshold is 1.</summary>
    public float maxWaterValue = 1f;

    /// <summary>Receives water at <paramref name="speed"/> level units per second of frame time.</summary>
    public virtual void UpdateWater(float speed) { }

    protected override void Awake()
    {
        maxWaterValue = 1f + 0.2f * (WaterGameLinks.GameLevel() / 3);
    }
}

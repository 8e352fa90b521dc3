using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Continuous gauge: its level (−0.5..1, starting at −0.4) goes up the hierarchy as "MachineUpdate"
/// on every fill call until it is full; the gate above follows it. The last message carries 1.
/// </summary>
public sealed class WaterPointerScript2 : BaseWaterPointer
{
    public float waterValue;
    public bool isMachineStated;
    private readonly ReusableFloatBox levelBox = new();
    public Liquid? liquid;
    private FillStart fill;

    protected override void Start()
    {
        waterValue = -0.4f;
        liquid?.SetHeight(-0.4f);
    }

    public override void UpdateWater(float speed)
    {
        if (isMachineStated) return;
        if (fill.Next()) GameSounds.GaugeFill(waterValue);
        waterValue = Math.Clamp(waterValue + Time.deltaTime * speed, -0.5f, 1f);
        SendMessageUpwards("MachineUpdate", levelBox.With(waterValue));
        if (waterValue >= 1f) isMachineStated = true;
        liquid?.SetHeight(waterValue);
    }
}

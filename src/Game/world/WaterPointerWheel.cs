using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Wheel: spins −360° per second of water about its own z axis (also once full), and sends its level
/// (0..1) up the hierarchy as "MachineUpdate" until it is full.
/// </summary>
public sealed class WaterPointerWheel : BaseWaterPointer
{
    public float waterValue;
    public bool isMachineStated;
    private readonly ReusableFloatBox levelBox = new();
    public Transform? wheelTrans;
    private FillStart fill;

    public override void UpdateWater(float speed)
    {
        float dt = Time.deltaTime;
        if (wheelTrans != null) wheelTrans.Rotation = wheelTrans.Rotation * MathUtil.FromEuler(0f, 0f, dt * -360f);
        if (isMachineStated) return;
        if (fill.Next()) GameSounds.GaugeFill(waterValue);
        waterValue = Math.Clamp(waterValue + dt * speed, 0f, 1f);
        SendMessageUpwards("MachineUpdate", levelBox.With(waterValue));
        if (waterValue >= 1f) isMachineStated = true;
    }
}

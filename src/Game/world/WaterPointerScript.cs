using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Trigger gauge: fills from −0.4 and, the first time its level reaches 1, sends "MachineStart" up
/// the hierarchy to the door above it. Full is final.
/// </summary>
public sealed class WaterPointerScript : BaseWaterPointer
{
    public float waterValue;
    public bool isMachineStated;
    public Liquid? liquid;
    private FillStart fill;

    protected override void Start()
    {
        waterValue = -0.4f;
        if (liquid == null) liquid = GetComponentInChildren<Liquid>(true);
        liquid?.SetHeight(-0.4f);
    }

    public override void UpdateWater(float speed)
    {
        if (isMachineStated) return;
        if (fill.Next()) GameSounds.GaugeFill(waterValue);
        waterValue += Time.deltaTime * speed;
        if (waterValue >= 1f)
        {
            SendMessageUpwards("MachineStart", BoxedOne);
            isMachineStated = true;
        }
        liquid?.SetHeight(waterValue);
    }

    private static readonly object BoxedOne = 1;
}

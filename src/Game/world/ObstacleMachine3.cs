using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Gate that follows its gauge: the door tips forward by level × 90° about x and the water box sinks
/// by the level (clamped 0..1); the outline turns green with the first
/// water. A full gauge poses it fully open once, however large the last fill step was; one light
/// haptic tap marks each start of filling.
/// </summary>
public sealed class ObstacleMachine3 : Behaviour
{
    public Transform? doorTrans;
    public Transform? waterBoxTrans;
    public Outline? outline;
    public Color yellowColor = Color.White;
    public Color greenColor = Color.White;
    public Vector3 waterBoxOrigin;
    public bool isRunning;
    public float mValue;

    private bool posedFull;
    private FillStart fill;

    protected override void Start()
    {
        if (outline != null) outline.outlineColor = yellowColor;
        if (waterBoxTrans != null) waterBoxOrigin = waterBoxTrans.LocalPosition;
    }

    public void MachineUpdate(float value)
    {
        isRunning = true;
        mValue = Math.Clamp(value, 0f, 1f);
        if (outline != null) outline.outlineColor = greenColor;
        if (!posedFull && fill.Next()) WaterGameLinks.HapticLight();
    }

    protected override void Update()
    {
        if (!isRunning || posedFull) return;
        if (doorTrans != null) doorTrans.LocalEulerAngles = new Vector3(mValue * -90f, 0f, 0f);
        if (waterBoxTrans != null) waterBoxTrans.LocalPosition = waterBoxOrigin + new Vector3(0f, -1f, 0f) * mValue;
        posedFull = mValue >= 1f;
        if (posedFull) { GameSounds.DoorOpen(); DoorFeedback.OpenBelow(this); }
    }
}

using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Two-leaf gate that follows its gauge or wheel: the leaves part by 2.75 × level each (to +x and
/// −x of their start places); a full gauge poses them fully open once, however large the last fill
/// step was. One light haptic tap marks each start of filling.
/// </summary>
public sealed class ObstacleMachine5_1 : Behaviour
{
    public Transform? doorTrans;
    public Transform? doorTrans2;
    public Vector3 originLocalPos1;
    public Vector3 originLocalPos2;
    public bool isRunning;
    public float mValue;

    private bool posedFull;
    private FillStart fill;

    protected override void Start()
    {
        if (doorTrans != null) originLocalPos1 = doorTrans.LocalPosition;
        if (doorTrans2 != null) originLocalPos2 = doorTrans2.LocalPosition;
    }

    public void MachineUpdate(float value)
    {
        isRunning = true;
        mValue = Math.Clamp(value, 0f, 1f);
        if (!posedFull && fill.Next()) WaterGameLinks.HapticLight();
    }

    protected override void Update()
    {
        if (!isRunning || posedFull) return;
        if (doorTrans != null) doorTrans.LocalPosition = originLocalPos1 + new Vector3(1f, 0f, 0f) * 2.75f * mValue;
        if (doorTrans2 != null) doorTrans2.LocalPosition = originLocalPos2 + new Vector3(-1f, 0f, 0f) * 2.75f * mValue;
        posedFull = mValue >= 1f;
        if (posedFull) { GameSounds.DoorOpen(); DoorFeedback.OpenBelow(this); }
    }
}

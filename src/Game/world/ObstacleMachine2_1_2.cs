using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Trigger door that sinks 2 units in 0.4 s on the first "MachineStart".</summary>
public sealed class ObstacleMachine2_1_2 : Behaviour
{
    public Transform? doorTrans;
    public bool isStartMachine;

    private System.Collections.IEnumerator? readySlide;

    // Made now: the opening frame makes no routine body.
    protected override void Start() => readySlide = ObstacleMachine2.DoorSlide(doorTrans, -1f);

    public void MachineStart()
    {
        if (isStartMachine) return;
        isStartMachine = true;
        WaterGameLinks.HapticLight();
        GameSounds.DoorOpen();
        DoorFeedback.OpenBelow(this);
        var body = readySlide ?? ObstacleMachine2.DoorSlide(doorTrans, -1f);
        readySlide = null;
        StartRoutine(body);
    }
}

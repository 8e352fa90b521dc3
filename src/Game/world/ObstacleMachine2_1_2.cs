using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Trigger door that sinks 2 units in 0.4 s on the first "MachineStart".</summary>
public sealed class ObstacleMachine2_1_2 : Behaviour
{
    public Transform? doorTrans;
    public bool isStartMachine;

    public void MachineStart()
    {
        if (isStartMachine) return;
        isStartMachine = true;
        WaterGameLinks.HapticLight();
        GameSounds.DoorOpen();
        DoorFeedback.OpenBelow(this);
        StartRoutine(ObstacleMachine2.DoorSlide(doorTrans, -1f));
    }
}

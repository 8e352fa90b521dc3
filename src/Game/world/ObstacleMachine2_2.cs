using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Two-leaf sliding door: yellow outline while waiting; on the first "MachineStart" it turns green
/// and the leaves slide apart, <see cref="doorTrans"/> 2.75 units to +x and <see cref="doorTrans2"/> to −x, in 0.4 s.
/// </summary>
public sealed class ObstacleMachine2_2 : Behaviour
{
    public Transform? doorTrans;
    public Transform? doorTrans2;
    public Outline? outline;
    public Color yellowColor = Color.White;
    public Color greenColor = Color.White;
    public bool isStartMachine;

    protected override void Start()
    {
        if (outline != null) outline.outlineColor = yellowColor;
    }

    public void MachineStart()
    {
        if (isStartMachine) return;
        if (outline != null) outline.outlineColor = greenColor;
        isStartMachine = true;
        doorTrans?.TweenMoveX(2.75f, 0.4f).SetRelative();
        doorTrans2?.TweenMoveX(-2.75f, 0.4f).SetRelative();
        WaterGameLinks.HapticLight();
        GameSounds.DoorOpen();
        DoorFeedback.OpenBelow(this);
    }
}

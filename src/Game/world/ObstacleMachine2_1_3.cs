using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Trigger door that shrinks flat (local scale y to 0 in 0.4 s) on the first "MachineStart". Once
/// flat it is switched off: a mesh of zero height has no usable normals and would draw as a dark band
/// across the track.
/// </summary>
public sealed class ObstacleMachine2_1_3 : Behaviour
{
    public Transform? doorTrans;
    public bool isStartMachine;

    public void MachineStart()
    {
        if (isStartMachine) return;
        isStartMachine = true;
        if (doorTrans != null)
        {
            var s = doorTrans.LocalScale;
            var door = doorTrans;
            doorTrans.TweenScale(new System.Numerics.Vector3(s.X, 0f, s.Z), 0.4f).OnComplete(() => door.SceneObject.SetActive(false));
        }
        WaterGameLinks.HapticLight();
        GameSounds.DoorOpen();
        DoorFeedback.OpenBelow(this);
    }
}

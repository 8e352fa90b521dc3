using System.Collections;
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Trigger door that rises: yellow outline while waiting; on the first "MachineStart" from its gauge
/// the outline turns green and the door rises 2 units in 0.4 s of frame time. It never closes.
/// </summary>
public sealed class ObstacleMachine2 : Behaviour
{
    public Transform? doorTrans;
    public Outline? outline;
    public Color yellowColor = new(0, 0, 0, 0);
    public Color greenColor = new(0, 0, 0, 0);
    public bool isStartMachine;

    protected override void Start()
    {
        if (outline != null) outline.outlineColor = yellowColor;
        readySlide = DoorSlide(doorTrans, 1f); // made now: the opening frame makes no routine body
    }

    private IEnumerator? readySlide;

    public void MachineStart()
    {
        if (isStartMachine) return;
        if (outline != null) outline.outlineColor = greenColor;
        isStartMachine = true;
        WaterGameLinks.HapticLight();
        GameSounds.DoorOpen();
        DoorFeedback.OpenBelow(this);
        var body = readySlide ?? DoorSlide(doorTrans, 1f);
        readySlide = null;
        StartRoutine(body);
    }

    /// <summary>Moves the door 2 units up (direction 1) or down (−1) over 0.4 s, starting this frame.</summary>
    internal static IEnumerator DoorSlide(Transform? door, float direction)
    {
        float remaining = 0.4f;
        do
        {
            float dt = Time.deltaTime;
            if (door != null) door.Position += new Vector3(0f, direction * 2f * dt / 0.4f, 0f);
            remaining -= dt;
            yield return null;
        }
        while (remaining > 0f);
    }
}

using System.Collections;
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// A vehicle that fires its beam while a finger is down: the touch starts the beam, each move of the
/// finger turns the emitter 2° its way, lifting the finger ends the beam (the routine notices it on
/// its next step).
/// </summary>
public sealed class PlayerCarScript : Behaviour
{
    public Transform? startBeamTrans;
    public UltimateSkillScript? ultimateSkillScript;
    public bool isTouchedDown;
    [NonSerializedField] public Routine? startBeamSkillCoro;

    private bool subscribed;

    protected override void Start()
    {
        GlobalTouchManager.TouchDownEvent += TouchDown;
        GlobalTouchManager.TouchUpEvent += TouchUp;
        GlobalTouchManager.TouchMoveEvent += TouchMove;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        GlobalTouchManager.TouchDownEvent -= TouchDown;
        GlobalTouchManager.TouchUpEvent -= TouchUp;
        GlobalTouchManager.TouchMoveEvent -= TouchMove;
        subscribed = false;
    }

    public void TouchDown()
    {
        isTouchedDown = true;
        StartUltimateLaser();
    }

    public void TouchUp() => isTouchedDown = false;

    public void TouchMove(Vector3 moveDelta)
    {
        if (startBeamTrans == null) return;
        startBeamTrans.EulerAngles += new Vector3(moveDelta.Y * 2f, -moveDelta.X * 2f, 0f);
    }

    public void StartUltimateLaser()
    {
        if (!IsActiveAndEnabled) return; // routines run only on a live, active vehicle
        if (startBeamSkillCoro != null)
        {
            StopRoutine(startBeamSkillCoro.Value);
            ultimateSkillScript?.StopBeam();
        }
        startBeamSkillCoro = StartRoutine(StartBeamSkill());
        HapticBridge.Vibrate(ImpactFeedback.Light);
    }

    public IEnumerator StartBeamSkill()
    {
        ultimateSkillScript ??= GetComponent<UltimateSkillScript>()
            ?? throw new ContentException(SceneObject.Name, nameof(ultimateSkillScript), "the vehicle carries no UltimateSkillScript");
        ultimateSkillScript.StartBeam();
        while (true)
        {
            if (!isTouchedDown)
            {
                ultimateSkillScript.StopBeam();
                yield break;
            }
            yield return null;
            if (startBeamTrans != null) ultimateSkillScript.KeepBeaming(startBeamTrans, startBeamTrans.Forward);
        }
    }
}

using System.Collections;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// The emitter: once started it throws one loose body per frame from <see cref="emitterTrans"/> for
/// 2 s of frame time, each a random pick of <see cref="emitterGos"/> with a random push forwards.
/// Water and contact do not stop it.
/// </summary>
public sealed class ObstacleMachine4 : BaseObstacleMove
{
    public Transform? emitterTrans;
    public SceneObject[] emitterGos = Array.Empty<SceneObject>();
    public int speedFactor = 1;
    public bool isStarted;

    public override void StartAction()
    {
        if (isStarted) return;
        isStarted = true;
        StartRoutine(Emitting());
    }

    public override void StopAction() { }

    private IEnumerator Emitting()
    {
        float remaining = 2f;
        do
        {
            EmitOne();
            remaining -= Time.deltaTime;
            yield return null;
        }
        while (remaining > 0f);
    }

    private void EmitOne()
    {
        if (emitterGos.Length == 0 || emitterTrans == null) return;
        var template = emitterGos[Rand.Range(0, emitterGos.Length)];
        var copy = SceneObject.Instantiate(template, Transform);
        copy.Transform.Position = emitterTrans.Position + Rand.InsideUnitSphere() + emitterTrans.Forward * Rand.Range(0f, 1f);
        var body = copy.GetComponent<Rigidbody>();
        copy.SetActive(true);
        body?.AddForce(emitterTrans.Forward * Rand.Range(4f, 10f) * speedFactor);
    }
}

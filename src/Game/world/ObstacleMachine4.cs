using System.Collections;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// The emitter: once started it throws one loose body per frame from <see cref="emitterTrans"/> for
/// 2 s of frame time, each a random pick of <see cref="emitterGos"/> with a random push forwards.
/// Water and contact do not stop it. The copies for one burst are made inactive when the level
/// loads, so a burst in play only places and wakes them (more are made if the frames run short).
/// </summary>
public sealed class ObstacleMachine4 : BaseObstacleMove
{
    public Transform? emitterTrans;
    public SceneObject[] emitterGos = Array.Empty<SceneObject>();
    public int speedFactor = 1;
    public bool isStarted;

    /// <summary>Copies made ready per template: a burst at 60 frames per second, with a few to spare.</summary>
    public const int StockPerTemplate = 124;

    private List<SceneObject>[] stock = Array.Empty<List<SceneObject>>();

    protected override void Start()
    {
        stock = new List<SceneObject>[emitterGos.Length];
        for (int i = 0; i < emitterGos.Length; i++)
        {
            var list = stock[i] = new List<SceneObject>(StockPerTemplate);
            var template = emitterGos[i];
            if (template == null) continue;
            bool wasActive = template.ActiveSelf;
            template.SetActive(false); // the copies are made asleep
            for (int n = 0; n < StockPerTemplate; n++)
            {
                var copy = SceneObject.Instantiate(template, Transform);
                Physics.Prebuild(copy); // its body and shapes are made now, not when it is thrown
                list.Add(copy);
            }
            template.SetActive(wasActive);
        }
    }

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
        int pick = Rand.Range(0, emitterGos.Length);
        var copy = Take(pick);
        copy.Transform.Position = emitterTrans.Position + Rand.InsideUnitSphere() + emitterTrans.Forward * Rand.Range(0f, 1f);
        var body = copy.GetComponent<Rigidbody>();
        copy.SetActive(true);
        body?.AddForce(emitterTrans.Forward * Rand.Range(4f, 10f) * speedFactor);
    }

    /// <summary>A ready copy of template <paramref name="pick"/>, or a new one when the stock is used up.</summary>
    private SceneObject Take(int pick)
    {
        if (pick < stock.Length)
        {
            var list = stock[pick];
            if (list.Count > 0)
            {
                var ready = list[^1];
                list.RemoveAt(list.Count - 1);
                return ready;
            }
        }
        var copy = SceneObject.Instantiate(emitterGos[pick], Transform);
        copy.SetActive(false);
        return copy;
    }
}

using System.Collections;
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// A one-shot burst of coins (type 0) or diamonds that spring out and fly to their counter, then the
/// burst removes itself. A burst that is itself a pooled copy (the win screen's) takes its coins from a
/// pool made when it is woken at load and gives them and itself back when the flight ends, so showing it
/// allocates nothing; a burst made on the spot makes and destroys its coins.
/// </summary>
public sealed class CollectEffectScript : Behaviour
{
    public int coinCount = 10;
    public SceneObject? coinTemplate;
    public Transform? endPointTrans;
    public SceneObject? diamondTemplate;
    public Transform? endPointTrans2;
    [NonSerializedField] public List<SceneObject> coinGoList = new();
    public bool isRuning;

    private static readonly WaitForSeconds FlightTime = new(1f);
    private TemplatePool? coinPool, diamondPool;

    protected override void Awake()
    {
        if (GetComponent<PooledInstance>() == null) return;
        if (coinTemplate != null) coinPool = TemplatePool.Shared(coinTemplate, coinCount);
        if (diamondTemplate != null) diamondPool = TemplatePool.Shared(diamondTemplate, coinCount);
        readyBurst = Burst(); // the pooled copy's first burst makes no routine body
        Transform.ReserveChildren(Transform.ChildCount + coinCount); // the coins fly from under it
        if (coinGoList.Capacity < coinCount) coinGoList.Capacity = coinCount;
    }

    public void ClickCollectEffect() => StartCollectEffect(0, null);

    public void StartCollectEffect(int type, Action? collectedCallback)
    {
        // A pooled burst switched off mid-flight (its screen closed) still holds the coins it took.
        if (isRuning && (flight is not { IsRunning: true })) GiveCoinsBack();
        if (isRuning) return;
        burstType = type;
        burstCallback = collectedCallback;
        var body = readyBurst ?? Burst();
        readyBurst = null;
        flight = StartRoutine(body);
    }

    private IEnumerator? readyBurst;
    private int burstType;
    private Action? burstCallback;

    private Routine? flight;

    private void GiveCoinsBack()
    {
        for (int i = 0; i < coinGoList.Count; i++)
        {
            TemplatePool.Release(coinGoList[i]);
        }
        coinGoList.Clear();
        isRuning = false;
    }

    /// <summary>The burst of <see cref="burstType"/>, calling <see cref="burstCallback"/> at its end (both read when it starts).</summary>
    private IEnumerator Burst()
    {
        int type = burstType;
        var callback = burstCallback;
        burstCallback = null;
        isRuning = true;
        GameSounds.CoinBurst();
        coinGoList.Clear();
        var template = type == 0 ? coinTemplate : diamondTemplate;
        var pool = type == 0 ? coinPool : diamondPool;
        var end = type == 0 ? endPointTrans : endPointTrans2;
        if (template != null)
            for (int i = 0; i < coinCount; i++)
            {
                SceneObject copy;
                if (pool != null)
                {
                    // Placed as a fresh copy would be: the template's own pose under this burst.
                    copy = pool.Take(Vector3.Zero, Transform);
                    var local = template.Transform;
                    copy.Transform.SetLocalPositionAndRotation(local.LocalPosition, local.LocalRotation);
                }
                else
                {
                    copy = SceneObject.Instantiate(template, Transform);
                    copy.SetActive(true);
                }
                coinGoList.Add(copy);
            }
        for (int i = 0; i < coinGoList.Count; i++)
        {
            var t = coinGoList[i].Transform;
            var dir = new Vector3(Rand.Range(-1f, 1f), Rand.Range(-1f, 1f), 0f);
            dir = dir.LengthSquared() > 0f ? Vector3.Normalize(dir) : Vector3.Zero;
            t.TweenMove(dir * 200f, 0.3f).SetRelative();
            if (end != null) t.TweenMove(end.Position, 0.5f).SetDelay(0.4f);
        }
        yield return FlightTime;
        for (int i = 0; i < coinGoList.Count; i++)
        {
            if (pool != null) pool.Return(coinGoList[i]);
            else coinGoList[i].SetActive(false);
        }
        yield return null;
        if (pool == null) for (int i = 0; i < coinGoList.Count; i++) Destroy(coinGoList[i]);
        coinGoList.Clear();
        isRuning = false;
        callback?.Invoke();
        TemplatePool.Release(SceneObject);
    }
}

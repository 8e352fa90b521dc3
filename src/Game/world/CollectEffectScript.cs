using System.Collections;
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// A one-shot burst of coins (type 0) or diamonds that spring out and fly to their counter, then the
/// burst removes itself.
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

    public void ClickCollectEffect() => StartCollectEffect(0, null);

    public void StartCollectEffect(int type, Action? collectedCallback)
    {
        if (isRuning) return;
        StartRoutine(Burst(type, collectedCallback));
    }

    private IEnumerator Burst(int type, Action? callback)
    {
        isRuning = true;
        GameSounds.CoinBurst();
        coinGoList = new List<SceneObject>();
        var template = type == 0 ? coinTemplate : diamondTemplate;
        var end = type == 0 ? endPointTrans : endPointTrans2;
        if (template != null)
            for (int i = 0; i < coinCount; i++)
            {
                var copy = SceneObject.Instantiate(template, Transform);
                copy.SetActive(true);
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
        yield return new WaitForSeconds(1f);
        for (int i = 0; i < coinGoList.Count; i++) coinGoList[i].SetActive(false);
        yield return null;
        for (int i = 0; i < coinGoList.Count; i++) Destroy(coinGoList[i]);
        isRuning = false;
        callback?.Invoke();
        Destroy(SceneObject);
    }
}

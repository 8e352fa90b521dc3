using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// A reward bubble of the bonus level (tag "WaterPointer"). Water drains it at 2 units per second of
/// contact, whatever the upgrades; when <see cref="value"/> reaches 0 it pops: the bubble vanishes,
/// bursts with a water explosion, a sound and a light tap, releases <see cref="goldCount"/> coins on
/// consecutive frames (the first in the frame of the pop), then adds its coins to the tally of
/// "BonusCanvas" in the next frame and is removed. Coins come from a pool of the coin template.
/// </summary>
public sealed class RewardBubbleScript : BaseWaterPointer
{
    public const string BonusCanvasName = "BonusCanvas";

    public float value = 1f;
    public Transform? goldMoney;
    public int goldCount;
    public MyAudioHelper? myAudioHelper;
    public VfxHelper? vfxHelper;
    public bool exploded;
    /// <summary>Coin copies made ahead for the shared pool (the most that may fly at once).</summary>
    public int coinCopies = 40;

    private TemplatePool? coins;
    private readonly List<MeshRenderer> renderers = new(8);
    private int released = -1; // coins released so far once the bubble has popped; -1 while intact

    /// <summary>Bubbles hold no capacity of their own: the fill rule is <see cref="value"/> alone.</summary>
    protected override void Awake()
    {
        if (goldMoney != null) coins = TemplatePool.Shared(goldMoney.SceneObject, coinCopies);
    }

    public override void UpdateWater(float speed)
    {
        value -= 2f * Time.deltaTime;
        if (value > 0f || exploded) return;
        exploded = true;
        Pop();
    }

    /// <summary>The first frame of the pop (the timed steps that follow run in <see cref="Update"/>).</summary>
    private void Pop()
    {
        // The bubble vanishes, its shine and prize with it; its object and collider stay until the coins are out.
        SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        for (int i = 0; i < renderers.Count; i++) renderers[i].Enabled = false;
        renderers.Clear();
        vfxHelper?.PlayWaterExplosion(Transform.Position, Transform.Parent?.Parent);
        myAudioHelper?.PlayBubbleAudio();
        HapticBridge.Vibrate(ImpactFeedback.Light);
        released = 0;
        Step();
    }

    protected override void Update()
    {
        if (released >= 0) Step();
    }

    /// <summary>One frame of the pop: the next coin, or, once all are out, the tally and the end of the bubble.</summary>
    private void Step()
    {
        if (released < goldCount)
        {
            ReleaseCoin();
            released++;
            return;
        }
        released = -1;
        var canvas = SceneObject.Find(BonusCanvasName)?.GetComponent<BonusCanvasScript>();
        if (canvas != null) canvas.AddMoney(goldCount);
        else Log.Warning($"Reward bubble '{Name}': no \"{BonusCanvasName}\" in the scene, its {goldCount} coins count for nothing");
        Destroy(SceneObject);
    }

    private void ReleaseCoin()
    {
        if (goldMoney == null) return;
        coins ??= TemplatePool.Shared(goldMoney.SceneObject, coinCopies);
        coins.Take(Transform.Position, goldMoney.LocalRotation);
    }
}

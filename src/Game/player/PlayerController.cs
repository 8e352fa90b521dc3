using System.Collections;
using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// The player ("Player"): dresses the character in the selected skin and equipment, starts and stops
/// it, and ends the run on contact — a red obstacle starts the death routine, the end line the
/// end-line routine. The character itself stays in place; the level slides towards it.
/// Only the player's own collider ends the run: the stream's trigger wall, a child of the body,
/// reports its contacts here too and must not reach the end line early. A run ends once: a dead
/// player ignores the end line, and past the end line nothing is lethal.
/// </summary>
public sealed class PlayerController : Behaviour
{
    public const string TAG_RED_OBSTACLE = "RedObstacle";
    public const string TAG_END_LINE = "EndLine";

    public MainGameController? mainGameController;
    public VfxHelper? vfxHelper;
    public Rigidbody? mRb;
    public Transform? mTrans;
    public SceneObject? octuposModel;
    public SceneObject? waterHead;
    public Animator? octuposAnimator;
    public SceneObject? octopusBody;
    public SceneObject? octopusFoot;
    [NonSerializedField] public SceneObject? equipGo;
    public bool isSprayingWater;
    public bool isPlayerDead;
    /// <summary>Whether the end line was crossed (the end-line routine runs or has run).</summary>
    [NonSerializedField] public bool isFinished;
    public LevelMove? levelMove;

    private readonly List<MeshRenderer> renderers = new();
    private ScreenFlash? flash;
    private SceneObject? crashPiece;
    // The blob shadow under the octopus: it goes with the octopus when the death hides it.
    private SceneObject? shadow;

    protected override void Start()
    {
        mRb = GetComponent<Rigidbody>();
        mTrans = Transform;
        flash = ScreenFlash.Make();
        shadow = Transform.Find("Shadow")?.SceneObject;
        // The run's two endings are made now: the frame that ends the run makes no routine body.
        readyEndLine = EndLineRoutine();
        readyDeath = DeathRoutine();
        // Waiting on the home screen: the character idles.
        if (octuposAnimator != null && octuposAnimator.Enabled) octuposAnimator.SetTrigger("Idle");
    }

    protected override void OnEnable()
    {
        InitSkin();
        if (octopusBody != null) ChangeModelEquip(octopusBody.Transform);
    }

    public void InitSkin()
    {
        if (octopusBody == null && octopusFoot == null) return;
        var mat = Resources.Load<Material>(MyGameData.GetSkinMatRes());
        if (mat == null) return;
        Paint(octopusBody, mat, subtree: false);
        Paint(octopusFoot, mat, subtree: true);
    }

    private void Paint(SceneObject? part, Material mat, bool subtree)
    {
        if (part == null) return;
        if (subtree) part.GetComponentsInChildren(renderers, includeInactive: true);
        else part.GetComponents(renderers);
        for (int i = 0; i < renderers.Count; i++) renderers[i].sharedMaterial = mat;
        renderers.Clear();
    }

    public void ChangeModelEquip(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (equipGo != null) Destroy(equipGo);
        equipGo = null;
        equipGo = InstantiateSelectedEquip(parent);
    }

    /// <summary>A copy of the selected equipment's model under <paramref name="parent"/>, in the pose its template gives it
    /// there; none when the model is missing.</summary>
    public static SceneObject? InstantiateSelectedEquip(Transform parent)
    {
        var template = Resources.Load<SceneObject>(MyGameData.GetEquipModleRes());
        if (template == null) return null;
        var go = SceneObject.Instantiate(template);
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    public void StartMoving()
    {
        if (octuposAnimator != null)
        {
            octuposAnimator.Enabled = true;
            octuposAnimator.SetTrigger("Run");
        }
        // The tank on this object refills from the upgrades and starts listening to the finger.
        SendMessage("InitVolumeAndPower");
        SendMessage("StartRun");
    }

    public void StopMoving()
    {
        if (mRb != null) mRb.Velocity = Vector3.Zero;
        var col = GetComponent<Collider>();
        if (col != null) col.enabled = false;
        if (octuposAnimator != null) octuposAnimator.Enabled = false;
        levelMove?.stopMove();
    }

    public void SetSprayingWater(bool isSpraying) => isSprayingWater = isSpraying;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isPlayerDead || isFinished || !collision.Collider.CompareTag(TAG_RED_OBSTACLE)) return;
        if (!IsOwn(collision.ThisCollider)) return;
        isPlayerDead = true;
        crashPiece = HitFlash.PieceOf(collision.Collider.SceneObject);
        HitFlash.On(collision.Collider.SceneObject); // the player sees what hit it
        StartRoutine(Take(ref readyDeath) ?? DeathRoutine());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isPlayerDead || isFinished || !other.CompareTag(TAG_END_LINE)) return;
        if (!IsOwn(Physics.reportingCollider)) return;
        other.SceneObject.Tag = "Untagged";
        isFinished = true;
        // The gate's banner flies up and away as the octopus runs through: seen from the camera behind,
        // it would otherwise sweep down across the octopus and pass the lens as a wide yellow band.
        var banner = other.Transform.Find("Banner");
        if (banner != null)
        {
            banner.TweenLocalMoveY(BannerFlyHeight, 0.9f).SetEase(Ease.OutQuad);
            banner.TweenScale(Vector3.Zero, 0.9f).SetEase(Ease.OutQuad); // shrinking as it goes, gone before the win screen
        }
        GameSounds.EndLine();
        mainGameController?.ReachEndLine();
        StartRoutine(Take(ref readyEndLine) ?? EndLineRoutine());
    }

    /// <summary>Whether a contact came through a collider on the player's own object (not a child's).</summary>
    private bool IsOwn(Collider? mine) => mine == null || ReferenceEquals(mine.SceneObject, SceneObject);

    private IEnumerator? readyEndLine, readyDeath;
    private const float BannerFlyHeight = 12f;
    private static readonly WaitForSeconds Wait02 = new(0.2f), Wait05 = new(0.5f), Wait1 = new(1f);

    /// <summary>A routine body made ahead, once: the next start makes a fresh one.</summary>
    private static IEnumerator? Take(ref IEnumerator? ready)
    {
        var body = ready;
        ready = null;
        return body;
    }

    private IEnumerator DeathRoutine()
    {
        SendMessage("StopSprayWater");
        GameSounds.Death();
        DestroyWaterTank();
        StopMoving();
        var cam = Camera.main;
        if (cam != null)
        {
            // The camera turns to what hit the octopus and frames it where the lose card leaves room.
            var follow = cam.GetComponent<CameraMove>();
            if (follow != null && follow.Enabled)
            {
                follow.FrameCrash(crashPiece, LoseStage(), 0.16f, 0.35f);
            }
            else cam.Transform.TweenShakePosition(0.35f, 0.16f, 12, 90, true);
        }
        flash?.Flash(new Color(1f, 1f, 1f, 0.8f), 0.4f);
        HapticBridge.Vibrate(ImpactFeedback.Heavy);
        yield return Wait02;
        vfxHelper?.PlayWaterExplosion(Transform.Position, null);
        yield return Wait1;
        if (mRb != null) mRb.isKinematic = true;
        octuposModel?.SetActive(false);
        waterHead?.SetActive(false);
        shadow?.SetActive(false);
        mainGameController?.LoseGame();
    }

    /// <summary>Where the lose screen leaves room for the crash; none when the screen cannot be had (the crash is framed by the camera's own default).</summary>
    private static RectTransform? LoseStage()
    {
        try { return Singleton<UIManager>.Instance?.GetSingleUI(UIType.LoseView).GetComponent<LoseView>()?.stageFrame; }
        catch (ContentException e)
        {
            Log.Error("The lose screen could not be made for the crash view: " + e.Message);
            return null;
        }
    }

    private static RectTransform? WinStage()
    {
        try { return Singleton<UIManager>.Instance?.GetSingleUI(UIType.WinView).GetComponent<WinView>()?.stageFrame; }
        catch (ContentException e)
        {
            Log.Error("The win screen could not be made for the finish view: " + e.Message);
            return null;
        }
    }

    private IEnumerator EndLineRoutine()
    {
        yield return Wait05;
        vfxHelper?.PlayFireworkBLast(Transform.Position);
        yield return Wait1;
        if (octuposAnimator != null) octuposAnimator.Enabled = false;
        HapticBridge.Vibrate(ImpactFeedback.Medium);
        // On a wide window the win's card stands right of the middle: the camera frames the octopus at
        // the finish (and the house behind it) on the left. Upright the card fills the middle anyway.
        var follow = Camera.main?.GetComponent<CameraMove>();
        if (follow != null && follow.Enabled && ShapePose.IsWide)
            follow.FrameCrash(SceneObject.Find("MainContainer")?.Transform.Find("House")?.SceneObject, WinStage(), 0f, 0f);
        else follow?.LeaveFinish(); // upright the card covers the middle: the octopus goes back to its place below it
        mainGameController?.WinGame();
        levelMove?.stopMove();
    }

    /// <summary>Removes the tank and spray component: it stops updating and drops its touch listeners.</summary>
    private void DestroyWaterTank()
    {
        // By its type, not its type's name: the runtime may make that name's string again after a collection.
        var tank = GetComponent<PlayerWaterScript>();
        if (tank != null) Destroy(tank);
    }
}

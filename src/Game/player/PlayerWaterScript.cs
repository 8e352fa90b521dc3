using System.Numerics;
using System.Text.Json;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// The player's water tank, spray control, aiming and water colours.
/// Tank states: full (level ≥ 1), spraying (finger down, draining), refilling (finger up) and
/// blocked (ran dry: no water for 1 s, refilling during its last quarter second).
/// Moving the finger shifts the player (6 units per second, x within ±4.5, z within ±2) and turns
/// the nozzle towards an aiming point at twice the player's x.
/// The finger reaches the tank and the steering only once the run has started (<see cref="StartRun"/>):
/// a finger held on the home screen neither drains the tank nor slides the player.
/// </summary>
public sealed class PlayerWaterScript : Behaviour
{
    public MainGameController? mainGameController;
    public Transform? controlHeadTrans;
    public Transform? modelHeadTrans;
    public ParticleSystem? waterPs;
    public ParticleSystem? waterImpact;
    public Transform? waterTarget;
    public Collider? waterWallCollider;
    public Transform? playerTrans;
    public float waterValue = 1f;
    public float mVolume = 20f;
    public float maxVolume = 20f;
    public float mRecover = 1f;
    public float mWaterExpend = 1f;
    public bool isEmptyFreeze;
    public float freezeTime = 2f;
    public bool isBonusMode;
    [NonSerializedField] public WaterColorJSON[] wcj_arr = Array.Empty<WaterColorJSON>();
    public int colorIndex;
    public bool isTouchedDown;

    private readonly List<ParticleSystem> streamParts = new(4);
    // Each layer's size as the content gives it against the core's, so upgrades scale them all alike.
    private float[] partSizeRatio = Array.Empty<float>();
    private bool layerSizesTaken;
    private bool touchSubscribed;

    protected override void Start()
    {
        playerTrans = Transform;
        // The stream may have layers (a glow around the core) that flow with it.
        waterPs?.GetComponentsInChildren(streamParts, true);
        InitVolumeAndPower();
        InitWaterColorData();
        ChangeWaterColor(WaterGameLinks.SkinIndex() - 1);
        PrebuildWaterWall();
    }

    /// <summary>The water wall's physics shape is made with the level (switched on and off at once), not at the run's first touch.</summary>
    private void PrebuildWaterWall()
    {
        var wall = waterWallCollider;
        if (wall == null || wall.enabled || !wall.SceneObject.ActiveInHierarchy) return;
        wall.enabled = true;
        Physics.Prebuild(wall.SceneObject);
        wall.enabled = false;
    }

    protected override void OnDestroy() => UnsubscribeTouch();

    /// <summary>The run has started: from now on the finger sprays and steers.</summary>
    public void StartRun() => SubscribeTouch();

    /// <summary>Fills the tank from the upgrades and applies the equipment's bonus.</summary>
    public void InitVolumeAndPower()
    {
        mVolume = maxVolume = WaterGameLinks.WaterVolume();
        mRecover = WaterGameLinks.WaterRecover();
        Log.Debug("InitVolumeAndPower: " + mVolume + "  " + mRecover);
        float speed = WaterGameLinks.WaterPsSpeed();
        float size = WaterGameLinks.WaterPsSize();
        switch (WaterGameLinks.EquipIndex())
        {
            case 1: mVolume = maxVolume = maxVolume * 1.2f; break;
            case 2: mVolume = maxVolume = maxVolume * 1.4f; break;
            case 3: mVolume = maxVolume = maxVolume * 1.6f; break;
            case 4: mRecover *= 1.2f; break;
            case 5: mRecover *= 1.4f; break;
            case 6: mRecover *= 1.6f; break;
            case 7: speed += 2f; break;
            case 8: speed += 3f; break;
            case 9: speed += 6f; break;
        }
        if (waterPs == null) return;
        if (!layerSizesTaken) TakeLayerSizes();
        waterPs.startSpeed = speed;
        waterPs.startSize = size;
        for (int i = 0; i < streamParts.Count; i++)
        {
            streamParts[i].startSpeed = speed;
            streamParts[i].startSize = size * partSizeRatio[i];
        }
    }

    /// <summary>Notes each layer's content size against the core's, once, before any upgrade touches them.</summary>
    private void TakeLayerSizes()
    {
        if (streamParts.Count == 0) waterPs!.GetComponentsInChildren(streamParts, true);
        float core = waterPs!.startSize;
        partSizeRatio = new float[streamParts.Count];
        for (int i = 0; i < streamParts.Count; i++)
            partSizeRatio[i] = core > 0f ? streamParts[i].startSize / core : 1f;
        layerSizesTaken = true;
    }

    /// <summary>Loads the colour sets of "water_color_json".</summary>
    public void InitWaterColorData()
    {
        var text = Resources.Load<TextAsset>("water_color_json");
        if (text == null) return;
        wcj_arr = ParseColors(text.Text, "water_color_json.json").data;
    }

    // One set of options for the process: the serializer keeps what it learned of the types with them,
    // and fresh options made it learn them again at every level start.
    private static readonly JsonSerializerOptions ColorOptions = new() { IncludeFields = true };

    internal static WaterColorDateJSON ParseColors(string json, string file)
    {
        try
        {
            var parsed = JsonSerializer.Deserialize<WaterColorDateJSON>(json, ColorOptions);
            if (parsed?.data == null) throw new ContentException(file, "$.data", "an array of colour sets is required");
            for (int i = 0; i < parsed.data.Length; i++)
            {
                var c = parsed.data[i];
                Check(c.waterColorL, file, i, nameof(c.waterColorL));
                Check(c.waterColorR, file, i, nameof(c.waterColorR));
                Check(c.waterImpactColorL, file, i, nameof(c.waterImpactColorL));
                Check(c.waterImpactColorR, file, i, nameof(c.waterImpactColorR));
            }
            return parsed;
        }
        catch (JsonException e)
        {
            throw new ContentException(file, e.Path ?? "$", e.Message, e);
        }
    }

    private static void Check(string hex, string file, int i, string field)
    {
        if (hex is not { Length: 6 } || !Color.TryParseHex(hex, out _))
            throw new ContentException(file, $"$.data[{i}].{field}", $"expected an RRGGBB colour, found '{hex}'");
    }

    /// <summary>Colours the stream and the splash with colour set <paramref name="index"/>.</summary>
    public void ChangeWaterColor(int index)
    {
        if ((uint)index >= (uint)wcj_arr.Length) return;
        var set = wcj_arr[index];
        var colorL = WaterGameLinks.HexToColor(set.waterColorL);
        var colorR = WaterGameLinks.HexToColor(set.waterColorR);
        if (waterPs != null)
        {
            var g = new Gradient();
            g.SetKeys(
                new[] { new GradientColorKey(colorL, 0f), new GradientColorKey(colorR, 0.5f), new GradientColorKey(colorR, 0.8f), new GradientColorKey(Color.White, 1f) },
                new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.5f), new GradientAlphaKey(1f, 0.8f), new GradientAlphaKey(1f, 1f) });
            waterPs.colorOverLifetime = g;
            // The stream's other layers (its glow) flow in the same colours.
            if (streamParts.Count == 0) waterPs.GetComponentsInChildren(streamParts, true);
            for (int i = 0; i < streamParts.Count; i++) streamParts[i].colorOverLifetime = g;
        }
        if (waterImpact != null)
        {
            var g = new Gradient();
            g.SetKeys(
                new[] { new GradientColorKey(WaterGameLinks.HexToColor(set.waterImpactColorL), 0f), new GradientColorKey(WaterGameLinks.HexToColor(set.waterImpactColorR), 1f) },
                new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
            waterImpact.colorOverLifetime = g;
        }
    }

    public void StartSprayWater()
    {
        if (isEmptyFreeze || waterPs == null) return;
        if (!waterPs.IsEmitting) waterPs.Play();
        GameSounds.Spray(true);
        for (int i = 0; i < streamParts.Count; i++)
            if (!streamParts[i].IsEmitting) streamParts[i].Play();
    }

    public void StopSprayWater()
    {
        waterPs?.Stop();
        for (int i = 0; i < streamParts.Count; i++) streamParts[i].Stop();
        GameSounds.Spray(false);
    }

    // ---- touch ------------------------------------------------------------------------------------

    public void TouchDown()
    {
        isTouchedDown = true;
        StartSprayWater();
        if (waterWallCollider != null) waterWallCollider.enabled = true;
        WaterGameLinks.HapticMedium();
    }

    public void TouchUp()
    {
        isTouchedDown = false;
        StopSprayWater();
        if (waterWallCollider != null) waterWallCollider.enabled = false;
    }

    /// <summary><paramref name="moveDelta"/> is a unit direction in screen axes.</summary>
    public void TouchMove(Vector3 moveDelta)
    {
        if (!isTouchedDown) TouchDown();
        var player = playerTrans ?? Transform;
        var p = player.Position + new Vector3(moveDelta.X, 0f, moveDelta.Y) * Time.deltaTime * 6f;
        p.X = Math.Clamp(p.X, -4.5f, 4.5f);
        p.Z = Math.Clamp(p.Z, -2f, 2f);
        player.Position = p;
        if (waterTarget == null) return;
        var aim = waterTarget.Position;
        aim.X = Math.Clamp(2f * p.X, -4.5f, 4.5f);
        waterTarget.Position = aim;
        var q = MathUtil.FromEuler(0f, AimAngle(p, aim), 0f);
        if (controlHeadTrans != null) controlHeadTrans.LocalRotation = q;
        if (modelHeadTrans != null) modelHeadTrans.LocalRotation = q;
    }

    /// <summary>
    /// The nozzle's turn about the vertical axis, in degrees: the horizontal angle between world
    /// forward and the way to the aiming point, 0..180 to the right and 360 − a to the left.
    /// </summary>
    public static float AimAngle(Vector3 player, Vector3 aim)
    {
        var d = aim - player;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-12f) return 0f;
        d = Vector3.Normalize(d);
        float a = MathF.Acos(Math.Clamp(d.Z, -1f, 1f)) * MathUtil.Rad2Deg;
        if (aim.X < player.X) a = 360f - a;
        return a;
    }

    // ---- the tank ----------------------------------------------------------------------------------

    protected override void Update()
    {
        // Debug key C cycles the water colour (D steers; P, the pause, shows the pause card: see DesktopKeys).
        if (Input.GetKeyDown(Key.C))
        {
            ChangeWaterColor(colorIndex);
            // every skin has its colour set: the key cycles through all of them
            colorIndex = (colorIndex + 1) % Math.Max(1, wcj_arr.Length);
        }

        if (isEmptyFreeze)
        {
            freezeTime -= Time.deltaTime;
            if (freezeTime < 0f) isEmptyFreeze = false;
            else if (freezeTime < 0.25f) UpdateWaterVolume(true);
            return;
        }
        UpdateWaterVolume(!isTouchedDown);
    }

    /// <summary>One tank step: refill when <paramref name="isAdd"/>, otherwise drain (and run dry at 0).</summary>
    public void UpdateWaterVolume(bool isAdd)
    {
        if (isBonusMode) return;
        if (isAdd)
        {
            if (waterValue >= 1f) return;
            mVolume += mRecover * Time.deltaTime;
            waterValue = mVolume / maxVolume;
        }
        else if (waterValue <= 0f)
        {
            mainGameController?.ShowWaterEmptyView();
            freezeTime = 1f;
            isEmptyFreeze = true;
            if (waterWallCollider != null) waterWallCollider.enabled = false;
            StopSprayWater();
        }
        else
        {
            mVolume -= mWaterExpend * Time.deltaTime;
            waterValue = mVolume / maxVolume;
        }
        mainGameController?.UpdateWaterProgress(Math.Clamp(waterValue, 0f, 1f));
    }

    private TouchDownDelegate? onDown;
    private TouchUpDelegate? onUp;
    private TouchMoveDelegate? onMove;

    private void SubscribeTouch()
    {
        if (touchSubscribed) return;
        onDown ??= TouchDown;
        onUp ??= TouchUp;
        onMove ??= TouchMove;
        GlobalTouchManager.TouchDownEvent += onDown;
        GlobalTouchManager.TouchUpEvent += onUp;
        GlobalTouchManager.TouchMoveEvent += onMove;
        touchSubscribed = true;
    }

    private void UnsubscribeTouch()
    {
        if (!touchSubscribed) return;
        GlobalTouchManager.TouchDownEvent -= onDown;
        GlobalTouchManager.TouchUpEvent -= onUp;
        GlobalTouchManager.TouchMoveEvent -= onMove;
        touchSubscribed = false;
    }

    internal bool TouchSubscribed => touchSubscribed;
}

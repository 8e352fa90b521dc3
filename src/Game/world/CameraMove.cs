using System.Numerics;
using System.Runtime.InteropServices;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// Main camera follow: keeps its starting height and depth offset from the player, ignores sideways moves.
/// It also fits every window shape: it backs away along the line from the player to itself (the player
/// keeps its place on the screen) until the octopus at either end of the track, the track's full width
/// where it stands, and the stretch of track coming at it all lie inside the window, clear of the
/// bands that the run's display covers at the top and bottom.
/// Windows much wider or much taller than a phone held upright get a view of their own, blended in as
/// the shape leaves the phone's: a wide window sees the octopus from lower down and nearer the foot of
/// the picture, so the camera comes in until the stretch ahead meets the top band and the octopus is
/// drawn large, the sea and scenery filling the sides; a tall window, where the track's width decides
/// how far back the camera stands, draws the octopus near the foot with a narrower lens, so the track
/// ahead fills the height instead of the haze and sky beyond its end.
/// On the home screen it stands closer instead, framing the octopus in the screen's stage (the free
/// space above the play button) from a lower angle, and moves to the run's view when the run starts.
/// When the run is lost it turns to the crash and frames it above the lose card, with a short shake.
/// As the octopus crosses the end line it eases in over half a second to a steeper, closer view that
/// draws the octopus large in the middle, its head just under the "FINISH!" ribbon, and follows it
/// there until the win screen (the finish gate's banner flies up out of the way as the octopus runs
/// through, see <see cref="PlayerController"/>).
/// </summary>
public sealed class CameraMove : Behaviour
{
    public Transform? playerTrans;
    public Vector3 positionOffset;

    /// <summary>Half the width that stays in view where the player stands: the track and its borders, or the octopus at its clamp.</summary>
    public float keepHalfWidth = 5.5f;
    /// <summary>How high the octopus reaches, nozzle included.</summary>
    public float keepHeight = 2.7f;
    /// <summary>How far in front of and behind the player its body reaches.</summary>
    public float keepDepth = 1.1f;
    /// <summary>How far ahead the track stays clear of the display at the top, and how high its pieces stand there.</summary>
    public float aheadDistance = 16f;
    public float aheadHeight = 3f;
    /// <summary>Fractions of the window's height that the run's display covers at the top and the bottom.</summary>
    public float topBand = 0.15f;
    public float bottomBand = 0.16f;

    /// <summary>How much farther than its starting offset the camera stands (1 = as placed).</summary>
    public float FitScale { get; private set; } = 1f;

    /// <summary>A wide window's run view: its downward angle (degrees) and the height of the window (a fraction) the player's feet are drawn at.</summary>
    public float widePitch = 29f;
    public float wideFeet = 0.33f;
    /// <summary>The fraction of a wide window's height that the water bar covers at the bottom (its reference height is shorter).</summary>
    public float wideBottomBand = 0.24f;
    /// <summary>Window shapes (width over height) over which the wide view takes over from the upright one.</summary>
    public float wideFrom = 0.8f;
    public float wideTo = 1.3f;
    /// <summary>A tall window's run view: its downward angle, where the feet are drawn, and its vertical field of view (degrees).</summary>
    public float tallPitch = 40f;
    public float tallFeet = 0.22f;
    public float tallFov = 36f;
    /// <summary>Window shapes over which the tall view takes over (the first the widest): a phone of 9 by 19.5 keeps the upright view.</summary>
    public float tallFrom = 0.44f;
    public float tallTo = 0.3f;
    /// <summary>How much farther beyond the octopus the haze starts in the tall view, where the track ahead fills half the window.</summary>
    public float tallFogAhead = 30f;
    /// <summary>
    /// Half the width kept in view in the wide and tall views: the octopus at its clamp reaches 5.7 with
    /// its tentacles. The upright view keeps <see cref="keepHalfWidth"/>, where the near top corners decide.
    /// </summary>
    public float shapeHalfWidth = 5.8f;

    /// <summary>How much of the wide and of the tall view the window's shape calls for (0 to 1 each).</summary>
    public static (float wide, float tall) ShapeWeights(float aspect, float wideFrom, float wideTo, float tallFrom, float tallTo)
        => (Smooth(MathUtil.InverseLerp(wideFrom, wideTo, aspect)), Smooth(MathUtil.InverseLerp(tallFrom, tallTo, aspect)));

    /// <summary>The run view's offset from the player (the camera does not follow it sideways), rotation and vertical field of view for the window as it is.</summary>
    public Vector3 RunOffset { get; private set; }
    public Quaternion RunRotation { get; private set; } = Quaternion.Identity;
    public float RunFov { get; private set; } = 60f;

    /// <summary>The home view looks down at this angle (degrees), lower than the run's.</summary>
    public float homePitch = 24f;
    /// <summary>Seconds the move from the home view to the run's view takes.</summary>
    public float homeMoveTime = 0.7f;
    /// <summary>The crash view looks down at this angle (degrees).</summary>
    public float crashPitch = 42f;
    /// <summary>Seconds the turn to the crash takes.</summary>
    public float crashMoveTime = 0.45f;

    /// <summary>The finish view looks down at this angle (degrees); seconds the ease into it takes.</summary>
    public float finishPitch = 46f;
    public float finishMoveTime = 0.5f;
    /// <summary>
    /// The finish view frames the octopus between the run display's bottom band (this much above it) and
    /// the ribbon's foot (this much below it), at most this tall (fractions of the window's height), and
    /// this far in from the window's sides (fractions of its width).
    /// </summary>
    public float finishAboveBand = 0.04f;
    public float finishBelowRibbon = 0.015f;
    public float finishMaxHeight = 0.3f;
    public float finishSide = 0.15f;
    /// <summary>Where the ribbon stands when no ribbon is given (fraction of the window's height, its foot).</summary>
    public float finishRibbonFoot = 0.6f;

    /// <summary>How far round the octopus the crash view reaches to take in what hit it.</summary>
    public Vector3 crashReach = new(3.5f, 3.5f, 3f);
    /// <summary>Where the crash is framed when no lose screen says (fractions of the window: left, bottom, right, top), upright and on a wide window.</summary>
    public Vector4 crashFrameUpright = new(0.08f, 0.6f, 0.92f, 0.95f);
    public Vector4 crashFrameWide = new(0.05f, 0.12f, 0.46f, 0.9f);

    /// <summary>How much of the home view is in the picture: 1 on the home screen, 0 once the run's view took over.</summary>
    public float HomeWeight { get; private set; }
    /// <summary>The parts of the player the home view frames (the tank and spray rig are left out).</summary>
    private static readonly string[] FramedParts = { "OctopusModel", "WaterHead" };

    private Quaternion runRotation = Quaternion.Identity;
    private RectTransform? homeFrame;
    private bool leavingHome;
    private Rect homeRect;
    private float homeAspect = -1f, homeFov = -1f;
    private Vector3 homeOffset;
    private readonly List<Vector3> octopusPoints = new();
    private Vector3[] framedPoints = Array.Empty<Vector3>();
    private bool octopusMeasured;
    private readonly List<MeshRenderer> partRenderers = new();

    private bool crashing;
    private float crashClock;
    private Vector3 crashFrom, crashTo;
    private readonly List<Vector3> crashPoints = new();
    private Quaternion crashFromRotation, crashRotation;
    private float crashAspect = -1f;
    private RectTransform? crashStage;
    private Rect crashRect;
    private float shakeLeft, shakeTime, shakeStrength;

    private bool finishing;
    private float finishClock, finishAspect = -1f, finishFov = -1f;
    private RectTransform? finishRibbon;
    private Rect finishRect;
    private Vector3 finishOffset;
    private Quaternion finishRotation = Quaternion.Identity;

    /// <summary>How far the ease into the finish view has come (0 before the end line, 1 once there).</summary>
    public float FinishWeight => finishing ? EaseOut(finishMoveTime > 0f ? finishClock / finishMoveTime : 1f) : 0f;

    private float fitAspect = -1f, fitFov = -1f;
    private float fogStart = float.NaN;
    private Vector3 fitOffset;
    private Quaternion fitRotation;
    /// <summary>The camera's own field of view (as the scene or <see cref="CameraViewAdapter"/> set it), and the last one this follow gave it.</summary>
    private float ownFov = -1f, givenFov = -1f;

    protected override void Start()
    {
        runRotation = Transform.Rotation;
        RunRotation = runRotation;
        if (playerTrans != null) positionOffset = Transform.Position - playerTrans.Position;
        RunOffset = positionOffset;
    }

    /// <summary>Frames the octopus in <paramref name="stage"/> (an element of the home screen) until <see cref="LeaveHome"/>.</summary>
    public void FrameHome(RectTransform stage)
    {
        homeFrame = stage;
        leavingHome = false;
        finishing = false;
        HomeWeight = 1f;
        homeAspect = -1f;
        octopusMeasured = false;
    }

    /// <summary>Measures the octopus again before the next framing (it changed its equipment in the shop).</summary>
    public void MeasureAgain()
    {
        octopusMeasured = false;
        homeAspect = -1f;
    }

    /// <summary>
    /// Eases into the finish view: the octopus drawn large between the bottom band and the foot of
    /// <paramref name="ribbon"/> (the "FINISH!" ribbon's slot; none: a set height), followed from there on.
    /// </summary>
    public void FrameFinish(RectTransform? ribbon)
    {
        if (finishing || crashing) return;
        finishing = true;
        finishClock = 0f;
        finishRibbon = ribbon;
        finishAspect = -1f; // framed in the next step, for the window's shape then
        octopusMeasured = false;
    }

    /// <summary>Starts the move from the home view to the run's view.</summary>
    public void LeaveHome()
    {
        if (HomeWeight > 0f) leavingHome = true;
    }

    /// <summary>
    /// Turns to a crash: the octopus and <paramref name="piece"/> (what hit it) are framed inside
    /// <paramref name="stage"/>, the part of the window the lose card leaves free, and the picture
    /// shakes for a moment.
    /// </summary>
    /// <summary>Makes room ahead for framing a crash with a piece of up to <paramref name="pieceMeshes"/> meshes, so the crash makes no garbage.</summary>
    public void ReserveCrash(int pieceMeshes)
    {
        crashMeshes = Math.Max(crashMeshes, pieceMeshes);
        partRenderers.EnsureCapacity(crashMeshes);
        crashPoints.EnsureCapacity(octopusPoints.Count + 8 * crashMeshes + 1);
    }

    private int crashMeshes;

    public void FrameCrash(SceneObject? piece, RectTransform? stage, float shake, float shakeSeconds)
    {
        crashStage = stage;
        if (playerTrans == null) return;
        var p = playerTrans.Position;
        octopusMeasured = false;
        MeasureOctopus(p);
        crashPoints.Clear();
        if (octopusPoints.Count == 0) crashPoints.Add(p + new Vector3(0f, 1.2f, 0f));
        foreach (var o in octopusPoints) crashPoints.Add(p + o);
        if (piece != null && !piece.IsDestroyed)
        {
            // Only the part of the piece near the octopus: a wall across the whole track would push the camera far back.
            int from = crashPoints.Count;
            CameraShot.AddCorners(piece, partRenderers, crashPoints);
            for (int i = from; i < crashPoints.Count; i++) crashPoints[i] = Vector3.Clamp(crashPoints[i], p - crashReach, p + crashReach);
        }
        crashing = true;
        crashClock = 0f;
        crashFrom = Transform.Position - ShakeOffset();
        crashFromRotation = Transform.Rotation;
        crashRotation = MathUtil.FromEuler(crashPitch, 0f, 0f);
        crashAspect = -1f; // framed in the next step, for the window's shape then
        shakeLeft = shakeTime = MathF.Max(0f, shakeSeconds);
        shakeStrength = shake;
    }

    /// <summary>A small kick of the picture (a crate knocked away); a crash's shake or a stronger kick under way is kept.</summary>
    public void Kick(float strength, float seconds)
    {
        if (crashing || seconds <= 0f) return;
        if (shakeLeft > 0f && shakeStrength * shakeLeft / shakeTime >= strength) return;
        shakeLeft = shakeTime = seconds;
        shakeStrength = strength;
    }

    /// <summary>The part of the window the crash is framed in without a stage: above the lose card upright, beside it on a wide window.</summary>
    public Vector4 CrashFrame(float aspect) => aspect > 1f ? crashFrameWide : crashFrameUpright;

    protected override void LateUpdate()
    {
        if (playerTrans == null) return;
        var p = playerTrans.Position;
        var cam = GetComponent<Camera>();
        Refit(cam);
        var position = p + RunOffset - new Vector3(p.X, 0f, 0f);
        var rotation = RunRotation;
        float fov = RunFov;
        if (crashing)
        {
            crashClock += Time.unscaledDeltaTime;
            if (cam != null) cam.fieldOfView = givenFov = fov; // the crash is framed with the lens of the run
            // The window may change shape while the lose card shows: keep the crash framed in it.
            var stage = crashStage != null && !crashStage.IsDestroyed ? crashStage.GetScreenRect() : default;
            if (cam != null && (cam.aspect != crashAspect || stage != crashRect))
            {
                crashAspect = cam.aspect;
                crashRect = stage;
                float w = cam.pixelWidth, h = cam.pixelHeight;
                var frame = stage.width >= 1f && stage.height >= 1f ? new Vector4(stage.x / w, stage.y / h, stage.xMax / w, stage.yMax / h) : CrashFrame(cam.aspect);
                if (!CameraShot.Frame(CollectionsMarshal.AsSpan(crashPoints), crashRotation, cam.fieldOfView, cam.aspect, frame, out crashTo))
                    crashTo = crashFrom;
            }
            float k = Smooth(crashMoveTime > 0f ? crashClock / crashMoveTime : 1f);
            position = Vector3.Lerp(crashFrom, crashTo, k);
            rotation = Quaternion.Slerp(crashFromRotation, crashRotation, k);
        }
        else if (finishing)
        {
            finishClock += Time.deltaTime;
            if (cam != null && RefitFinish(cam, p))
            {
                float k = FinishWeight;
                position = Vector3.Lerp(position, p + finishOffset, k);
                rotation = Quaternion.Slerp(RunRotation, finishRotation, k);
            }
        }
        else if (HomeWeight > 0f)
        {
            if (leavingHome)
            {
                HomeWeight = homeMoveTime > 0f ? MathF.Max(0f, HomeWeight - Time.deltaTime / homeMoveTime) : 0f;
                if (HomeWeight == 0f) { leavingHome = false; homeFrame = null; }
            }
            if (RefitHome(p))
            {
                float k = Smooth(HomeWeight);
                position = Vector3.Lerp(position, p + homeOffset, k);
                rotation = Quaternion.Slerp(RunRotation, MathUtil.FromEuler(homePitch, 0f, 0f), k);
                fov = MathUtil.Lerp(RunFov, ownFov, k);
            }
        }
        if (cam != null && !crashing && ownFov > 0f) cam.fieldOfView = givenFov = fov;
        Transform.Position = position + ShakeOffset();
        Transform.Rotation = rotation;
        if (shakeLeft > 0f) shakeLeft = MathF.Max(0f, shakeLeft - Time.unscaledDeltaTime);
    }

    private static float EaseOut(float t)
    {
        t = 1f - Math.Clamp(t, 0f, 1f);
        return 1f - t * t * t;
    }

    /// <summary>
    /// The finish view's place relative to the player, worked out again when the window or the ribbon's
    /// place changed; false when the octopus cannot be framed (the run's view is kept).
    /// </summary>
    private bool RefitFinish(Camera cam, Vector3 player)
    {
        var ribbon = finishRibbon != null && !finishRibbon.IsDestroyed ? finishRibbon.GetScreenRect() : default;
        if (cam.aspect == finishAspect && RunFov == finishFov && ribbon == finishRect) return true;
        if (!octopusMeasured) MeasureOctopus(player);
        finishAspect = cam.aspect;
        finishFov = RunFov;
        finishRect = ribbon;
        float h = cam.pixelHeight;
        float foot = ribbon.height >= 1f && h >= 1f ? ribbon.y / h : finishRibbonFoot;
        var (wide, _) = ShapeWeights(cam.aspect, wideFrom, wideTo, tallFrom, tallTo);
        float top = foot - finishBelowRibbon;
        float bottom = MathF.Max(MathUtil.Lerp(bottomBand, wideBottomBand, wide) + finishAboveBand, top - finishMaxHeight);
        var frame = new Vector4(finishSide, bottom, 1f - finishSide, top);
        finishRotation = MathUtil.FromEuler(finishPitch, 0f, 0f);
        bool framed;
        Vector3 at;
        if (octopusPoints.Count == 0)
            framed = CameraShot.Frame(player + new Vector3(0f, 1.2f, 0.15f), new Vector3(1.3f, 1.3f, 1.1f), finishRotation, RunFov, cam.aspect, frame, out at);
        else
        {
            if (framedPoints.Length != octopusPoints.Count) framedPoints = new Vector3[octopusPoints.Count];
            for (int i = 0; i < framedPoints.Length; i++) framedPoints[i] = player + octopusPoints[i];
            framed = CameraShot.Frame(framedPoints, finishRotation, RunFov, cam.aspect, frame, out at);
        }
        if (!framed) { finishAspect = -1f; return false; }
        // A push-in never pulls back: where the band under the ribbon is short (a wide window, whose run
        // view already draws the octopus large), the camera keeps the run's distance from the octopus.
        finishOffset = at - player;
        float runDistance = RunOffset.Length(), distance = Vector3.Distance(at, player);
        if (distance > runDistance && distance > 1e-3f)
        {
            finishOffset *= runDistance / distance;
            // Drawn taller than the band, the octopus keeps its top under the ribbon and reaches lower instead.
            float highest = float.MinValue;
            var cameraAt = player + finishOffset;
            if (octopusPoints.Count == 0) highest = CameraMath.WorldToViewport(player + new Vector3(0f, 2.5f, 0.15f), cameraAt, finishRotation, RunFov, cam.aspect).Y;
            else foreach (var q in framedPoints) highest = MathF.Max(highest, CameraMath.WorldToViewport(q, cameraAt, finishRotation, RunFov, cam.aspect).Y);
            if (highest > top)
                finishOffset += Vector3.Transform(Vector3.UnitY, finishRotation) * ((highest - top) * 2f * runDistance * MathF.Tan(RunFov * MathF.PI / 360f));
        }
        return true;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A shake that dies away: two sines at unrelated rates, fading with the time left.</summary>
    private Vector3 ShakeOffset()
    {
        if (shakeLeft <= 0f || shakeTime <= 0f) return Vector3.Zero;
        float f = shakeLeft / shakeTime, t = shakeTime - shakeLeft;
        return new Vector3(MathF.Sin(t * 71f), MathF.Sin(t * 53f + 1.3f), 0f) * (shakeStrength * f);
    }

    /// <summary>
    /// The home view's place relative to the player, worked out again when the stage or the window
    /// changed; false while there is no stage to frame the octopus in.
    /// </summary>
    private bool RefitHome(Vector3 player)
    {
        var cam = GetComponent<Camera>();
        if (homeFrame == null || cam == null || homeFrame.IsDestroyed) return homeAspect > 0f;
        var r = homeFrame.GetScreenRect();
        if (r.width < 1f || r.height < 1f) return homeAspect > 0f;
        if (!octopusMeasured) MeasureOctopus(player);
        // The home view is framed with the camera's own lens: the run's may be narrower on a tall window.
        float fov = ownFov > 0f ? ownFov : cam.fieldOfView;
        if (r == homeRect && cam.aspect == homeAspect && fov == homeFov) return true;
        homeRect = r;
        homeAspect = cam.aspect;
        homeFov = fov;
        float w = cam.pixelWidth, h = cam.pixelHeight;
        var frame = new Vector4(r.x / w, r.y / h, r.xMax / w, r.yMax / h);
        var rotation = MathUtil.FromEuler(homePitch, 0f, 0f);
        Vector3 at;
        if (octopusPoints.Count == 0)
            CameraShot.Frame(player + new Vector3(0f, 1.2f, 0.15f), new Vector3(1.3f, 1.3f, 1.1f), rotation, fov, cam.aspect, frame, out at, atFoot: true);
        else
        {
            if (framedPoints.Length != octopusPoints.Count) framedPoints = new Vector3[octopusPoints.Count];
            for (int i = 0; i < framedPoints.Length; i++) framedPoints[i] = player + octopusPoints[i];
            CameraShot.Frame(framedPoints, rotation, fov, cam.aspect, frame, out at, atFoot: true);
        }
        homeOffset = at - player;
        return true;
    }

    /// <summary>The corners of the octopus's meshes (its equipment included), relative to the player.</summary>
    private void MeasureOctopus(Vector3 player)
    {
        octopusMeasured = true;
        if (playerTrans == null) return;
        octopusPoints.Clear();
        foreach (var name in FramedParts)
        {
            var part = playerTrans.Find(name);
            if (part != null) CameraShot.AddCorners(part.SceneObject, partRenderers, octopusPoints);
        }
        if (octopusPoints.Count == 0) return; // nothing drawn yet: frame the built-in box
        var centre = Vector3.Zero;
        foreach (var p in octopusPoints) centre += p;
        centre /= octopusPoints.Count;
        // A little room for the idle bob and breathing, which the pose of this one frame does not show.
        for (int i = 0; i < octopusPoints.Count; i++) octopusPoints[i] = centre + (octopusPoints[i] - centre) * 1.1f - player;
        crashPoints.EnsureCapacity(octopusPoints.Count + 8 * crashMeshes + 1);
    }

    private void Refit(Camera? cam)
    {
        if (cam == null) { FitScale = 1f; RunOffset = positionOffset; RunRotation = runRotation; return; }
        // Someone else set the lens (the scene, the view adapter, a test): that is the camera's own from now on.
        if (cam.fieldOfView != givenFov) ownFov = cam.fieldOfView;
        float aspect = cam.aspect, fov = ownFov;
        var rotation = runRotation;
        if (aspect == fitAspect && fov == fitFov && positionOffset == fitOffset && rotation == fitRotation) return;
        fitAspect = aspect;
        fitFov = fov;
        fitOffset = positionOffset;
        fitRotation = rotation;
        var (wide, tall) = ShapeWeights(aspect, wideFrom, wideTo, tallFrom, tallTo);
        if (wide <= 0f && tall <= 0f)
        {
            // The phone's own view: the camera backs away along its line to the player, never nearer than placed.
            FitScale = FitScaleFor(positionOffset, rotation, fov, aspect);
            RunOffset = positionOffset * FitScale;
            RunRotation = rotation;
            RunFov = fov;
        }
        else
        {
            var view = ShapeView(wide, tall, aspect);
            float halfWidth = MathUtil.Lerp(keepHalfWidth, shapeHalfWidth, MathF.Max(wide, tall));
            float bottom = MathUtil.Lerp(bottomBand, wideBottomBand, wide);
            FitScale = FitScaleFor(view.offset, view.rotation, view.fov, aspect, 0.25f, halfWidth, bottom);
            RunOffset = view.offset * FitScale;
            RunRotation = view.rotation;
            RunFov = view.fov;
        }
        // The haze starts as far beyond the octopus as before: it moves back with the camera.
        var fog = GetComponent<MyGlobalFog>();
        if (fog == null) return;
        if (float.IsNaN(fogStart)) fogStart = fog.startDistance;
        fog.startDistance = fogStart + (FitScale - 1f) * positionOffset.Length() + tall * tallFogAhead;
    }

    /// <summary>
    /// The run view for a wide or tall window before it is fitted: its rotation and lens blended from the
    /// scene's towards the shape's own by <paramref name="wide"/> and <paramref name="tall"/>, and an offset
    /// as long as the scene's, on the line along which the camera sees the player's feet at the blended height.
    /// </summary>
    private (Vector3 offset, Quaternion rotation, float fov) ShapeView(float wide, float tall, float aspect)
    {
        float feet = CameraMath.WorldToViewport(Vector3.Zero, positionOffset, runRotation, ownFov, aspect).Y;
        if (!float.IsFinite(feet)) feet = 0.4f;
        var rotation = runRotation;
        float fov = ownFov;
        if (wide > 0f)
        {
            rotation = Quaternion.Slerp(rotation, MathUtil.FromEuler(widePitch, 0f, 0f), wide);
            feet = MathUtil.Lerp(feet, wideFeet, wide);
        }
        if (tall > 0f)
        {
            rotation = Quaternion.Slerp(rotation, MathUtil.FromEuler(tallPitch, 0f, 0f), tall);
            feet = MathUtil.Lerp(feet, tallFeet, tall);
            fov = MathUtil.Lerp(fov, tallFov, tall);
        }
        // The ray through the middle of the window at the feet's height, from a camera at the origin: the player lies along it.
        var ray = CameraMath.ViewportToWorld(new Vector3(0.5f, feet, 1f), Vector3.Zero, rotation, fov, aspect);
        return (-Vector3.Normalize(ray) * positionOffset.Length(), rotation, fov);
    }

    /// <summary>The smallest scale of <paramref name="offset"/> (<paramref name="lowest"/> or more) at which everything that must be seen is in view.</summary>
    public float FitScaleFor(Vector3 offset, Quaternion rotation, float fov, float aspect, float lowest = 1f)
        => FitScaleFor(offset, rotation, fov, aspect, lowest, keepHalfWidth, bottomBand);

    private float FitScaleFor(Vector3 offset, Quaternion rotation, float fov, float aspect, float lowest, float halfWidth, float bottom)
    {
        if (offset.LengthSquared() < 1e-6f || !(fov > 0f && fov < 180f) || !(aspect > 0f)) return 1f;
        if (Fits(lowest, offset, rotation, fov, aspect, halfWidth, bottom)) return lowest;
        float lo = lowest, hi = 2f * lowest;
        for (int i = 0; i < 8 && !Fits(hi, offset, rotation, fov, aspect, halfWidth, bottom); i++) { lo = hi; hi *= 2f; }
        for (int i = 0; i < 24; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (Fits(mid, offset, rotation, fov, aspect, halfWidth, bottom)) hi = mid; else lo = mid;
        }
        return hi;
    }

    private bool Fits(float scale, Vector3 offset, Quaternion rotation, float fov, float aspect, float halfWidth, float bottom)
    {
        // The player stands at the origin; the camera does not follow it sideways.
        var cam = offset * scale;
        float top = 1f - topBand;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -halfWidth : halfWidth, (i & 2) == 0 ? 0f : keepHeight, (i & 4) == 0 ? -keepDepth : keepDepth);
            var v = CameraMath.WorldToViewport(corner, cam, rotation, fov, aspect);
            if (v.Z <= 0f || v.X < 0f || v.X > 1f || v.Y < bottom || v.Y > top) return false;
        }
        // The far end of the stretch ahead, at the height of its tallest pieces, below the top band.
        var far = CameraMath.WorldToViewport(new Vector3(0f, aheadHeight, aheadDistance), cam, rotation, fov, aspect);
        return far.Z > 0f && far.Y <= top;
    }
}

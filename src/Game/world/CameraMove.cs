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
/// On the home screen it stands closer instead, framing the octopus in the screen's stage (the free
/// space above the play button) from a lower angle, and moves to the run's view when the run starts.
/// When the run is lost it turns to the crash and frames it above the lose card, with a short shake.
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

    /// <summary>The home view looks down at this angle (degrees), lower than the run's.</summary>
    public float homePitch = 24f;
    /// <summary>Seconds the move from the home view to the run's view takes.</summary>
    public float homeMoveTime = 0.7f;
    /// <summary>The crash view looks down at this angle (degrees).</summary>
    public float crashPitch = 42f;
    /// <summary>Seconds the turn to the crash takes.</summary>
    public float crashMoveTime = 0.45f;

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

    private float fitAspect = -1f, fitFov = -1f;
    private float fogStart = float.NaN;
    private Vector3 fitOffset;
    private Quaternion fitRotation;

    protected override void Start()
    {
        runRotation = Transform.Rotation;
        if (playerTrans != null) positionOffset = Transform.Position - playerTrans.Position;
    }

    /// <summary>Frames the octopus in <paramref name="stage"/> (an element of the home screen) until <see cref="LeaveHome"/>.</summary>
    public void FrameHome(RectTransform stage)
    {
        homeFrame = stage;
        leavingHome = false;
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
        Refit();
        var position = p + positionOffset * FitScale - new Vector3(p.X, 0f, 0f);
        var rotation = runRotation;
        if (crashing)
        {
            crashClock += Time.unscaledDeltaTime;
            var cam = GetComponent<Camera>();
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
                rotation = Quaternion.Slerp(runRotation, MathUtil.FromEuler(homePitch, 0f, 0f), k);
            }
        }
        Transform.Position = position + ShakeOffset();
        Transform.Rotation = rotation;
        if (shakeLeft > 0f) shakeLeft = MathF.Max(0f, shakeLeft - Time.unscaledDeltaTime);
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
        if (r == homeRect && cam.aspect == homeAspect && cam.fieldOfView == homeFov) return true;
        homeRect = r;
        homeAspect = cam.aspect;
        homeFov = cam.fieldOfView;
        float w = cam.pixelWidth, h = cam.pixelHeight;
        var frame = new Vector4(r.x / w, r.y / h, r.xMax / w, r.yMax / h);
        var rotation = MathUtil.FromEuler(homePitch, 0f, 0f);
        Vector3 at;
        if (octopusPoints.Count == 0)
            CameraShot.Frame(player + new Vector3(0f, 1.2f, 0.15f), new Vector3(1.3f, 1.3f, 1.1f), rotation, cam.fieldOfView, cam.aspect, frame, out at, atFoot: true);
        else
        {
            if (framedPoints.Length != octopusPoints.Count) framedPoints = new Vector3[octopusPoints.Count];
            for (int i = 0; i < framedPoints.Length; i++) framedPoints[i] = player + octopusPoints[i];
            CameraShot.Frame(framedPoints, rotation, cam.fieldOfView, cam.aspect, frame, out at, atFoot: true);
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

    private void Refit()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) { FitScale = 1f; return; }
        float aspect = cam.aspect, fov = cam.fieldOfView;
        var rotation = runRotation;
        if (aspect == fitAspect && fov == fitFov && positionOffset == fitOffset && rotation == fitRotation) return;
        fitAspect = aspect;
        fitFov = fov;
        fitOffset = positionOffset;
        fitRotation = rotation;
        FitScale = FitScaleFor(positionOffset, rotation, fov, aspect);
        // The haze starts as far beyond the octopus as before: it moves back with the camera.
        var fog = GetComponent<MyGlobalFog>();
        if (fog == null) return;
        if (float.IsNaN(fogStart)) fogStart = fog.startDistance;
        fog.startDistance = fogStart + (FitScale - 1f) * positionOffset.Length();
    }

    /// <summary>The smallest scale of <paramref name="offset"/> (1 or more) at which everything that must be seen is in view.</summary>
    public float FitScaleFor(Vector3 offset, Quaternion rotation, float fov, float aspect)
    {
        if (offset.LengthSquared() < 1e-6f || !(fov > 0f && fov < 180f) || !(aspect > 0f)) return 1f;
        if (Fits(1f, offset, rotation, fov, aspect)) return 1f;
        float lo = 1f, hi = 2f;
        for (int i = 0; i < 8 && !Fits(hi, offset, rotation, fov, aspect); i++) { lo = hi; hi *= 2f; }
        for (int i = 0; i < 24; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (Fits(mid, offset, rotation, fov, aspect)) hi = mid; else lo = mid;
        }
        return hi;
    }

    private bool Fits(float scale, Vector3 offset, Quaternion rotation, float fov, float aspect)
    {
        // The player stands at the origin; the camera does not follow it sideways.
        var cam = offset * scale;
        float top = 1f - topBand;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -keepHalfWidth : keepHalfWidth, (i & 2) == 0 ? 0f : keepHeight, (i & 4) == 0 ? -keepDepth : keepDepth);
            var v = CameraMath.WorldToViewport(corner, cam, rotation, fov, aspect);
            if (v.Z <= 0f || v.X < 0f || v.X > 1f || v.Y < bottomBand || v.Y > top) return false;
        }
        // The far end of the stretch ahead, at the height of its tallest pieces, below the top band.
        var far = CameraMath.WorldToViewport(new Vector3(0f, aheadHeight, aheadDistance), cam, rotation, fov, aspect);
        return far.Z > 0f && far.Y <= top;
    }
}

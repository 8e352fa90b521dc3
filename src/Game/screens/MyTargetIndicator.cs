using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// Points the player at the object it sits on while that object is off screen: an icon pinned to the
/// screen edge nearest to it and a cursor that turns to point from the screen centre towards it, on
/// the home canvas ("UI/CanvasHome", child "IndicatorView"). It hides while the object is on screen,
/// while the object is further than <see cref="m_maxDistance"/> from the camera (when set), while
/// the object is switched off, and for good once the gauge it sits on is full. Level content decides
/// which objects carry it.
/// </summary>
public sealed class MyTargetIndicator : Behaviour
{
    public const string CanvasPath = "UI/CanvasHome";
    public const string ViewName = "IndicatorView";

    public SceneObject? targetIndicatorTemplate;
    public float m_edgeBuffer = 50f;
    public Vector3 m_targetIconScale = Vector3.One;
    public bool ShowDebugLines;
    public bool ShowOffWhenSeen = true;
    /// <summary>Beyond this distance from the camera the target is not pointed at (0: at any distance).</summary>
    public float m_maxDistance;

    [NonSerializedField] public Camera? mainCamera;
    [NonSerializedField] public Canvas? mainCanvas;
    [NonSerializedField] public Transform? parentView;
    [NonSerializedField] public SceneObject? targetIndicatorGo;
    [NonSerializedField] public RectTransform? m_icon;
    [NonSerializedField] public RectTransform? m_Cursor;
    [NonSerializedField] public Image? m_iconImage;
    [NonSerializedField] public Image? m_cursorImage;
    [NonSerializedField] public string targetName = "";
    [NonSerializedField] public Color targetColor = Color.White;
    [NonSerializedField] public bool IsInited;

    /// <summary>The development guide lines of the last frame (from, to): to the target, and its forward, up and right parts.</summary>
    public readonly (Vector3 From, Vector3 To)[] DebugLines = new (Vector3, Vector3)[4];

    protected override void Start() => Init("CursorName", Color.White);

    public void Init(string name, Color color)
    {
        mainCamera = Camera.main;
        var canvasObject = SceneObject.Find(CanvasPath);
        mainCanvas = canvasObject?.GetComponent<Canvas>();
        parentView = mainCanvas?.Transform.Find(ViewName);
        targetName = name;
        targetColor = color;
        if (mainCamera == null || parentView == null || targetIndicatorTemplate == null)
        {
            // A scene without the home canvas (or a piece without its artwork) points at nothing.
            Log.Warning($"{SceneObject.Name}: the target indicator needs a main camera, '{CanvasPath}/{ViewName}' and its template; it is off");
            return;
        }
        targetIndicatorGo = SceneObject.Instantiate(targetIndicatorTemplate, parentView, worldPositionStays: false);
        var t = targetIndicatorGo.Transform;
        if (t.ChildCount < 2) throw new ContentException(targetIndicatorGo.Name, "$.children", "the target indicator needs two children: the icon and the cursor");
        m_icon = t.GetChild(0).SceneObject.GetComponent<RectTransform>();
        m_Cursor = t.GetChild(1).SceneObject.GetComponent<RectTransform>();
        t.GetChild(0).LocalScale = m_targetIconScale;
        t.GetChild(1).LocalScale = m_targetIconScale;
        m_iconImage = t.GetChild(0).SceneObject.GetComponent<Image>();
        var images = new List<Image>();
        t.GetChild(1).SceneObject.GetComponentsInChildren(images, includeInactive: true);
        m_cursorImage = images.Count > 0 ? images[0] : null;
        if (m_iconImage != null) m_iconImage.color = targetColor;
        if (m_cursorImage != null) m_cursorImage.color = targetColor;
        targetIndicatorGo.SetActive(true);
        IsInited = true;
    }

    protected override void LateUpdate()
    {
        if (!IsInited) return;
        if (ShowDebugLines) DrawDebugLines();
        UpdateTargetIconPosition();
    }

    protected override void OnDisable()
    {
        if (targetIndicatorGo != null && !targetIndicatorGo.IsDestroyed) targetIndicatorGo.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (targetIndicatorGo != null && !targetIndicatorGo.IsDestroyed) Destroy(targetIndicatorGo);
    }

    /// <summary>The gauge it sits on is full ("MachineStart" goes up from it): it needs no more water, so it is not pointed at any more.</summary>
    public void MachineStart() => Enabled = false;

    public void ChangeCursorColor(Color c)
    {
        if (m_iconImage == null) return;
        m_iconImage.color = c;
        if (m_cursorImage != null) m_cursorImage.color = c;
    }

    public void UpdateTargetIconPosition()
    {
        if (mainCamera == null || targetIndicatorGo == null || m_icon == null || m_Cursor == null) return;
        var world = Transform.Position;
        var v = mainCamera.WorldToViewportPoint(world);
        bool far = m_maxDistance > 0f && Vector3.DistanceSquared(world, mainCamera.Transform.Position) > m_maxDistance * m_maxDistance;
        bool seen = IsSeen(v);
        bool show = !far && !(ShowOffWhenSeen && seen);
        if (targetIndicatorGo.ActiveSelf != show) targetIndicatorGo.SetActive(show);
        Place(v, mainCamera.pixelWidth, mainCamera.pixelHeight, m_edgeBuffer, out var at, out float angle);
        // Laid out first, so the element takes the move as its own instead of its layout putting it back.
        m_icon.Refresh();
        m_Cursor.Refresh();
        m_icon.Transform.Position = at;
        m_Cursor.Transform.Position = at;
        m_Cursor.Transform.LocalRotation = MathUtil.FromEuler(0f, 0f, angle);
    }

    /// <summary>Whether a viewport point lies inside the view (strictly: on the border is not seen; the depth is not looked at).</summary>
    public static bool IsSeen(Vector3 v) => v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f;

    /// <summary>
    /// Where the indicator goes for a target at viewport point <paramref name="v"/> on a screen of
    /// <paramref name="width"/> × <paramref name="height"/> pixels: the point clamped to the edges less
    /// <paramref name="edge"/> (a target behind the camera mirrored through the centre and pushed to an
    /// edge first), and the cursor's turn in degrees (0 up, negative towards the right, 180 down).
    /// </summary>
    public static void Place(Vector3 v, float width, float height, float edge, out Vector3 at, out float angle)
    {
        if (v.Z < 0f) v = Vector3Maxamize(new Vector3(1f - v.X, 1f - v.Y, 0f));
        var p = new Vector3(v.X * width, v.Y * height, v.Z);
        float x = Math.Clamp(p.X, edge, MathF.Max(edge, width - edge));
        float y = Math.Clamp(p.Y, edge, MathF.Max(edge, height - edge));
        at = new Vector3(x, y, p.Z);
        var up = new Vector2(0f, height / 2f);
        var to = new Vector2(x - width / 2f, y - height / 2f);
        angle = to.LengthSquared() < 1e-8f ? 0f : MathF.Acos(Math.Clamp(Vector2.Dot(up, to) / (up.Length() * to.Length()), -1f, 1f)) * MathUtil.Rad2Deg;
        if (x > width / 2f) angle = -angle;
    }

    /// <summary><paramref name="v"/> divided by its largest component (by 1 when none is above 0).</summary>
    public static Vector3 Vector3Maxamize(Vector3 v)
    {
        float m = 0f;
        if (v.X > m) m = v.X;
        if (v.Y > m) m = v.Y;
        if (v.Z > m) m = v.Z;
        if (m == 0f) m = 1f;
        return v / m;
    }

    /// <summary>The guide lines a development view draws: camera to target, and the target's forward, up and right parts.</summary>
    public void DrawDebugLines()
    {
        if (mainCamera == null) return;
        var cam = mainCamera.Transform;
        var d = Transform.Position - cam.Position;
        var forward = cam.Forward * Vector3.Dot(d, cam.Forward);
        var up = cam.Up * Vector3.Dot(d, cam.Up);
        var right = cam.Right * Vector3.Dot(d, cam.Right);
        DebugLines[0] = (cam.Position, cam.Position + d);
        DebugLines[1] = (cam.Position, cam.Position + forward);
        DebugLines[2] = (cam.Position + forward, cam.Position + forward + up);
        DebugLines[3] = (cam.Position + forward, cam.Position + forward + right);
    }
}

using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

/// <summary>
/// Gives an interface element a second pose for windows wider than tall. The template's own values
/// are the upright pose; the wide values below replace them while the window is wider than tall,
/// and the upright ones come back when it is upright again. Checked once a frame: two integer
/// compares, and the element is touched only when the shape flips.
/// </summary>
public sealed class ShapePose : Behaviour
{
    public Vector2 widePosition;
    /// <summary>Whether anchors and pivot change too (otherwise only the position).</summary>
    public bool wideAnchors;
    public Vector2 wideAnchorMin = new(0.5f, 0.5f);
    public Vector2 wideAnchorMax = new(0.5f, 0.5f);
    public Vector2 widePivot = new(0.5f, 0.5f);
    /// <summary>Whether the size changes too.</summary>
    public bool wideResize;
    public Vector2 wideSize;
    /// <summary>The element's scale on a wide window (a row of cards that must make room beside the octopus).</summary>
    public float wideScale = 1f;

    private RectTransform? rect;
    private Vector2 anchorMin, anchorMax, pivot, position, size;
    private Vector3 scale;
    private int shown = -1; // -1 not yet applied, 0 upright, 1 wide

    /// <summary>True while the window is wider than tall.</summary>
    public static bool IsWide => Screen.width > Screen.height;

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>();
        if (rect == null) return;
        anchorMin = rect.anchorMin;
        anchorMax = rect.anchorMax;
        pivot = rect.pivot;
        position = rect.anchoredPosition;
        size = rect.sizeDelta;
        scale = Transform.LocalScale;
    }

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        if (rect == null) return;
        int wide = IsWide ? 1 : 0;
        if (wide == shown) return;
        shown = wide;
        bool w = wide == 1;
        rect.anchorMin = w && wideAnchors ? wideAnchorMin : anchorMin;
        rect.anchorMax = w && wideAnchors ? wideAnchorMax : anchorMax;
        rect.pivot = w && wideAnchors ? widePivot : pivot;
        rect.anchoredPosition = w ? widePosition : position;
        rect.sizeDelta = w && wideResize ? wideSize : size;
        if (wideScale != 1f) Transform.LocalScale = w ? new Vector3(scale.X * wideScale, scale.Y * wideScale, scale.Z) : scale;
    }
}

/// <summary>
/// Lays a canvas out on an upright 1080 × 1920 reference while the window is upright and on a
/// 1920 × 1080 one while it is wider than tall, so interface text keeps its size on a landscape
/// window instead of shrinking to fit the upright height.
/// </summary>
public sealed class CanvasShapeScaler : Behaviour
{
    public static readonly Vector2 Upright = new(1080f, 1920f);
    public static readonly Vector2 Wide = new(1920f, 1080f);

    private Canvas? canvas;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (canvas == null) return;
        var want = ShapePose.IsWide ? Wide : Upright;
        if (canvas.referenceResolution != want) canvas.referenceResolution = want;
    }
}

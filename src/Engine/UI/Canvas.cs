using System.Numerics;

namespace Drenchfall.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>Scale = min(width / 1080, height / 1920): the whole reference area fits, the canvas grows along the longer side.</summary>
    Expand,
    /// <summary>Scale = max(width / 1080, height / 1920): the reference area fills the window, parts may fall outside.</summary>
    Shrink,
    /// <summary>Blend between matching the width (<see cref="Canvas.matchWidthOrHeight"/> 0) and the height (1), in log space.</summary>
    MatchWidthOrHeight,
    /// <summary>One reference unit is one pixel.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a screen-space interface drawn over the 3D view. Its children are laid out in reference
/// units: the canvas is <c>window / scale</c> units large, with scale picked by <see cref="scaleMode"/>
/// from the reference size 1080 × 1920. The default, <see cref="CanvasScaleMode.Expand"/>, keeps the
/// whole 1080 × 1920 area visible at any window shape: a 540 × 960 window gives scale 0.5 and exactly
/// 1080 × 1920 units; a landscape 1920 × 1080 window gives scale 0.5625 and 3413 × 1920 units, so
/// elements anchored to edges stay at the edges and centred ones keep their size.
///
/// The canvas drives its own transform: position at the window centre in pixels, scale = the scale
/// factor, no turn. So world positions of interface objects are screen pixels (origin bottom-left,
/// y up, like touches) and local positions below the canvas are reference units.
///
/// Canvases draw by <see cref="sortingOrder"/> (higher on top; equal orders in the order they were
/// enabled), each one's elements in hierarchy order. A disabled canvas is neither drawn nor hit.
/// A canvas below another canvas only groups: its enabled flag hides its part of the tree.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 ReferenceSize = new(1080f, 1920f);

    public int sortingOrder;
    public Vector2 referenceResolution = ReferenceSize;
    public CanvasScaleMode scaleMode = CanvasScaleMode.Expand;
    public float matchWidthOrHeight;

    internal int enableSerial;
    private Vector2 size;
    private float scale = 1f;

    /// <summary>Window pixels per reference unit.</summary>
    public float ScaleFactor { get { ApplyScreen(); return scale; } }

    /// <summary>Size of the canvas in reference units.</summary>
    public Vector2 Size { get { ApplyScreen(); return size; } }

    /// <summary>True when no ancestor carries a canvas (this one is drawn on its own).</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    public static float ComputeScale(CanvasScaleMode mode, Vector2 reference, float match, int width, int height)
    {
        float w = Math.Max(1, width), h = Math.Max(1, height);
        float sx = w / Math.Max(1f, reference.X), sy = h / Math.Max(1f, reference.Y);
        switch (mode)
        {
            case CanvasScaleMode.Shrink: return MathF.Max(sx, sy);
            case CanvasScaleMode.MatchWidthOrHeight:
            {
                float m = Math.Clamp(match, 0f, 1f);
                return MathF.Pow(2f, MathF.Log2(sx) * (1f - m) + MathF.Log2(sy) * m);
            }
            case CanvasScaleMode.ConstantPixelSize: return 1f;
            default: return MathF.Min(sx, sy);
        }
    }

    /// <summary>Sets the canvas transform and size from the current window size.</summary>
    internal void ApplyScreen()
    {
        var world = World;
        int w = world.ScreenWidth, h = world.ScreenHeight;
        scale = ComputeScale(scaleMode, referenceResolution, matchWidthOrHeight, w, h);
        size = new Vector2(w / scale, h / scale);
        if (!IsRootCanvas) return;
        var tr = Transform;
        var pos = new Vector3(w * 0.5f, h * 0.5f, 0f);
        if (tr.Parent == null)
        {
            if (tr.LocalPosition != pos) tr.LocalPosition = pos;
            if (tr.LocalRotation != Quaternion.Identity) tr.LocalRotation = Quaternion.Identity;
            var s = new Vector3(scale, scale, 1f);
            if (tr.LocalScale != s) tr.LocalScale = s;
        }
        else
        {
            if (Vector3.DistanceSquared(tr.Position, pos) > 1e-6f) tr.Position = pos;
            if (tr.Rotation != Quaternion.Identity) tr.Rotation = Quaternion.Identity;
            var ps = tr.Parent.LossyScale;
            var s = new Vector3(scale / NonZero(ps.X), scale / NonZero(ps.Y), 1f / NonZero(ps.Z));
            if (tr.LocalScale != s) tr.LocalScale = s;
        }
        SceneObject.GetComponent<RectTransform>()?.SetDriven(size, new Vector2(0.5f));
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;

    protected internal override void OnEnable()
    {
        World.GetOrAddSystem<UiSystem>().Register(this);
        World.GetOrAddSystem<EventSystem>();
    }

    protected internal override void OnDisable() => World.GetSystem<UiSystem>()?.Unregister(this);
}

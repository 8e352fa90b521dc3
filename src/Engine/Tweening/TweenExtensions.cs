using System.Numerics;
using Drenchfall.Engine.UI;

namespace Drenchfall.Engine;

/// <summary>Tweens of transforms: moves (world and local), turns, scales, jumps and shakes.</summary>
public static class TransformTweenExtensions
{
    private static Tween Make(Transform tr, TweenKind kind, Vector3 end, float duration, int axes = 7)
    {
        ArgumentNullException.ThrowIfNull(tr);
        var t = Tweens.For(tr).Create(kind, tr, duration);
        t.endV = new Vector4(end, 0f);
        t.axisMask = axes;
        return t;
    }

    public static Tween TweenMove(this Transform tr, Vector3 end, float duration) => Make(tr, TweenKind.Position, end, duration);
    public static Tween TweenMoveX(this Transform tr, float x, float duration) => Make(tr, TweenKind.Position, new Vector3(x, 0, 0), duration, 1);
    public static Tween TweenMoveY(this Transform tr, float y, float duration) => Make(tr, TweenKind.Position, new Vector3(0, y, 0), duration, 2);
    public static Tween TweenMoveZ(this Transform tr, float z, float duration) => Make(tr, TweenKind.Position, new Vector3(0, 0, z), duration, 4);

    public static Tween TweenLocalMove(this Transform tr, Vector3 end, float duration) => Make(tr, TweenKind.LocalPosition, end, duration);
    public static Tween TweenLocalMoveX(this Transform tr, float x, float duration) => Make(tr, TweenKind.LocalPosition, new Vector3(x, 0, 0), duration, 1);
    public static Tween TweenLocalMoveY(this Transform tr, float y, float duration) => Make(tr, TweenKind.LocalPosition, new Vector3(0, y, 0), duration, 2);
    public static Tween TweenLocalMoveZ(this Transform tr, float z, float duration) => Make(tr, TweenKind.LocalPosition, new Vector3(0, 0, z), duration, 4);

    /// <summary>
    /// Turns to the Euler angles (degrees) along the shortest way. Relative, it turns BY the angles,
    /// by the full amount: (0, 360, 0) is one whole turn about y.
    /// </summary>
    public static Tween TweenRotate(this Transform tr, Vector3 euler, float duration) => Make(tr, TweenKind.Rotation, euler, duration);
    public static Tween TweenLocalRotate(this Transform tr, Vector3 euler, float duration) => Make(tr, TweenKind.LocalRotation, euler, duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Transform tr, Vector3 end, float duration) => Make(tr, TweenKind.LocalScale, end, duration);
    public static Tween TweenScale(this Transform tr, float end, float duration) => Make(tr, TweenKind.LocalScale, new Vector3(end), duration);

    /// <summary>Moves (world position) to <paramref name="end"/> in <paramref name="jumps"/> hops of the given height above the straight path.</summary>
    public static Tween TweenJump(this Transform tr, Vector3 end, float height, int jumps, float duration)
    {
        var t = Make(tr, TweenKind.Jump, end, duration);
        t.jumpHeight = height;
        t.jumpCount = Math.Max(1, jumps);
        return t;
    }

    /// <summary>
    /// Shakes the local position: about <paramref name="vibrato"/> moves per second, each up to
    /// <paramref name="strength"/> away, each direction turned from the previous by 180° ±
    /// <paramref name="randomness"/> degrees; with <paramref name="fadeOut"/> the moves shrink to nothing.
    /// It ends exactly where it began. Linear unless an ease is set.
    /// </summary>
    public static Tween TweenShakePosition(this Transform tr, float duration, float strength, int vibrato = 10, float randomness = 90, bool fadeOut = true)
        => TweenShakePosition(tr, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween TweenShakePosition(this Transform tr, float duration, Vector3 strength, int vibrato = 10, float randomness = 90, bool fadeOut = true)
    {
        var t = Make(tr, TweenKind.Shake, Vector3.Zero, duration);
        t.shakeStrength = strength;
        t.shakeVibrato = Math.Max(1, vibrato);
        t.shakeRandomness = Math.Clamp(randomness, 0f, 180f);
        t.shakeFadeOut = fadeOut;
        t.ease = Ease.Linear;
        return t;
    }
}

/// <summary>Tweens of interface elements: colours and fades of images and texts, group fades, anchored moves.</summary>
public static class UiTweenExtensions
{
    /// <summary>Tweens the colour (all four channels) of an image or text.</summary>
    public static Tween TweenColor(this Graphic g, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(g);
        var t = Tweens.For(g).Create(TweenKind.GraphicColor, g, duration);
        t.endV = end.ToVector4();
        return t;
    }

    /// <summary>Tweens only the alpha of an image or text.</summary>
    public static Tween TweenFade(this Graphic g, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(g);
        var t = Tweens.For(g).Create(TweenKind.GraphicAlpha, g, duration);
        t.endV = new Vector4(0, 0, 0, alpha);
        return t;
    }

    /// <summary>Tweens the alpha of a canvas group (a whole screen or panel).</summary>
    public static Tween TweenFade(this CanvasGroup group, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        var t = Tweens.For(group).Create(TweenKind.GroupAlpha, group, duration);
        t.endV = new Vector4(alpha, 0, 0, 0);
        return t;
    }

    /// <summary>Tweens the anchored position of an element (reference units).</summary>
    public static Tween TweenAnchorPos(this RectTransform rt, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var t = Tweens.For(rt).Create(TweenKind.AnchoredPosition, rt, duration);
        t.endV = new Vector4(end, 0, 0);
        t.axisMask = 3;
        return t;
    }
}

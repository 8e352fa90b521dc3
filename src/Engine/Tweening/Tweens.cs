using System.Numerics;

namespace Drenchfall.Engine;

/// <summary>Static door onto the current world's tweens: plain values, sequences and killing.</summary>
public static class Tweens
{
    private static TweenSystem S => GameWorld.Current.GetOrAddSystem<TweenSystem>();

    /// <summary>A setter that is a component's method (or a lambda using only that component) makes the component the target.</summary>
    private static object? OwnerOf(Delegate setter) => setter.Target as EngineObject;

    internal static TweenSystem For(Component c) => c.World.GetOrAddSystem<TweenSystem>();

    /// <summary>
    /// Tweens a plain number read by <paramref name="getter"/> and written by <paramref name="setter"/>.
    /// When the setter is a method of a component (or a lambda that uses nothing but that component),
    /// the component is the tween's target: the tween dies with it and <see cref="Kill(object, bool)"/> finds it.
    /// </summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = S.Create(TweenKind.Float, OwnerOf(setter), duration);
        t.getF = getter; t.setF = setter;
        t.endV = new Vector4(to, 0, 0, 0);
        return t;
    }

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = S.Create(TweenKind.Vector2, OwnerOf(setter), duration);
        t.getV2 = getter; t.setV2 = setter;
        t.endV = new Vector4(to, 0, 0);
        return t;
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = S.Create(TweenKind.Vector3, OwnerOf(setter), duration);
        t.getV3 = getter; t.setV3 = setter;
        t.endV = new Vector4(to, 0);
        return t;
    }

    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = S.Create(TweenKind.Color, OwnerOf(setter), duration);
        t.getC = getter; t.setC = setter;
        t.endV = to.ToVector4();
        return t;
    }

    /// <summary>A new empty sequence (see <see cref="Sequence"/>).</summary>
    public static Sequence Sequence() => S.CreateSequence();

    /// <summary>Kills every tween. Without <paramref name="complete"/> everything stays where it is now.</summary>
    public static void KillAll(bool complete = false) => GameWorld.CurrentOrNull?.GetSystem<TweenSystem>()?.KillAll(complete);

    /// <summary>Kills the tweens of a target (a transform, image, text, group, or whatever <see cref="Tween.SetTarget"/> named).</summary>
    public static int Kill(object target, bool complete = false)
        => GameWorld.CurrentOrNull?.GetSystem<TweenSystem>()?.Kill(target, complete) ?? 0;

    /// <summary>Number of tweens running on their own in the current world.</summary>
    public static int ActiveCount => GameWorld.CurrentOrNull?.GetSystem<TweenSystem>()?.ActiveCount ?? 0;
}

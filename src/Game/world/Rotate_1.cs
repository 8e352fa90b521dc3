/*
 * Start sets a world-space target, and Update closes a fraction of the remaining angle each frame.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Turns smoothly to face backwards (180° about y), easing in, and settles exactly there.</summary>
public sealed class Rotate_1 : Behaviour
{
    public float rotateSpeed = 2f;
    [NonSerializedField] public Quaternion targetAngels = Quaternion.Identity;

    protected override void Start() => targetAngels = MathUtil.FromEuler(0f, 180f, 0f);

    protected override void Update()
    {
        var t = Transform;
        // At speed 2, a 0.1 s frame turns 180° left into 144°; the clamp keeps a long frame from
        // overshooting.
        t.Rotation = Quaternion.Slerp(t.Rotation, targetAngels, Math.Clamp(rotateSpeed * Time.deltaTime, 0f, 1f));
        // A fraction below 1 never closes the gap, so the last degree is snapped.
        if (MotionWatch.AngleBetween(targetAngels, t.Rotation) < 1f) t.Rotation = targetAngels;
    }
}

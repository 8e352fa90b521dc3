using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Squashes and stretches the character with its movement: sliding sideways (or forwards and back)
/// stretches it along the move and flattens it a little, easing back when it stops. Works on this
/// object's own scale; the run's animation moves its parts.
/// </summary>
public sealed class SquashStretch : Behaviour
{
    /// <summary>The moving body (the player); its world position is watched.</summary>
    public Transform? mover;
    /// <summary>Stretch at full speed (6 units per second): 0.16 is 16 % longer along the move.</summary>
    public float amount = 0.16f;
    /// <summary>How fast the shape follows the speed (per second).</summary>
    public float follow = 14f;

    private Vector3 baseScale = Vector3.One;
    private Vector3 last;
    private float stretchX, stretchZ;

    protected override void Start()
    {
        baseScale = Transform.LocalScale;
        if (mover != null) last = mover.Position;
    }

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (mover == null || dt <= 0f) return;
        var p = mover.Position;
        var v = (p - last) / dt;
        last = p;
        float k = Math.Clamp(follow * dt, 0f, 1f);
        stretchX += (Math.Clamp(MathF.Abs(v.X) / 6f, 0f, 1f) * amount - stretchX) * k;
        stretchZ += (Math.Clamp(MathF.Abs(v.Z) / 6f, 0f, 1f) * amount - stretchZ) * k;
        float squash = 1f - 0.6f * MathF.Max(stretchX, stretchZ);
        Transform.LocalScale = new Vector3(baseScale.X * (1f + stretchX), baseScale.Y * squash, baseScale.Z * (1f + stretchZ));
    }
}

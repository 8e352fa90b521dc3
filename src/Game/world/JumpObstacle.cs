using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Hops to <see cref="jumpDir"/> (relative) and back, as high as its body's mass, <see cref="duration"/> per hop.</summary>
public sealed class JumpObstacle : BaseObstacleMove
{
    public Vector3 jumpDir;
    public float duration = 1f;
    /// <summary>The running hop sequence, used in place of the base tween.</summary>
    [NonSerializedField] public Tween? s;

    public override void StartAction()
    {
        if (!Enabled) return;
        if (rb == null) rb = GetComponent<Rigidbody>();
        if (s == null) s = PlayAction();
    }

    public override void StopAction()
    {
        if (s == null) return;
        s.Pause();
        s.Kill();
        Enabled = false;
        s = null;
        if (rb != null) rb.constraints = RigidbodyConstraints.None;
    }

    public override Tween? PlayAction()
    {
        float height = rb != null ? rb.mass : 1f;
        return Transform.TweenJump(Transform.Position + jumpDir, height, 1, duration).SetLoops(-1, LoopType.Yoyo);
    }
}

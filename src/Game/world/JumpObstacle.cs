using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Hops to <see cref="jumpDir"/> (relative, world axes) and back, as high as its body's mass,
/// <see cref="duration"/> per hop. Like the slider it hops in the frame of its parent, the
/// scrolling level, so it keeps coming down the track while it hops.
/// </summary>
public sealed class JumpObstacle : BaseObstacleMove
{
    public Vector3 jumpDir;
    public float duration = 1f;
    /// <summary>The running hop sequence, used in place of the base tween.</summary>
    [NonSerializedField] public Tween? s;

    private Vector3 startLocal;
    private Vector3 localDir;
    private Vector3 localUp;
    private float height;
    private float progress;
    // The tween's getter and setter, made with the piece: starting its motion in play makes no delegate.
    private readonly Func<float> readProgress;
    private readonly Action<float> writeProgress;

    public JumpObstacle()
    {
        readProgress = () => progress;
        writeProgress = ApplyProgress;
    }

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
        var tr = Transform;
        height = rb != null ? rb.mass : 1f;
        startLocal = tr.LocalPosition;
        localDir = MoveObstacle.ToParentSpace(tr, jumpDir);
        localUp = MoveObstacle.ToParentSpace(tr, Vector3.UnitY);
        progress = 0f;
        // The default ease (out-quad) drives both the way along and the arc, as a world hop would.
        return Tweens.To(readProgress, writeProgress, 1f, duration).SetLoops(-1, LoopType.Yoyo);
    }

    private void ApplyProgress(float value)
    {
        progress = value;
        if (SceneObject.IsDestroyed) return;
        float arc = value > 0f && value < 1f ? height * 4f * value * (1f - value) : 0f;
        Transform.LocalPosition = startLocal + localDir * value + localUp * arc;
    }
}

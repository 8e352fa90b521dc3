using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Slides by <see cref="moveDir"/> (a world-axis offset) and back, 2 s each way, easing in and out.
/// The slide happens in the frame of the obstacle's parent, the scrolling level: it keeps coming
/// down the track towards the player while it slides, instead of hovering where it was started.
/// </summary>
public sealed class MoveObstacle : BaseObstacleMove
{
    public Vector3 moveDir;

    private Vector3 startLocal;
    private Vector3 localDir;
    private float progress;
    // The tween's getter and setter, made with the piece: starting its motion in play makes no delegate.
    private readonly Func<float> readProgress;
    private readonly Action<float> writeProgress;

    public MoveObstacle()
    {
        readProgress = () => progress;
        writeProgress = ApplyProgress;
    }

    public override Tween? PlayAction()
    {
        var tr = Transform;
        startLocal = tr.LocalPosition;
        localDir = ToParentSpace(tr, moveDir);
        progress = 0f;
        return Tweens.To(readProgress, writeProgress, 1f, 2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private void ApplyProgress(float value)
    {
        progress = value;
        if (SceneObject.IsDestroyed) return;
        Transform.LocalPosition = startLocal + localDir * value;
    }

    /// <summary>A world-axis offset expressed in the parent's space (the offset itself when there is no parent).</summary>
    internal static Vector3 ToParentSpace(Transform tr, Vector3 worldOffset)
        => tr.Parent == null ? worldOffset : Vector3.TransformNormal(worldOffset, tr.Parent.WorldToLocal);
}

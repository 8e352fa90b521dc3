using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Spins by the Euler angles <see cref="rotateDir"/> once a second, each cycle restarting from the
/// start orientation; a component of 360 makes a whole turn (the angle is driven, not the end pose).
/// </summary>
public sealed class RotateObstacle : BaseObstacleMove
{
    public Vector3 rotateDir;

    private Quaternion startRotation;
    private float progress;
    // The tween's getter and setter, made with the piece: starting its motion in play makes no delegate.
    private readonly Func<float> readProgress;
    private readonly Action<float> writeProgress;

    public RotateObstacle()
    {
        readProgress = () => progress;
        writeProgress = ApplyProgress;
    }

    public override Tween? PlayAction()
    {
        startRotation = Transform.Rotation;
        progress = 0f;
        return Tweens.To(readProgress, writeProgress, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    private void ApplyProgress(float value)
    {
        progress = value;
        if (SceneObject.IsDestroyed) return;
        Transform.Rotation = startRotation * MathUtil.FromEuler(rotateDir * value);
    }
}

using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Slides by <see cref="moveDir"/> and back, 2 s each way, easing in and out.</summary>
public sealed class MoveObstacle : BaseObstacleMove
{
    public Vector3 moveDir;

    public override Tween? PlayAction()
        => Transform.TweenMove(moveDir, 2f).SetRelative().SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
}

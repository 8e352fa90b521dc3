using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Wheels about the world z axis through its first child by 3° every frame. The pivot is held in the
/// frame of the piece's parent, so it rides with a scrolling level.
/// </summary>
public sealed class Rotate_2 : Behaviour
{
    public const float Step = 3f;

    public Vector3 point;

    protected override void Start() => point = MotionWatch.ToParent(Transform, Transform.ChildCount > 0 ? Transform.GetChild(0).Position : Transform.Position);

    protected override void Update() => MotionWatch.RotateAround(Transform, MotionWatch.FromParent(Transform, point), Vector3.UnitZ, Step);
}

using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Swings about the world z axis through its first child between no turn and 90°, 3° a frame,
/// reversing at each end. The pivot rides with the piece's parent.
/// </summary>
public sealed class Rotate_3 : Behaviour
{
    public Vector3 point;
    public bool t;

    internal static readonly Quaternion Up = MathUtil.FromEuler(0f, 0f, 90f);

    protected override void Start()
    {
        t = false;
        point = MotionWatch.ToParent(Transform, Transform.ChildCount > 0 ? Transform.GetChild(0).Position : Transform.Position);
    }

    protected override void Update()
    {
        var tr = Transform;
        MotionWatch.RotateAround(tr, MotionWatch.FromParent(tr, point), t ? -Vector3.UnitZ : Vector3.UnitZ, Rotate_2.Step);
        if (MotionWatch.AngleBetween(tr.Rotation, Up) < 1f) { tr.Rotation = Up; t = true; }
        else if (MotionWatch.AngleBetween(tr.Rotation, Quaternion.Identity) < 1f) { tr.Rotation = Quaternion.Identity; t = false; }
    }
}

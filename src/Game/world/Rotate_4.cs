using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Circles its first child about the world z axis, 3° a frame, while keeping its own orientation
/// upright (each frame's turn is taken back off the orientation). The pivot rides with the parent.
/// </summary>
public sealed class Rotate_4 : Behaviour
{
    public Vector3 point;
    public bool t;

    protected override void Start()
    {
        t = false;
        point = MotionWatch.ToParent(Transform, Transform.ChildCount > 0 ? Transform.GetChild(0).Position : Transform.Position);
    }

    protected override void Update()
    {
        var tr = Transform;
        MotionWatch.RotateAround(tr, MotionWatch.FromParent(tr, point), t ? -Vector3.UnitZ : Vector3.UnitZ, Rotate_2.Step);
        if (MotionWatch.AngleBetween(tr.Rotation, Rotate_3.Up) < 1f) { tr.Rotation = Rotate_3.Up; t = true; }
        else { tr.Rotation = Quaternion.Identity; t = false; }
    }
}

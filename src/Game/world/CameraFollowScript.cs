using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>A smoothed follow with a fixed viewing angle: 30 % of the way to the goal every physics step.</summary>
public sealed class CameraFollowScript : Behaviour
{
    public Transform? playerTrans;
    public Vector3 offset;
    public Vector3 angles = new(60f, 0f, 0f);
    public Vector3 targetPos;

    protected override void FixedUpdate()
    {
        if (playerTrans == null) return;
        targetPos = playerTrans.Position + offset;
        Transform.Position = Vector3.Lerp(Transform.Position, targetPos, 0.3f);
        Transform.EulerAngles = angles;
    }

    public void SetOffsetY(float y) => offset.Y = y;
    public void SetOffsetZ(float z) => offset.Z = z;
    public void SetAngleX(float ax) => angles.X = ax;
}

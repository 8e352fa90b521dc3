using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Main camera follow: keeps its starting height and depth offset from the player, ignores sideways moves.</summary>
public sealed class CameraMove : Behaviour
{
    public Transform? playerTrans;
    public Vector3 positionOffset;

    protected override void Start()
    {
        if (playerTrans != null) positionOffset = Transform.Position - playerTrans.Position;
    }

    protected override void LateUpdate()
    {
        if (playerTrans == null) return;
        var p = playerTrans.Position;
        Transform.Position = p + positionOffset - new Vector3(p.X, 0f, 0f);
    }
}

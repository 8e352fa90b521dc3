using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>A dripping trail on the ground that eases after the player (5 × frame time per frame) at height 0.06.</summary>
public sealed class DripWaterFollowScript : Behaviour
{
    public Transform? mPlayerTrans;
    public Transform? mTrans;

    protected override void LateUpdate()
    {
        if (mPlayerTrans == null || mTrans == null) return;
        var p = Vector3.Lerp(mTrans.Position, mPlayerTrans.Position, Math.Clamp(5f * Time.deltaTime, 0f, 1f));
        p.Y = 0.06f;
        mTrans.Position = p;
    }
}

/*
 * Scrolls the level by moving its own transform along local -Z each frame. Start looks up the
 * player's controller, and Update copies its spraying flag to choose the pace. Nothing moves until
 * startMove is called; stopMove halts it in place.
 */
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Slides the level container towards the player while the run lasts; three quarters of the speed while spraying.</summary>
public sealed class LevelMove : Behaviour
{
    public bool isMoveing;
    public Transform? mTrans;
    public float speed;
    public PlayerController? playerController;
    public bool isSprayingWater;

    protected override void Start()
    {
        mTrans = Transform;
        var player = SceneObject.Find("Player");
        playerController = player?.GetComponent<PlayerController>();
        if (playerController != null) isSprayingWater = playerController.isSprayingWater;
    }

    protected override void Update()
    {
        // Copied before the early return, so the flag stays current even while the level stands
        // still.
        if (playerController != null) isSprayingWater = playerController.isSprayingWater;
        if (!isMoveing || mTrans == null) return;
        // With speed 8, spraying gives 8 * 0.75 = 6 units per second.
        float f = isSprayingWater ? 0.75f : 1f;
        mTrans.Translate(new Vector3(0f, 0f, -1f) * (speed * Time.deltaTime * f), Space.Self);
    }

    public void startMove() => isMoveing = true;
    public void stopMove() => isMoveing = false;
}

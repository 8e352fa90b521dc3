using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Keeps the player in sight: the building or arch nearest the player on the line from the player to
/// this camera is drawn with <see cref="transparentMat"/> until the line clears or another takes its
/// place (the earlier one gets its own material back first). At most one is see-through at a time.
/// </summary>
public sealed class CameraTransparent : Behaviour
{
    public SceneObject? mainPlayer;
    public Material? transparentMat;
    public int buildingLayer = 1;
    [NonSerializedField] public SceneObject? last_obj;
    [NonSerializedField] public Material? lastWallMat;

    private MeshRenderer? lastRenderer;

    protected override void Start()
    {
        buildingLayer = LayerMask.GetMask("Building", "Culling");
        mainPlayer ??= SceneObject.Find(MotionWatch.PlayerName);
    }

    protected override void Update()
    {
        if (mainPlayer == null) return;
        if (Physics.Linecast(mainPlayer.Transform.Position, Transform.Position, out var hit, buildingLayer))
        {
            var o = hit.Collider.SceneObject;
            if (last_obj != null)
            {
                if (ReferenceEquals(last_obj, o)) return;
                Restore();
            }
            var r = o.GetComponent<MeshRenderer>();
            if (r == null) return;
            last_obj = o;
            lastRenderer = r;
            lastWallMat = r.sharedMaterial;
            r.sharedMaterial = transparentMat;
        }
        else if (last_obj != null) Restore();
    }

    private void Restore()
    {
        if (lastRenderer != null && !lastRenderer.IsDestroyed) lastRenderer.sharedMaterial = lastWallMat;
        last_obj = null;
        lastRenderer = null;
        lastWallMat = null;
    }
}

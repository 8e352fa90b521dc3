using System.Collections;
using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Keeps the track around the player alive and tidy with three box sweeps every 0.9 s (the first
/// 2 s after the start): forward starts the moving obstacles 2..22 units ahead, back deactivates
/// obstacles 5..55 units behind, under deactivates obstacles that fell below the track.
/// </summary>
public sealed class DestroyerManager : Behaviour
{
    public Transform? playerTrans;

    private const int MaxHits = 256;
    private readonly RaycastHit[] hits = new RaycastHit[MaxHits];
    private static readonly WaitForSeconds FirstWait = new(2f);
    private static readonly WaitForSeconds Gap = new(0.3f);
    private static readonly string[] MoveLayers = { "ObstacleMove" };
    private static readonly string[] AllObstacleLayers = { "Obstacle", "ObstacleMove" };

    protected override void Start() => StartRoutine(Sweeping());

    private IEnumerator Sweeping()
    {
        yield return FirstWait;
        ForwardSweep();
        yield return Gap;
        while (true)
        {
            BackSweep();
            yield return Gap;
            UnderSweep();
            yield return Gap;
            ForwardSweep();
            yield return Gap;
        }
    }

    internal void ForwardSweep()
    {
        if (playerTrans == null) return;
        int mask = LayerMask.GetMask(MoveLayers);
        int n = Physics.BoxCastNonAlloc(playerTrans.Position + new Vector3(0, 0, 2), new Vector3(20, 20, 0), Vector3.UnitZ, hits, Quaternion.Identity, 20f, mask);
        for (int i = 0; i < n; i++)
        {
            var move = HitObject(hits[i]).GetComponent<BaseObstacleMove>();
            move?.StartAction();
        }
    }

    internal void BackSweep()
    {
        if (playerTrans == null) return;
        int n = Physics.BoxCastNonAlloc(playerTrans.Position + new Vector3(0, 0, -5), new Vector3(20, 20, 0), -Vector3.UnitZ, hits, Quaternion.Identity, 50f, ObstacleMask());
        Deactivate(n);
    }

    internal void UnderSweep()
    {
        int n = Physics.BoxCastNonAlloc(new Vector3(0, -30, 0), new Vector3(25, 25, 0), Vector3.UnitZ, hits, Quaternion.Identity, 200f, ObstacleMask());
        Deactivate(n);
    }

    private static int ObstacleMask() => LayerMask.GetMask(AllObstacleLayers);

    private void Deactivate(int n)
    {
        for (int i = 0; i < n; i++) HitObject(hits[i]).SetActive(false);
    }

    /// <summary>The object of the collider's body when it has one, else the collider's own object.</summary>
    private static SceneObject HitObject(in RaycastHit hit)
        => hit.Rigidbody != null ? hit.Rigidbody.SceneObject : hit.Collider.SceneObject;
}

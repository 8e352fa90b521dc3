using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Base of the moving obstacles (on layer "ObstacleMove", number 13). An obstacle stands still until
/// the level sweeper calls <see cref="StartAction"/>; water or contact with anything but the floor
/// calls <see cref="StopAction"/>, which ends the motion for good and hands the body to physics.
/// Idle → moving → stopped; stopped is final because a disabled obstacle ignores StartAction.
/// </summary>
public class BaseObstacleMove : Behaviour
{
    /// <summary>The running looping tween; none before the start and after the stop.</summary>
    [NonSerializedField] public Tween? t;
    public Rigidbody? rb;

    public virtual void StartAction()
    {
        if (!Enabled) return;
        if (rb == null) rb = GetComponent<Rigidbody>();
        if (t == null) t = PlayAction();
    }

    public virtual void StopAction()
    {
        if (t == null) return;
        t.Pause();
        Enabled = false;
        t = null;
        if (rb != null) rb.constraints = RigidbodyConstraints.None;
    }

    /// <summary>Builds the obstacle's looping tween; the base hands back the one it holds.</summary>
    public virtual Tween? PlayAction() => t;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.Collider.CompareTag("Floor")) StopAction();
    }
}

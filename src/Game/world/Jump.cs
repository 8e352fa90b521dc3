using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Pushes its body up (20 units of force) whenever it is below y 2 and the watched object is in range.</summary>
public sealed class Jump : Behaviour
{
    public const float Height = 2f;
    public static readonly Vector3 Push = new(0f, 20f, 0f);

    public SceneObject? Sphere;
    public Rigidbody? rig;

    private Transform? watched;

    protected override void Start()
    {
        rig = GetComponent<Rigidbody>();
        watched = MotionWatch.Resolve(Sphere?.Transform);
    }

    protected override void Update()
    {
        if (rig == null || watched == null || !MotionWatch.InRange(watched, Transform)) return;
        if (Transform.Position.Y < Height) rig.AddForce(Push);
    }
}

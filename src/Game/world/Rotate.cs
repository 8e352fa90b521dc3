using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Spins about its own y axis by <see cref="speed"/> degrees every frame (not every second) while the
/// watched object approaches, and stops for good once it has been passed.
/// </summary>
public sealed class Rotate : Behaviour
{
    public float speed = 1f;
    public Transform? Sphere;

    protected override void Start() => Sphere = MotionWatch.Resolve(Sphere);

    protected override void Update()
    {
        if (Sphere == null || !MotionWatch.InRange(Sphere, Transform)) return;
        Transform.Rotate(new Vector3(0f, speed, 0f));
        if (MotionWatch.Passed(Sphere, Transform)) speed = 0f;
    }
}

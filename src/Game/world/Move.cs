using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Slides between world x −3 and 3 at <see cref="speed"/> units per second (leftwards first) while the
/// watched object approaches, and stops where it is for good once it has been passed.
/// </summary>
public sealed class Move : Behaviour
{
    public const float Edge = 3f;

    public Transform? cube;
    public bool moveToLeft = true;
    public float speed = 2f;
    public Transform? Sphere;

    protected override void Start()
    {
        cube = Transform;
        Sphere = MotionWatch.Resolve(Sphere);
    }

    protected override void Update()
    {
        if (cube == null || Sphere == null || !MotionWatch.InRange(Sphere, Transform)) return;
        float x = cube.Position.X;
        if (x <= -Edge && moveToLeft) moveToLeft = false;
        else if (x >= Edge && !moveToLeft) moveToLeft = true;
        cube.Position += new Vector3(moveToLeft ? -1f : 1f, 0f, 0f) * (Time.deltaTime * speed);
        if (MotionWatch.Passed(Sphere, Transform)) speed = 0f;
    }
}

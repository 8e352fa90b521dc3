using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// From the right half of the track, slides towards the middle until its left edge reaches x 0
/// (its centre at half its collider's width), at <see cref="speed"/> units per second, and stays.
/// </summary>
public sealed class LeftMove : Behaviour
{
    public float speed = 1f;

    protected override void Update() => SlideMove.Step(this, speed, +1f);
}

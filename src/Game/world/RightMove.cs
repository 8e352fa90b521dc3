using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>The mirror of <see cref="LeftMove"/>: from the left half, slides until its right edge reaches x 0.</summary>
public sealed class RightMove : Behaviour
{
    public float speed = 1f;

    protected override void Update() => SlideMove.Step(this, speed, -1f);
}

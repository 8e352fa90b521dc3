using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Drifts backwards along its own z at <see cref="speed"/> units per second, always.</summary>
public sealed class Move_2 : Behaviour
{
    public float speed = 1f;

    protected override void Update() => Transform.Translate(new Vector3(0f, 0f, -Time.deltaTime * speed));
}

using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Turns its object about its own up axis at <see cref="degreesPerSecond"/>: a coin that glints as it spins.</summary>
public sealed class CoinSpin : Behaviour
{
    public float degreesPerSecond = 540f;

    protected override void Update() => Transform.Rotate(Vector3.UnitY, degreesPerSecond * Time.deltaTime, Space.Self);
}

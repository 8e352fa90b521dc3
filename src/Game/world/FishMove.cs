using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Swims forward along its own z at one unit per second for as long as it lives.</summary>
public sealed class FishMove : Behaviour
{
    protected override void Update() => Transform.Translate(new Vector3(0f, 0f, Time.deltaTime));
}

using System.Numerics;

namespace Drenchfall.Engine;

/// <summary>One live particle, in world space. The backend draws each as a camera-facing quad of <see cref="Size"/>.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Start colour times the colour-over-lifetime gradient at the particle's age.</summary>
    public Color Color;
    public float Size;
    /// <summary>The size it was born with (its size shrinks or grows from it over its life).</summary>
    public float StartSize;
    public float Age;
    public float Lifetime;
}

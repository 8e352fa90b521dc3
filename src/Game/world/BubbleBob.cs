using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Lets a bubble float: it bobs up and down about its placed height, each bubble at its own phase.</summary>
public sealed class BubbleBob : Behaviour
{
    public float amplitude = 0.1f;
    public float period = 2f;
    public float phase;

    private Vector3 home;
    private float t;

    protected override void Start() => home = Transform.LocalPosition;

    protected override void Update()
    {
        t += Time.deltaTime;
        float w = period > 0.01f ? MathF.Tau / period : 0f;
        Transform.LocalPosition = home + new Vector3(0f, amplitude * MathF.Sin(w * t + phase), 0f);
    }
}

using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Below y 2 it kicks itself up and a touch backwards, always: a bobbing, drifting prop.</summary>
public sealed class JumpMove : Behaviour
{
    public static readonly Vector3 Kick = new(0f, 1f, -0.01f);

    public Rigidbody? rig;

    protected override void Start() => rig = GetComponent<Rigidbody>();

    protected override void Update()
    {
        if (rig == null || Transform.Position.Y >= Jump.Height) return;
        rig.Velocity += Kick;
        rig.AddForce(Jump.Push);
    }
}

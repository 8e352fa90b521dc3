using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// A soft round shadow that stays flat on the ground under the body it belongs to (its parent): on the
/// track board while the body is over it, else on the sea. It shrinks as the body rises and is hidden
/// once the body has fallen below the ground.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    public float trackHalfWidth = 5.5f;
    public float trackY = 0.03f;
    public float seaY = -0.87f;
    /// <summary>How fast the shadow shrinks with height: its size is 1 / (1 + height × this).</summary>
    public float shrink = 0.12f;

    private Transform? body;
    private MeshRenderer? look;
    private Vector3 baseScale;

    protected override void Start()
    {
        body = Transform.Parent;
        look = GetComponent<MeshRenderer>();
        baseScale = Transform.LocalScale;
    }

    protected override void LateUpdate()
    {
        if (body == null) return;
        var p = body.Position;
        float ground = MathF.Abs(p.X) < trackHalfWidth ? trackY : seaY;
        float height = p.Y - ground;
        bool shown = height > -0.5f;
        if (look != null && look.Enabled != shown) look.Enabled = shown;
        if (!shown) return;
        Transform.SetPositionAndRotation(new Vector3(p.X, ground, p.Z), Quaternion.Identity);
        float k = 1f / (1f + MathF.Max(height, 0f) * shrink);
        Transform.LocalScale = new Vector3(baseScale.X * k, baseScale.Y, baseScale.Z * k);
    }
}

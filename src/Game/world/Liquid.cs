using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// The liquid body inside a gauge. Its material shows the water level ("_Height", written by the
/// gauge) and a slosh vector ("_ForceDir", written here) that makes the water wobble after a jolt:
/// the per-frame movement of the strongest recent jolt, oscillating at <see cref="sinSpeed"/> radians
/// per second and fading by 1 % per frame.
/// </summary>
public sealed class Liquid : Behaviour
{
    public Material? LiquidMat;
    public float sinSpeed = 100f;
    public Vector3 lastPos;
    public Vector3 lastA;
    public float damping = 1f;

    private static readonly int HeightId = Material.PropertyToID("_Height");
    private static readonly int ForceDirId = Material.PropertyToID("_ForceDir");

    protected override void Awake()
    {
        // Each gauge shows its own level: give it a private copy of the material it draws with.
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null) return;
        if (LiquidMat != null) renderer.sharedMaterial = LiquidMat;
        if (renderer.sharedMaterial != null) LiquidMat = renderer.material;
    }

    protected override void Start()
    {
        lastPos = Transform.Position;
        lastA = Vector3.Zero;
    }

    protected override void Update()
    {
        var pos = Transform.Position;
        var d = pos - lastPos;
        if (d.Length() > lastA.Length() * damping)
        {
            lastA = d;
            damping = 1f;
        }
        damping *= 0.99f;
        var f = MathF.Sin(Time.time * sinSpeed) * lastA * damping;
        LiquidMat?.SetVector(ForceDirId, new Vector4(f.X, f.Y, f.Z, 0f));
        lastPos = pos;
    }

    /// <summary>Writes the displayed level.</summary>
    public void SetHeight(float value) => LiquidMat?.SetFloat(HeightId, value);
}

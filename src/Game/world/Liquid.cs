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
    private static readonly int ColorId = Material.PropertyToID("_Color");

    /// <summary>From this level on the water glows and pulses, more strongly as it nears full.</summary>
    public float glowFrom = 0.55f;
    private float height = -1f;
    private Color baseColor;
    private bool hasBase;
    private Vector3 baseScale;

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
        baseScale = Transform.LocalScale;
        if (LiquidMat != null) { baseColor = LiquidMat.color; hasBase = true; }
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
        Glow();
    }

    /// <summary>Near full the water brightens and beats; full, it stays bright.</summary>
    private void Glow()
    {
        if (!hasBase || LiquidMat == null || height < glowFrom) return;
        float near = Math.Clamp((height - glowFrom) / (1f - glowFrom), 0f, 1f);
        float beat = height >= 1f ? 1f : 0.5f + 0.5f * MathF.Sin(Time.time * (10f + 8f * near));
        float light = (0.15f + 0.35f * beat) * near;
        LiquidMat.SetColor(ColorId, Color.Lerp(baseColor, Color.White, light).WithAlpha(baseColor.a));
        Transform.LocalScale = baseScale * (1f + (height >= 1f ? 0f : 0.06f * beat * near));
    }

    /// <summary>Writes the displayed level.</summary>
    public void SetHeight(float value)
    {
        height = value;
        LiquidMat?.SetFloat(HeightId, value);
    }
}

using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Carries a released coin from where it appears to just beyond the upper-right corner of the view
/// (viewport 1.05, 0.9, 10 units in front of the main camera) in 0.5 s, then removes it (a pooled
/// coin goes back to its pool). The target is taken once, when the flight begins.
/// </summary>
public sealed class GoldMoneyTranslate : Behaviour
{
    public const float FlightSeconds = 0.5f;
    public static readonly Vector3 TargetViewport = new(1.05f, 0.9f, 10f);

    public Vector3 startPos;
    public Vector3 targetPos;
    public float lerpValue;

    // A pooled coin flies again each time it is switched on; a fresh copy starts here too.
    protected override void OnEnable()
    {
        lerpValue = 0f;
        startPos = Transform.Position;
        var cam = Camera.main;
        targetPos = cam != null ? cam.ViewportToWorldPoint(TargetViewport) : startPos;
        TemplatePool.Release(SceneObject, FlightSeconds);
    }

    protected override void Update()
    {
        lerpValue += Time.deltaTime;
        Transform.Position = Vector3.Lerp(startPos, targetPos, MathF.Min(1f, 2f * lerpValue));
    }
}

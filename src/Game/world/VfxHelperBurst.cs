using System.Collections;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Part of an effect template: emits one burst of particles when the effect is switched on.</summary>
public sealed class VfxHelperBurst : Behaviour
{
    public int count = 40;
    public float delay;

    protected override void OnEnable() => StartRoutine(Burst());

    private IEnumerator Burst()
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        GetComponent<ParticleSystem>()?.Emit(count);
    }
}

using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>Part of an effect template: emits one burst of particles when the effect is switched on (after <see cref="delay"/> seconds).</summary>
public sealed class VfxHelperBurst : Behaviour
{
    public int count = 40;
    public float delay;

    // Timed in Update rather than by a routine, so an effect shown again and again allocates nothing.
    private float burstAt;
    private bool pending;

    protected override void OnEnable()
    {
        pending = true;
        burstAt = Time.time + delay;
        if (delay <= 0f) Burst();
    }

    protected override void Update()
    {
        if (pending && Time.time >= burstAt) Burst();
    }

    private void Burst()
    {
        pending = false;
        GetComponent<ParticleSystem>()?.Emit(count);
    }
}

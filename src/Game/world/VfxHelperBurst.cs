using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Part of an effect template: emits one burst of particles each time the effect is switched on,
/// after <see cref="delay"/> scaled seconds (counted in its own step, so a pooled effect shown again
/// and again allocates nothing).
/// </summary>
public sealed class VfxHelperBurst : Behaviour
{
    public int count = 40;
    public float delay;

    private float wait;
    private bool pending;

    protected override void OnEnable()
    {
        wait = delay;
        pending = true;
        if (wait <= 0f) Emit();
    }

    protected override void Update()
    {
        if (!pending) return;
        wait -= Time.deltaTime;
        if (wait <= 0f) Emit();
    }

    private void Emit()
    {
        pending = false;
        GetComponent<ParticleSystem>()?.Emit(count);
    }
}

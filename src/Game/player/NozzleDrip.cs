using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// A few drops fall from the nozzle after the finger lifts: when the stream stops, <see cref="drip"/>
/// lets a drop go every <see cref="interval"/> seconds for <see cref="seconds"/> seconds, from the
/// nozzle's tip.
/// </summary>
public sealed class NozzleDrip : Behaviour
{
    public ParticleSystem? stream;
    public ParticleSystem? drip;
    public float seconds = 0.9f;
    public float interval = 0.14f;

    private bool wasEmitting;
    private float left, next;

    /// <summary>Drops let go since the scene started (for tests and tools).</summary>
    public int Drops { get; private set; }

    protected override void Update()
    {
        if (stream == null || drip == null) return;
        bool emitting = stream.IsEmitting;
        if (wasEmitting && !emitting) { left = seconds; next = 0f; }
        if (emitting) left = 0f;
        wasEmitting = emitting;
        if (left <= 0f) return;
        float dt = Time.deltaTime;
        left -= dt;
        next -= dt;
        if (next > 0f) return;
        next += interval;
        // Dribbled out over the tip, so the drop falls in front of the character, not behind its head.
        drip.EmitAt(stream.Transform.Position, stream.Transform.Forward - 0.5f * Vector3.UnitY, 1);
        Drops++;
    }
}

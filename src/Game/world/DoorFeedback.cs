using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// The moment a door or gate gives way: a burst of water drops from it and a quick pop of its panel's
/// scale. The machine calls <see cref="Opened"/> when its door opens (a trigger door) or when its gate
/// has followed the gauge to full. Once per door. It sits below the machine, off the path of the
/// gauge's messages.
/// </summary>
public sealed class DoorFeedback : Behaviour
{
    public ParticleSystem? burst;
    public int burstCount = 36;
    /// <summary>The panels that pop (their own scale, not the door's, which the opening may move or shrink).</summary>
    public Transform[] pop = Array.Empty<Transform>();
    public float popScale = 1.14f;
    public float popSeconds = 0.11f;
    public bool opened;

    private Vector3[] baseScales = Array.Empty<Vector3>();

    protected override void Start()
    {
        baseScales = new Vector3[pop.Length];
        for (int i = 0; i < pop.Length; i++) baseScales[i] = pop[i] != null ? pop[i].LocalScale : Vector3.One;
    }

    /// <summary>Plays the flourish of the door below <paramref name="machine"/>, if it has one.</summary>
    public static void OpenBelow(Component machine) => machine.GetComponentInChildren<DoorFeedback>(true)?.Opened();

    public void Opened()
    {
        if (opened) return;
        opened = true;
        burst?.Emit(burstCount);
        for (int i = 0; i < pop.Length; i++)
        {
            if (pop[i] == null) continue;
            pop[i].TweenScale(baseScales[i] * popScale, popSeconds).SetLoops(2, LoopType.Yoyo);
        }
    }
}

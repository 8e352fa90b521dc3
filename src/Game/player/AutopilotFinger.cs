using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// The autopilot's finger: at the start of every frame it writes touch 0 into the world's input as a
/// touch screen would (began, moved with its delta, stationary, ended), so the game reads it like any
/// real touch, whether a window or a headless host feeds the mouse pointer.
/// </summary>
public sealed class AutopilotFinger : IFrameSystem
{
    private readonly GameWorld world;
    private readonly Touch[] one = new Touch[1];
    private bool wantDown, wasDown;
    private Vector2 want, last;

    public AutopilotFinger(GameWorld world) => this.world = world;

    public FramePhase Phase => FramePhase.Input;

    /// <summary>Whether the finger is on the screen in the coming frames.</summary>
    public bool IsDown => wantDown;

    public Vector2 Position => want;

    /// <summary>Where the finger is from the next frame on (screen pixels, origin bottom-left).</summary>
    public void Set(bool down, Vector2 position)
    {
        wantDown = down;
        if (down || wasDown) want = position;
    }

    public void Tick(float deltaTime)
    {
        if (!wantDown && !wasDown)
        {
            world.Input.SetTouches(ReadOnlySpan<Touch>.Empty);
            return;
        }
        TouchPhase phase;
        if (wantDown && !wasDown) phase = TouchPhase.Began;
        else if (!wantDown) phase = TouchPhase.Ended;
        else phase = (want - last).LengthSquared() > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
        one[0] = new Touch { FingerId = 0, Position = want, DeltaPosition = phase == TouchPhase.Began ? Vector2.Zero : want - last, Phase = phase };
        world.Input.SetTouches(one);
        last = want;
        wasDown = wantDown;
    }
}

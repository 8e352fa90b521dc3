using System.Numerics;
using Drenchfall.Engine;

namespace Drenchfall.Game;

/// <summary>
/// Plays without a mouse: the left and right arrows (or A and D) or a gamepad's left stick steer, and
/// Space or the gamepad's right trigger or A button hold the spray. Like a finger on the screen, it is
/// down while any of them is held (steering is a slide of the finger), moves sideways while steering,
/// and lifts when all are let go; it writes touch 0 at the start of the frame, so the game reads the
/// same finger-down, finger-moved and finger-up events as from the mouse. It stays out of the way
/// while none of its keys is held, leaving touch 0 to the mouse.
/// </summary>
public sealed class KeyboardFinger : IFrameSystem
{
    /// <summary>Stick travel below this is the stick at rest.</summary>
    public const float StickDeadZone = 0.3f;
    /// <summary>Pixels the finger is reported to slide per frame while steering (only its direction counts).</summary>
    private const float SlidePixels = 8f;

    private readonly GameWorld world;
    private readonly Touch[] one = new Touch[1];
    private bool wasDown;
    private bool cleanup;

    public KeyboardFinger(GameWorld world) => this.world = world;

    public FramePhase Phase => FramePhase.Input;

    public bool IsDown => wasDown;

    /// <summary>−1 steering left, 1 right, 0 not steering, from the keys and the stick.</summary>
    public static int Steer(InputState input)
    {
        int s = 0;
        if (input.GetKey(Key.Left) || input.GetKey(Key.A) || input.GamepadLeftX < -StickDeadZone) s -= 1;
        if (input.GetKey(Key.Right) || input.GetKey(Key.D) || input.GamepadLeftX > StickDeadZone) s += 1;
        return s;
    }

    public void Tick(float deltaTime)
    {
        var input = world.Input;
        // The autopilot has the finger while it holds it down.
        if (world.GetSystem<AutopilotFinger>() is { IsDown: true }) { wasDown = false; cleanup = false; return; }
        int steer = Steer(input);
        bool down = steer != 0 || input.GetKey(Key.Space) || input.GamepadSpray;
        if (!down && !wasDown)
        {
            // Once lifted, one frame with no touch (the lifted one is not read twice); then the mouse has touch 0 again.
            if (cleanup) { input.SetTouches(ReadOnlySpan<Touch>.Empty); cleanup = false; }
            return;
        }
        TouchPhase phase;
        if (down && !wasDown) phase = TouchPhase.Began;
        else if (!down) phase = TouchPhase.Ended;
        else phase = steer != 0 ? TouchPhase.Moved : TouchPhase.Stationary;
        var at = new Vector2(world.ScreenWidth * 0.5f, world.ScreenHeight * 0.45f);
        var delta = phase == TouchPhase.Moved ? new Vector2(steer * SlidePixels, 0f) : Vector2.Zero;
        one[0] = new Touch { FingerId = 0, Position = at, DeltaPosition = delta, Phase = phase };
        input.SetTouches(one);
        wasDown = down;
        cleanup = !down;
    }
}

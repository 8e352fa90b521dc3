/*
 * Drives a GameWorld by hand to pin down how touches set directly by a system and touches read
 * from the pointer share one input state. A small system in the input phase sets one touch for a
 * limited number of frames. The test arms it, presses the pointer between two frames and then
 * reads touch 0 after each further frame.
 */
using System.Numerics;

namespace Drenchfall.Engine.Tests.Core;

public class InputTests
{
    private sealed class OneFrameFinger : IFrameSystem
    {
        private readonly GameWorld world;
        public int FramesLeft;
        public OneFrameFinger(GameWorld world) => this.world = world;
        public FramePhase Phase => FramePhase.Input;
        public void Tick(float deltaTime)
        {
            // FramesLeft drops by one per tick, so a value of 1 sets the touch in a single frame;
            // from zero on, the system leaves the input alone.
            if (FramesLeft <= 0) return;
            FramesLeft--;
            world.Input.SetTouches(new[] { new Touch { FingerId = 0, Position = new Vector2(5, 5), Phase = TouchPhase.Stationary } });
        }
    }

    [Fact]
    public void A_mouse_press_while_touches_are_set_directly_still_begins_once_the_pointer_is_read_again()
    {
        using var world = new GameWorld { RethrowExceptions = true };
        var finger = world.AddSystem(new OneFrameFinger(world));
        finger.FramesLeft = 1;
        world.Frame(1f / 60f);                              // the finger's frame
        world.Input.SetPointer(true, new Vector2(100, 200)); // the mouse goes down while its touches are kept
        world.Frame(1f / 60f);
        Assert.Equal(TouchPhase.Stationary, world.Input.GetTouch(0).Phase);
        world.Frame(1f / 60f);                              // the pointer is read again: its press begins
        Assert.Equal(1, world.Input.TouchCount);
        Assert.Equal((TouchPhase.Began, new Vector2(100, 200)), (world.Input.GetTouch(0).Phase, world.Input.GetTouch(0).Position));
        world.Frame(1f / 60f);
        Assert.Equal(TouchPhase.Stationary, world.Input.GetTouch(0).Phase);
    }
}

/*
 * Tests how pointer and touch input becomes the global down, move and up events. The constructor
 * builds a world with a panel in one corner and a touch manager, then subscribes three listeners
 * that write to one list. Each test feeds input a frame at a time and compares that list, so both
 * the order and the number of events are checked.
 */
using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game.Tests;

public class TouchInputTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly GlobalTouchManager touch;
    private readonly List<string> events = new();
    /// <summary>
    /// The delegates are kept in fields because Dispose must unsubscribe the same instances; a new
    /// lambda would not match.
    /// </summary>
    private readonly TouchDownDelegate down;
    private readonly TouchUpDelegate up;
    private readonly TouchMoveDelegate move;

    public TouchInputTests()
    {
        // A button-sized panel in the lower-left corner of the 540 × 960 screen.
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(canvas.Transform);
        var rt = panel.AddComponent<RectTransform>();
        // Anchors and pivot at zero put the panel's lower-left corner on the canvas's own.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(400, 400); // reference units: 200 × 200 pixels
        panel.AddComponent<Image>();
        touch = new SceneObject("Touch").AddComponent<GlobalTouchManager>();
        down = () => events.Add("down");
        up = () => events.Add("up");
        // Rounding to two decimals keeps float error out of the string comparison.
        move = d => events.Add($"move {d.X:0.##},{d.Y:0.##},{d.Z:0.##}");
        GlobalTouchManager.TouchDownEvent += down;
        GlobalTouchManager.TouchUpEvent += up;
        GlobalTouchManager.TouchMoveEvent += move;
        w.Step();
    }

    public void Dispose()
    {
        GlobalTouchManager.TouchDownEvent -= down;
        GlobalTouchManager.TouchUpEvent -= up;
        GlobalTouchManager.TouchMoveEvent -= move;
        w.Dispose();
    }

    /// <summary>
    /// Sets one pointer state and runs one frame, so each call is one sample of the pointer.
    /// </summary>
    private void Pointer(bool isDown, float x, float y)
    {
        w.World.Input.SetPointer(isDown, new Vector2(x, y));
        w.Step();
    }

    [Fact]
    public void ListenersBelongToTheirWorldSoAWorldMadeAfterwardsOnTheSameThreadStartsWithNone()
    {
        // a listener left behind by a world that is gone (its owner never took it off)
        var stale = new List<string>();
        using (var gone = new GameWorld(2))
        {
            // Left subscribed on purpose: the press in the next world must not reach it.
            GlobalTouchManager.TouchDownEvent += () => stale.Add("down in a world that is gone");
        }
        var heard = new List<string>();
        using (var fresh = new GameWorld(3))
        {
            new SceneObject("Touch").AddComponent<GlobalTouchManager>();
            GlobalTouchManager.TouchDownEvent += () => heard.Add("down");
            fresh.Frame(1f / 60f);
            fresh.Input.SetPointer(true, new Vector2(300, 600));
            fresh.Frame(1f / 60f);
        }
        // The worlds made above took over as current, so this test's own world is restored before
        // Dispose unsubscribes and tears it down.
        w.World.MakeCurrent();
        Assert.Equal(new[] { "down" }, heard);
        Assert.Empty(stale);
    }

    [Fact]
    public void PlayAreaTouchesRaiseDownUnitMovesAndUp()
    {
        Pointer(true, 300, 600);
        // The pointer moves by (3, 4), a length of 5, so the event carries the unit direction
        // (0.6, 0.8).
        Pointer(true, 303, 604);
        Pointer(true, 303, 604); // stationary: nothing
        Pointer(false, 303, 604);
        Assert.Equal(new[] { "down", "move 0.6,0.8,0", "up" }, events);
        // The last direction is still held after the stationary frame and the release.
        Assert.Equal(new Vector3(0.6f, 0.8f, 0f), touch.mouseDelta);
        Assert.Same(touch, GlobalTouchManager.GetInstance());
    }

    [Fact]
    public void ATouchOnTheInterfaceRaisesNothing()
    {
        // (50, 50) lies inside the 200 × 200 pixel panel, so the whole gesture belongs to the
        // interface.
        Pointer(true, 50, 50);
        Pointer(true, 60, 60);
        Pointer(false, 60, 60);
        Assert.Empty(events);
    }

    [Fact]
    public void LiftedOverTheInterfaceRaisesNoUpUntilSwitchedOff()
    {
        Pointer(true, 300, 600);
        Pointer(true, 100, 100);
        Pointer(false, 100, 100);
        Assert.Equal(new[] { "down" }, events); // the move ended over the panel
        // Disabling delivers the outstanding up at once; no frame runs before the next check.
        touch.Enabled = false;
        Assert.Equal(new[] { "down", "up" }, events);
        Pointer(true, 300, 600);
        Pointer(false, 300, 600);
        Assert.Equal(new[] { "down", "up" }, events); // switched off: nothing more
    }

    [Fact]
    public void OnlyTheFirstTouchCounts()
    {
        var list = new[]
        {
            new Touch { FingerId = 0, Position = new Vector2(300, 600), Phase = TouchPhase.Stationary },
            new Touch { FingerId = 1, Position = new Vector2(320, 600), Phase = TouchPhase.Began },
        };
        // Finger 0 is stationary with no earlier press, and finger 1 is the one that begins, so
        // neither may raise a down.
        w.World.Input.SetTouches(list);
        w.Step();
        Assert.Empty(events);
    }
}

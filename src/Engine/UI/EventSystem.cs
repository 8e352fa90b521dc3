using System.Numerics;

namespace Drenchfall.Engine.UI;

/// <summary>
/// Routes the pointer to the interface, in the input step of the frame (before Update), for every
/// touch of <see cref="InputState"/> (the mouse is touch 0). Created with the first canvas.
/// <list type="bullet">
/// <item>What lies under a touch is the topmost graphic that takes hits (<see cref="UiSystem.Raycast"/>):
/// drawn last, on an active object, under an enabled canvas, with <c>raycastTarget</c>, not below a
/// canvas group that lets the pointer through, and inside every mask above it.</item>
/// <item>A press goes to the nearest <see cref="Selectable"/> at or above that graphic if it is
/// interactable. Releasing over the same selectable (the pointer may leave and come back) clicks it,
/// if it is still interactable then.</item>
/// <item>Moving more than <see cref="DragThreshold"/> pixels from where the press began hands the
/// touch to the nearest <see cref="ScrollRect"/> at or above it, which drags; the press is cancelled.</item>
/// <item>The mouse wheel scrolls the scroll view under the mouse.</item>
/// </list>
/// <see cref="IsPointerOverUI"/> answers whether a touch lies over any element that takes hits.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private struct Pointer
    {
        public bool Down;
        public Selectable? Press;
        public ScrollRect? DragTarget;
        public bool Dragging;
        public Vector2 PressPosition;
        public int OverFrame;
        public Vector2 OverPosition;
        public bool Over;
    }

    private const int MaxFingers = 10;
    private readonly GameWorld world;
    private readonly Pointer[] pointers = new Pointer[MaxFingers];
    private readonly bool[] seen = new bool[MaxFingers];

    /// <summary>Pixels a touch must move from its press before it drags a scroll view.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Raised for every click a pointer makes on an interactable selectable, just before the click acts (a tap sound).</summary>
    public event Action<Selectable>? Clicked;

    public EventSystem(GameWorld world) => this.world = world;

    public FramePhase Phase => FramePhase.Input;

    private UiSystem Ui => world.GetOrAddSystem<UiSystem>();

    /// <summary>True when touch <paramref name="fingerId"/> exists this frame and lies over an interface element that takes hits.</summary>
    public static bool IsPointerOverUI(int fingerId)
    {
        var world = GameWorld.CurrentOrNull;
        if (world == null) return false;
        var es = world.GetSystem<EventSystem>();
        return es != null && es.IsOver(fingerId);
    }

    /// <summary>The event system of the current world, or null before any canvas was enabled.</summary>
    public static EventSystem? Current => GameWorld.CurrentOrNull?.GetSystem<EventSystem>();

    public bool IsOver(int fingerId)
    {
        var input = world.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId != fingerId) continue;
            if ((uint)fingerId < MaxFingers)
            {
                ref var p = ref pointers[fingerId];
                if (p.OverFrame == world.Time.FrameCount && p.OverPosition == t.Position) return p.Over;
                p.OverFrame = world.Time.FrameCount;
                p.OverPosition = t.Position;
                p.Over = Ui.Raycast(t.Position).Any;
                return p.Over;
            }
            return Ui.Raycast(t.Position).Any;
        }
        return false;
    }

    /// <summary>The topmost graphic that takes hits at a screen point.</summary>
    public UiHit Raycast(Vector2 screenPoint) => Ui.Raycast(screenPoint);

    public void Tick(float deltaTime)
    {
        var input = world.Input;
        Array.Clear(seen);
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if ((uint)t.FingerId >= MaxFingers) continue;
            seen[t.FingerId] = true;
            Handle(t);
        }
        for (int f = 0; f < MaxFingers; f++)
            if (!seen[f] && pointers[f].Down) Cancel(ref pointers[f]);
        float wheel = input.MouseScrollDelta;
        if (wheel != 0f)
        {
            var hit = Ui.Raycast(input.MousePosition);
            var scroll = FindUp<ScrollRect>(hit.SceneObject);
            scroll?.Scroll(wheel);
        }
    }

    private void Handle(Touch t)
    {
        ref var p = ref pointers[t.FingerId];
        int frame = world.Time.FrameCount;
        var hit = Ui.Raycast(t.Position);
        p.OverFrame = frame;
        p.OverPosition = t.Position;
        p.Over = hit.Any;
        switch (t.Phase)
        {
            case TouchPhase.Began:
            {
                if (p.Down) Cancel(ref p);
                p.Down = true;
                p.PressPosition = t.Position;
                p.Dragging = false;
                var sel = FindUp<Selectable>(hit.SceneObject);
                p.Press = sel != null && sel.IsInteractable() ? sel : null;
                p.Press?.SetPressed(true);
                p.DragTarget = FindUp<ScrollRect>(hit.SceneObject);
                break;
            }
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
            {
                if (!p.Down) break;
                if (p.Dragging)
                {
                    if (p.DragTarget is { } d && d.IsActiveAndEnabled) d.Drag(t.Position);
                    break;
                }
                if (p.DragTarget is { } target && target.IsActiveAndEnabled
                    && Vector2.Distance(t.Position, p.PressPosition) >= DragThreshold)
                {
                    p.Dragging = true;
                    p.Press?.SetPressed(false);
                    p.Press = null;
                    target.BeginDrag(p.PressPosition);
                    target.Drag(t.Position);
                    break;
                }
                if (p.Press != null) p.Press.SetPressed(FindUp<Selectable>(hit.SceneObject) == p.Press);
                break;
            }
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
            {
                if (!p.Down) break;
                if (p.Dragging) p.DragTarget?.EndDrag();
                else if (p.Press is { } press)
                {
                    press.SetPressed(false);
                    if (t.Phase == TouchPhase.Ended && FindUp<Selectable>(hit.SceneObject) == press && press.IsInteractable())
                    {
                        Clicked?.Invoke(press);
                        press.Click();
                    }
                }
                Reset(ref p);
                break;
            }
        }
    }

    private static void Cancel(ref Pointer p)
    {
        if (p.Dragging) p.DragTarget?.EndDrag();
        p.Press?.SetPressed(false);
        Reset(ref p);
    }

    private static void Reset(ref Pointer p)
    {
        p.Down = false;
        p.Press = null;
        p.DragTarget = null;
        p.Dragging = false;
    }

    /// <summary>The nearest enabled component of type T on the object or an ancestor.</summary>
    private static T? FindUp<T>(SceneObject? o) where T : Behaviour
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null && c.Enabled) return c;
        }
        return null;
    }
}

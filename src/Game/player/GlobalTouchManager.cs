using System.Numerics;
using Drenchfall.Engine;
using Drenchfall.Engine.UI;

namespace Drenchfall.Game;

public delegate void TouchDownDelegate();
public delegate void TouchUpDelegate();
public delegate void TouchMoveDelegate(Vector3 delta);

/// <summary>
/// Turns the first touch into finger-down, finger-moved (a unit direction in screen axes) and
/// finger-up events. A touch over an interface element is ignored, so pressing a button never
/// sprays. Switching the component off raises one last up event.
/// </summary>
public sealed class GlobalTouchManager : Behaviour
{
    /// <summary>The listener lists: they outlive scenes and belong to the world, so a disposed world leaves none behind.</summary>
    private sealed class Listeners
    {
        public readonly TouchListenerList<TouchDownDelegate> Down = new();
        public readonly TouchListenerList<TouchUpDelegate> Up = new();
        public readonly TouchListenerList<TouchMoveDelegate> Move = new();

        public void RaiseDown()
        {
            int n = Down.BeginRaise();
            try { for (int i = 0; i < n; i++) Down[i]!.Invoke(); }
            finally { Down.EndRaise(); }
        }

        public void RaiseUp()
        {
            int n = Up.BeginRaise();
            try { for (int i = 0; i < n; i++) Up[i]!.Invoke(); }
            finally { Up.EndRaise(); }
        }

        public void RaiseMove(Vector3 d)
        {
            int n = Move.BeginRaise();
            try { for (int i = 0; i < n; i++) Move[i]!.Invoke(d); }
            finally { Move.EndRaise(); }
        }
    }

    [ThreadStatic] internal static GlobalTouchManager? instance;

    private static Listeners Of(GameWorld world)
    {
        var l = world.GetService<Listeners>();
        if (l == null) world.SetService(l = new Listeners());
        return l;
    }

    private static Listeners Current => Of(GameWorld.Current);

    // Taking a listener off once its world is gone has nothing left to do.
    private static Listeners? CurrentOrNull => GameWorld.CurrentOrNull is { } w ? Of(w) : null;

    public static event TouchDownDelegate TouchDownEvent { add => Current.Down.Add(value); remove => CurrentOrNull?.Down.Remove(value); }
    public static event TouchUpDelegate TouchUpEvent { add => Current.Up.Add(value); remove => CurrentOrNull?.Up.Remove(value); }
    public static event TouchMoveDelegate TouchMoveEvent { add => Current.Move.Add(value); remove => CurrentOrNull?.Move.Remove(value); }

    public Vector3 mouseDelta;

    public static GlobalTouchManager? GetInstance() => instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public bool IsTouchValid()
    {
        if (Input.touchCount == 0) return false;
        return !EventSystem.IsPointerOverUI(Input.GetTouch(0).fingerId);
    }

    public Vector3 GetTouchDeltaPosition()
    {
        var d = Input.GetTouch(0).DeltaPosition;
        return new Vector3(d.X, d.Y, 0f);
    }

    public bool IsTouchEnd()
    {
        var phase = Input.GetTouch(0).phase;
        return phase is TouchPhase.Ended or TouchPhase.Canceled;
    }

    protected override void Update()
    {
        if (!IsTouchValid()) return;
        var phase = Input.GetTouch(0).phase;
        var listeners = Of(World);
        if (phase == TouchPhase.Began)
        {
            listeners.RaiseDown();
            return;
        }
        if (phase == TouchPhase.Moved)
        {
            var d = GetTouchDeltaPosition();
            d = d.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
            mouseDelta = d;
            listeners.RaiseMove(d);
        }
        else if (IsTouchEnd())
        {
            listeners.RaiseUp();
        }
    }

    protected override void OnDisable() => Of(World).RaiseUp();

    /// <summary>Drops every listener of the current world.</summary>
    public static void ClearListeners()
    {
        var l = Current;
        l.Down.Clear();
        l.Up.Clear();
        l.Move.Clear();
    }
}

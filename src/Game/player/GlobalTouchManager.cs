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
    // The listener lists outlive scenes; one set per thread, as each game world runs on its own thread.
    [ThreadStatic] private static TouchDownDelegate? touchDown;
    [ThreadStatic] private static TouchUpDelegate? touchUp;
    [ThreadStatic] private static TouchMoveDelegate? touchMove;
    [ThreadStatic] internal static GlobalTouchManager? instance;

    public static event TouchDownDelegate TouchDownEvent { add => touchDown += value; remove => touchDown -= value; }
    public static event TouchUpDelegate TouchUpEvent { add => touchUp += value; remove => touchUp -= value; }
    public static event TouchMoveDelegate TouchMoveEvent { add => touchMove += value; remove => touchMove -= value; }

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
        if (phase == TouchPhase.Began)
        {
            touchDown?.Invoke();
            return;
        }
        if (phase == TouchPhase.Moved)
        {
            var d = GetTouchDeltaPosition();
            d = d.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
            mouseDelta = d;
            touchMove?.Invoke(d);
        }
        else if (IsTouchEnd())
        {
            touchUp?.Invoke();
        }
    }

    protected override void OnDisable() => touchUp?.Invoke();

    /// <summary>Drops every listener (a fresh world in tests).</summary>
    public static void ClearListeners()
    {
        touchDown = null;
        touchUp = null;
        touchMove = null;
    }
}

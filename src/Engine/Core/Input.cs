using System.Numerics;

namespace Drenchfall.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the mouse as finger 0). Positions are screen pixels, origin at the bottom-left, y up.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;

    public int fingerId => FingerId;
    public Vector2 position => Position;
    public TouchPhase phase => Phase;
}

/// <summary>Keys the game and its debug tools read.</summary>
public enum Key
{
    None, Space, Escape, Enter, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Num0, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// This frame's input. A backend (desktop window or headless host) feeds the pointer and keys before
/// each frame; the phases of touch 0 follow from the pointer's button and position.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.F12 + 1;
    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] prevKeys = new bool[KeyCount];
    private readonly Touch[] touches = new Touch[10];
    private int touchCount;
    private bool pointerDown, prevPointerDown;
    private Vector2 pointer, prevPointer;
    private bool pendingDown, pendingUp;

    public Vector2 MousePosition => pointer;
    public float MouseScrollDelta { get; private set; }
    public int TouchCount => touchCount;
    public Touch GetTouch(int index) => (uint)index < (uint)touchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public bool GetMouseButton(int button) => button == 0 && pointerDown;
    public bool GetMouseButtonDown(int button) => button == 0 && pointerDown && !prevPointerDown;
    public bool GetMouseButtonUp(int button) => button == 0 && !pointerDown && prevPointerDown;

    public bool GetKey(Key k) => keys[(int)k];
    public bool GetKeyDown(Key k) => keys[(int)k] && !prevKeys[(int)k];
    public bool GetKeyUp(Key k) => !keys[(int)k] && prevKeys[(int)k];

    /// <summary>Sets the pointer (mouse or the first real touch) for the coming frame.</summary>
    public void SetPointer(bool down, Vector2 position)
    {
        if (down && !pointerDown) pendingDown = true;
        if (!down && pointerDown) pendingUp = true;
        pointerDown = down;
        pointer = position;
    }

    public void SetKey(Key k, bool down) => keys[(int)k] = down;

    /// <summary>The first gamepad's left stick across (−1 left to 1 right; 0 without a gamepad).</summary>
    public float GamepadLeftX { get; private set; }

    /// <summary>Whether the first gamepad's right trigger or its bottom face button (A) is held.</summary>
    public bool GamepadSpray { get; private set; }

    /// <summary>Sets the first gamepad's state for the coming frame.</summary>
    public void SetGamepad(float leftX, bool spray)
    {
        GamepadLeftX = float.IsFinite(leftX) ? Math.Clamp(leftX, -1f, 1f) : 0f;
        GamepadSpray = spray;
    }
    public void AddScroll(float delta) => MouseScrollDelta += delta;

    /// <summary>Sets the touches of the coming frame directly (a touch screen); replaces the pointer-derived touch.</summary>
    public void SetTouches(ReadOnlySpan<Touch> list)
    {
        touchCount = Math.Min(list.Length, touches.Length);
        list[..touchCount].CopyTo(touches);
        externalTouches = true;
    }

    private bool externalTouches;
    private bool pointerRead = true;

    /// <summary>
    /// Called by the world at the start of a frame: derives touch 0 from the pointer, except in the frame
    /// after touches were set directly (they are kept for it). A frame that does not read the pointer
    /// does not use up its changes either: a press made then still begins in the next frame that reads it.
    /// </summary>
    internal void BeginFrame()
    {
        pointerRead = !externalTouches;
        if (externalTouches) { externalTouches = false; return; }
        touchCount = 0;
        bool wasDown = prevPointerDown;
        if (pointerDown || pendingUp || wasDown)
        {
            TouchPhase phase;
            if (pointerDown && (!wasDown || pendingDown && pendingUp)) phase = TouchPhase.Began;
            else if (!pointerDown) phase = TouchPhase.Ended;
            else phase = (pointer - prevPointer).LengthSquared() > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
            touches[0] = new Touch { FingerId = 0, Position = pointer, DeltaPosition = phase == TouchPhase.Began ? Vector2.Zero : pointer - prevPointer, Phase = phase };
            touchCount = 1;
        }
    }

    /// <summary>Called by the world at the end of a frame.</summary>
    internal void EndFrame()
    {
        Array.Copy(keys, prevKeys, KeyCount);
        if (pointerRead)
        {
            prevPointerDown = pointerDown;
            prevPointer = pointer;
            pendingDown = pendingUp = false;
        }
        MouseScrollDelta = 0f;
    }
}

/// <summary>Static door onto the current world's input.</summary>
public static class Input
{
    private static InputState S => GameWorld.Current.Input;
    public static int touchCount => S.TouchCount;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int i) => S.GetTouch(i);
    public static Vector2 mousePosition => S.MousePosition;
    public static Vector2 MousePosition => S.MousePosition;
    public static float MouseScrollDelta => S.MouseScrollDelta;
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
}

/// <summary>The window's drawable size in pixels (the headless host uses 540 × 960 unless told otherwise).</summary>
public static class Screen
{
    public static int width => GameWorld.Current.ScreenWidth;
    public static int height => GameWorld.Current.ScreenHeight;
    public static int Width => GameWorld.Current.ScreenWidth;
    public static int Height => GameWorld.Current.ScreenHeight;
}

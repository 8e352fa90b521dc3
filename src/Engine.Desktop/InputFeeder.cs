using System.Numerics;
using Raylib_cs;

namespace Drenchfall.Engine.Desktop;

/// <summary>Feeds the window's mouse (as touch 0, y flipped so the origin is bottom-left), wheel and keys into the world's input.</summary>
internal static class InputFeeder
{
    private static readonly (Key Engine, KeyboardKey Raylib)[] Keys = BuildKeys();

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Num0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    public static void Feed(InputState input, int screenHeight)
    {
        Vector2 p;
        bool down;
        if (Raylib.GetTouchPointCount() > 0)
        {
            p = Raylib.GetTouchPosition(0);
            down = true;
        }
        else
        {
            p = Raylib.GetMousePosition();
            down = Raylib.IsMouseButtonDown(MouseButton.Left);
            // A press and release within one frame would be lost: the frame sees the press, the next one the release.
            if (!down && Raylib.IsMouseButtonPressed(MouseButton.Left)) down = true;
        }
        input.SetPointer(down, new Vector2(p.X, screenHeight - p.Y));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);
        for (int i = 0; i < Keys.Length; i++) input.SetKey(Keys[i].Engine, Raylib.IsKeyDown(Keys[i].Raylib));
        if (Raylib.IsGamepadAvailable(0))
        {
            // Triggers rest at -1 on some drivers and at 0 on others: held means past the middle of its travel.
            bool spray = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0.5f || Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            input.SetGamepad(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), spray);
        }
        else input.SetGamepad(0f, false);
    }
}

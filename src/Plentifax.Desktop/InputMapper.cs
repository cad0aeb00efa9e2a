using System.Numerics;
using Plentifax.Engine;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;
using Raylib = Raylib_cs.Raylib;

namespace Plentifax.Desktop;

/// <summary>Hands the window's mouse, touches, wheel and keys to the engine for the coming frame.</summary>
public static class InputMapper
{
    static readonly (KeyCode code, KeyboardKey key, KeyboardKey alt)[] keys = BuildKeys();

    static (KeyCode, KeyboardKey, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey, KeyboardKey)>
        {
            (KeyCode.Space, KeyboardKey.Space, KeyboardKey.Null),
            (KeyCode.Escape, KeyboardKey.Escape, KeyboardKey.Null),
            (KeyCode.Return, KeyboardKey.Enter, KeyboardKey.KpEnter),
            (KeyCode.Backspace, KeyboardKey.Backspace, KeyboardKey.Null),
            (KeyCode.Tab, KeyboardKey.Tab, KeyboardKey.Null),
            (KeyCode.LeftArrow, KeyboardKey.Left, KeyboardKey.Null),
            (KeyCode.RightArrow, KeyboardKey.Right, KeyboardKey.Null),
            (KeyCode.UpArrow, KeyboardKey.Up, KeyboardKey.Null),
            (KeyCode.DownArrow, KeyboardKey.Down, KeyboardKey.Null),
            (KeyCode.LeftShift, KeyboardKey.LeftShift, KeyboardKey.Null),
            (KeyCode.RightShift, KeyboardKey.RightShift, KeyboardKey.Null),
            (KeyCode.LeftControl, KeyboardKey.LeftControl, KeyboardKey.Null),
            (KeyCode.RightControl, KeyboardKey.RightControl, KeyboardKey.Null),
            // The plus sign shares its key with '=' on most layouts.
            (KeyCode.Plus, KeyboardKey.Equal, KeyboardKey.KpAdd),
            (KeyCode.Minus, KeyboardKey.Minus, KeyboardKey.KpSubtract),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i, KeyboardKey.Null));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i, KeyboardKey.Null));
        return list.ToArray();
    }

    static bool Down(KeyboardKey k) => k != KeyboardKey.Null && Raylib.IsKeyDown(k);
    static bool Pressed(KeyboardKey k) => k != KeyboardKey.Null && Raylib.IsKeyPressed(k);

    /// <summary>
    /// Reports this frame's keys and wheel, and the pointer: a scripted pointer when given, else the
    /// first touch, else the mouse. Positions become render pixels with the origin at the bottom left.
    /// </summary>
    public static void Apply(InputState input, Vector2 renderSize, (Vector2 position, bool down)? scripted)
    {
        foreach (var (code, key, alt) in keys)
        {
            input.SetKey(code, Down(key) || Down(alt));
            // A press and release between two frames still counts.
            if (Pressed(key) || Pressed(alt)) input.TapKey(code);
        }
        input.AddScroll(Raylib.GetMouseWheelMove());

        if (scripted is { } s)
        {
            input.SetPointer(s.position, s.down);
            return;
        }

        // Mouse and touches come in window points; on a scaled display the picture has more pixels.
        var screen = new Vector2(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        var scale = renderSize / screen;
        Vector2 at;
        bool down;
        if (Raylib.GetTouchPointCount() > 0)
        {
            at = Raylib.GetTouchPosition(0);
            down = true;
        }
        else
        {
            at = Raylib.GetMousePosition();
            down = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        at *= scale;
        input.SetPointer(new Vector2(at.X, renderSize.Y - at.Y), down, down || Raylib.IsCursorOnScreen());
    }
}

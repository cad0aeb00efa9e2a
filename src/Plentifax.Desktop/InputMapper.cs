using System.Numerics;
using Plentifax.Engine;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;
using Raylib = Raylib_cs.Raylib;

namespace Plentifax.Desktop;

/// <summary>
/// Hands the window's mouse, touches, wheel and keys to the engine. The window is read many times
/// a frame (<see cref="Poll"/>, after each look at the window's events) and handed over once a frame
/// (<see cref="Apply"/>), so a click or a key whose press and release fall between two frames, as
/// a touchpad's tap does, still reaches the game: each press and each release in order.
/// </summary>
public sealed class InputMapper
{
    static readonly (KeyCode code, KeyboardKey key, KeyboardKey alt)[] keys = BuildKeys();
    static readonly Dictionary<KeyboardKey, KeyCode> codes = BuildCodes();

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

    static Dictionary<KeyboardKey, KeyCode> BuildCodes()
    {
        var map = new Dictionary<KeyboardKey, KeyCode>();
        foreach (var (code, key, alt) in keys)
        {
            map[key] = code;
            if (alt != KeyboardKey.Null) map[alt] = code;
        }
        return map;
    }

    readonly RawButtonWatcher? buttons;

    /// <param name="buttons">Where the mouse button's presses and releases come from, when the window's own looks could miss them.</param>
    public InputMapper(RawButtonWatcher? buttons = null) => this.buttons = buttons;

    // What the polls saw since the last frame.
    readonly List<(Vector2 at, bool down)> changes = new();
    readonly HashSet<KeyCode> held = new();
    readonly HashSet<KeyCode> pressed = new();
    bool reportedDown;
    Vector2 lastPosition;
    bool lastDown;
    float wheel;

    /// <summary>
    /// One look at the pointer, in window points: where it is, whether the button is down after the
    /// look, and whether a press or a release happened during it. Both can be set, for a click that
    /// went down and up within one look.
    /// </summary>
    public void RecordPointer(Vector2 at, bool down, bool pressedNow = false, bool releasedNow = false)
    {
        if (pressedNow && !reportedDown) Change(at, true);
        if (releasedNow && reportedDown) Change(at, false);
        // An edge the window did not name still counts as one.
        if (down != reportedDown) Change(at, down);
        lastPosition = at;
        lastDown = down;
    }

    void Change(Vector2 at, bool down)
    {
        if (changes.Count < 64) changes.Add((at, down));
        reportedDown = down;
    }

    /// <summary>A key went down during a look (it may already be up again).</summary>
    public void RecordKeyPress(KeyCode code) => pressed.Add(code);

    /// <summary>Whether a key is down after a look.</summary>
    public void RecordKey(KeyCode code, bool down)
    {
        if (down)
        {
            if (held.Add(code)) pressed.Add(code);
        }
        else held.Remove(code);
    }

    public void RecordWheel(float amount) => wheel += amount;

    /// <summary>Reads the window once, after raylib has looked at its events.</summary>
    public void Poll()
    {
        // Keys pressed during this look, in order, even those already let go.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (codes.TryGetValue((KeyboardKey)k, out var code)) RecordKeyPress(code);
        foreach (var (code, key, alt) in keys)
        {
            bool down = Down(key) || Down(alt);
            RecordKey(code, down);
            if (Pressed(key) || Pressed(alt)) RecordKeyPress(code);
        }
        RecordWheel(Raylib.GetMouseWheelMove());

        if (Raylib.GetTouchPointCount() > 0)
        {
            RecordPointer(Raylib.GetTouchPosition(0), true);
            return;
        }
        var at = Raylib.GetMousePosition();
        if (buttons == null)
        {
            RecordPointer(at, Raylib.IsMouseButtonDown(MouseButton.Left),
                Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));
            return;
        }
        // The button's own presses and releases, each one, in order: a press counts over the
        // window, a release wherever it happens.
        bool inside = Raylib.IsCursorOnScreen();
        bool heard = false;
        while (buttons.TryTake(out bool press))
        {
            heard = true;
            if (press && !reportedDown && inside) Change(at, true);
            else if (!press && reportedDown) Change(at, false);
        }
        Reconcile(at, Raylib.IsMouseButtonDown(MouseButton.Left), heard);
        lastPosition = at;
        lastDown = reportedDown;
    }

    int disagreeingLooks;

    /// <summary>
    /// Should the listener ever miss an edge, the window's own state wins once the two have
    /// disagreed for a good many looks in a row, so the button can never stay stuck down or up.
    /// </summary>
    void Reconcile(Vector2 at, bool windowSaysDown, bool heard)
    {
        if (heard || windowSaysDown == reportedDown)
        {
            disagreeingLooks = 0;
            return;
        }
        if (++disagreeingLooks < StuckLooks) return;
        disagreeingLooks = 0;
        if (!windowSaysDown || Raylib.IsCursorOnScreen()) Change(at, windowSaysDown);
    }

    /// <summary>Looks in a row after which the window's own button state is taken over the listener's.</summary>
    public const int StuckLooks = 60;

    static bool Down(KeyboardKey k) => k != KeyboardKey.Null && Raylib.IsKeyDown(k);
    static bool Pressed(KeyboardKey k) => k != KeyboardKey.Null && Raylib.IsKeyPressed(k);

    /// <summary>
    /// Reports what the looks since the last frame saw, for the coming frame: keys and wheel, and
    /// the pointer (a scripted pointer when given, else the mouse or first touch). Window points
    /// become render pixels (<paramref name="screenPoints"/> is the window's size in points) with
    /// the origin at the bottom left.
    /// </summary>
    public void Apply(InputState input, Vector2 renderSize, Vector2 screenPoints, (Vector2 position, bool down)? scripted,
        bool cursorOnScreen = true)
    {
        foreach (var (code, _, _) in keys) input.SetKey(code, held.Contains(code));
        // A press and release between two frames still counts.
        foreach (var code in pressed) input.TapKey(code);
        pressed.Clear();
        input.AddScroll(wheel);
        wheel = 0f;

        if (scripted is { } s)
        {
            // While a script plays, its pointer is the only one.
            changes.Clear();
            input.SetPointer(s.position, s.down);
            return;
        }

        // On a scaled display the picture has more pixels than the window has points.
        var scale = renderSize / Vector2.Max(Vector2.One, screenPoints);
        Vector2 Pixels(Vector2 at)
        {
            at *= scale;
            return new Vector2(at.X, renderSize.Y - at.Y);
        }
        foreach (var (at, down) in changes) input.QueuePointerChange(Pixels(at), down);
        changes.Clear();
        input.SetPointer(Pixels(lastPosition), lastDown, lastDown || reportedDown || cursorOnScreen);
    }

    /// <summary>Reads the window's size and cursor, then <see cref="Apply"/>.</summary>
    public void Apply(InputState input, Vector2 renderSize, (Vector2 position, bool down)? scripted)
    {
        var screen = new Vector2(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        Apply(input, renderSize, screen, scripted, Raylib.IsCursorOnScreen());
    }
}

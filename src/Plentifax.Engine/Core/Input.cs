using System.Numerics;

namespace Plentifax.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen; positions are in pixels with the origin at the bottom left.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
}

/// <summary>Keys the game and its debug tools use; the desktop maps its keyboard onto these.</summary>
public enum KeyCode
{
    None, Space, Escape, Return, Backspace, Tab, LeftArrow, RightArrow, UpArrow, DownArrow,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, Plus, Minus,
}

/// <summary>
/// The input of one frame. The host reports the raw pointer and keys before each frame; the
/// engine derives touch phases (the mouse acts as the first touch), key edges and screen facts.
/// </summary>
public sealed class InputState
{
    // Raw state reported by the host for the coming frame.
    bool rawDown;
    Vector2 rawPosition;
    bool rawPresent;
    float rawScroll;
    readonly HashSet<KeyCode> rawKeys = new();
    readonly HashSet<KeyCode> rawPressedThisFrame = new();
    // Presses and releases that came faster than the frames, each kept for a frame of its own.
    readonly Queue<(Vector2 position, bool down)> pointerChanges = new();
    // A press taken away (an advertisement opened over it) stays away until the button is let go.
    bool cancelRequested, heldAfterCancel;

    // Derived state of the current frame.
    bool down, wasDown;
    Vector2 position, previousPosition;
    readonly HashSet<KeyCode> keys = new();
    readonly HashSet<KeyCode> previousKeys = new();
    readonly HashSet<KeyCode> pressedThisFrame = new();
    Touch touch;
    bool touchActive;

    public Vector2 screenSize = Canvas.ReferenceSize;
    /// <summary>The usable part of the screen in pixels (origin bottom left); defaults to the whole screen.</summary>
    public Rect? safeAreaOverride;

    public Rect safeArea => safeAreaOverride ?? new Rect(0, 0, screenSize.X, screenSize.Y);
    public int screenWidth => (int)screenSize.X;
    public int screenHeight => (int)screenSize.Y;

    /// <summary>Reports the pointer (mouse or first finger) for the next frame.</summary>
    public void SetPointer(Vector2 screenPosition, bool pressed, bool present = true)
    {
        rawPosition = screenPosition;
        rawDown = pressed;
        rawPresent = present;
    }

    /// <summary>
    /// Reports one press or release that happened since the last frame, in order. A press and its
    /// release between two frames become a press in one frame and the release in the next, so the
    /// game sees the click however short it was. <see cref="SetPointer"/> still gives the state
    /// that follows once these are used up.
    /// </summary>
    public void QueuePointerChange(Vector2 screenPosition, bool pressed)
    {
        if (pointerChanges.Count < 64) pointerChanges.Enqueue((screenPosition, pressed));
    }

    /// <summary>Presses and releases reported but not yet handed to a frame.</summary>
    public int pendingPointerChanges => pointerChanges.Count;

    /// <summary>
    /// Takes the current press away: the next frame ends the touch as cancelled (no click, no
    /// swipe), and the pointer reads as up until the button is really released.
    /// </summary>
    public void CancelPointer()
    {
        if (down || rawDown || pointerChanges.Count > 0) cancelRequested = true;
    }

    public void AddScroll(float amount) => rawScroll += amount;

    public void SetKey(KeyCode key, bool pressed)
    {
        if (pressed)
        {
            if (rawKeys.Add(key)) rawPressedThisFrame.Add(key);
        }
        else rawKeys.Remove(key);
    }

    /// <summary>A press and release between two frames still counts as one press.</summary>
    public void TapKey(KeyCode key) => rawPressedThisFrame.Add(key);

    internal void BeginFrame()
    {
        wasDown = down;
        previousPosition = position;
        bool nextDown = rawDown;
        Vector2 nextPosition = rawPosition;
        while (pointerChanges.Count > 0)
        {
            var change = pointerChanges.Dequeue();
            nextPosition = change.position;
            if (heldAfterCancel)
            {
                if (!change.down) heldAfterCancel = false; // let go at last: the next press counts
                continue;
            }
            if (change.down == wasDown) continue; // no edge: only the place counts
            nextDown = change.down;
            break;
        }
        bool cancelled = false;
        if (cancelRequested)
        {
            cancelRequested = false;
            pointerChanges.Clear();
            cancelled = wasDown;
            heldAfterCancel = rawDown;
            nextDown = false;
        }
        else if (heldAfterCancel)
        {
            if (!rawDown && pointerChanges.Count == 0) heldAfterCancel = false;
            nextDown = false;
        }
        down = nextDown;
        position = nextPosition;
        pointerPresent = rawPresent;
        scrollDelta = rawScroll;
        rawScroll = 0;

        previousKeys.Clear();
        foreach (var k in keys) previousKeys.Add(k);
        keys.Clear();
        foreach (var k in rawKeys) keys.Add(k);
        pressedThisFrame.Clear();
        foreach (var k in rawPressedThisFrame) pressedThisFrame.Add(k);
        rawPressedThisFrame.Clear();

        var delta = position - previousPosition;
        if (down && !wasDown)
        {
            touch = new Touch { fingerId = 0, position = position, deltaPosition = Vector2.Zero, phase = TouchPhase.Began, tapCount = 1 };
            touchActive = true;
        }
        else if (down)
        {
            touch.position = position;
            touch.deltaPosition = delta;
            touch.phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            touchActive = true;
        }
        else if (wasDown)
        {
            touch.position = position;
            touch.deltaPosition = cancelled ? Vector2.Zero : delta;
            touch.phase = cancelled ? TouchPhase.Canceled : TouchPhase.Ended;
            touchActive = true;
        }
        else touchActive = false;
    }

    public bool pointerPresent { get; private set; }
    public float scrollDelta { get; private set; }
    public Vector2 mousePosition => position;
    public Vector2 pointerDelta => position - previousPosition;
    public bool pointerHeld => down;
    public bool pointerPressedThisFrame => down && !wasDown;
    public bool pointerReleasedThisFrame => !down && wasDown;
    /// <summary>The press of the last frame was taken away rather than released.</summary>
    public bool pointerCancelledThisFrame => touchActive && touch.phase == TouchPhase.Canceled;

    public int touchCount => touchActive ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || !touchActive) throw new ArgumentOutOfRangeException(nameof(index));
        return touch;
    }

    public bool GetKey(KeyCode k) => keys.Contains(k);
    public bool GetKeyDown(KeyCode k) => pressedThisFrame.Contains(k) || (keys.Contains(k) && !previousKeys.Contains(k));
    public bool GetKeyUp(KeyCode k) => !keys.Contains(k) && previousKeys.Contains(k);
}

/// <summary>Static view of this frame's input, as game code reads it.</summary>
public static class Input
{
    static InputState S => GameEngine.Require().input;
    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static Vector2 mousePosition => S.mousePosition;
    public static bool GetMouseButton(int button) => button == 0 && S.pointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.pointerPressedThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.pointerReleasedThisFrame;
    public static float mouseScrollDelta => S.scrollDelta;
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
}

/// <summary>Static view of the screen in pixels.</summary>
public static class Screen
{
    static InputState S => GameEngine.Require().input;
    public static int width => S.screenWidth;
    public static int height => S.screenHeight;
    public static Rect safeArea => S.safeArea;
}

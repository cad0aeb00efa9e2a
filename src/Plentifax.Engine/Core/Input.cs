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

    // Derived state of the current frame.
    bool down, wasDown;
    Vector2 position, previousPosition;
    readonly HashSet<KeyCode> keys = new();
    readonly HashSet<KeyCode> previousKeys = new();
    readonly HashSet<KeyCode> pressedThisFrame = new();
    Touch touch;
    bool touchActive;

    public Vector2 screenSize = new(1080, 1920);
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
        down = rawDown;
        position = rawPosition;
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
            touch.deltaPosition = delta;
            touch.phase = TouchPhase.Ended;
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

using Plentifax.Engine;
using Raylib = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Plentifax.Desktop;

/// <summary>
/// The desktop's vibrator: the rumble of the first connected gamepad. Without a gamepad, or where
/// the window library cannot rumble, a pulse does nothing.
/// </summary>
public sealed class GamepadVibrator : IVibrator
{
    const int Gamepads = 4;
    /// <summary>Motor strength, 0 to 1: a short tap should be felt, not rattle the desk.</summary>
    public float strength = 0.6f;
    bool unsupported;

    public void Vibrate(long milliseconds)
    {
        if (unsupported || milliseconds <= 0) return;
        // The window library lives on the main thread; a pulse asked for elsewhere is skipped.
        if (GameEngine.Current is { IsMainThread: false }) return;
        try
        {
            for (int i = 0; i < Gamepads; i++)
            {
                if (!Raylib.IsGamepadAvailable(i)) continue;
                // Some builds of the window library cannot rumble and say so on every pulse; the game stays quiet about it.
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                Raylib.SetGamepadVibration(i, strength, strength, milliseconds / 1000f);
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                return;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            unsupported = true;
        }
    }
}

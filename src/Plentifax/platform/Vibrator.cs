using Plentifax.Engine;

namespace Plentifax;

/// <summary>The device's vibrator. The window maps it to gamepad rumble; headless runs record it.</summary>
public interface IVibrator
{
    void Vibrate(long milliseconds);
}

/// <summary>Keeps every pulse with the game clock at which it was asked for.</summary>
public sealed class RecordingVibrator : IVibrator
{
    public readonly List<(double time, long milliseconds)> pulses = new();

    public void Vibrate(long milliseconds)
    {
        var time = GameEngine.Current?.time.time ?? 0.0;
        lock (pulses) pulses.Add((time, milliseconds));
    }
}

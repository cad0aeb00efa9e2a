using Plentifax.Engine;

namespace Plentifax;

/// <summary>Owns the vibration setting and the pulse lengths, and drives the device's vibrator.</summary>
public sealed class VibrationController : Component
{
    public static VibrationController instance = null!;

    public bool vibrationEnabled;
    public long mediumLengthInMiliseconds = 20;
    public long successLengthInMiliseconds = 10;
    /// <summary>No platform of this game has a haptic-feedback service; pulses go to the vibrator.</summary>
    public bool isHapticSupported;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(this, ref instance)) return;
        isHapticSupported = false;
        // Read at creation: the settings may be applied before the first frame.
        vibrationEnabled = Prefs.GetBool(ApplicationController.vibrationEnabledPrefsKey, true);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    static IVibrator Vibrator => GameServices.Current.vibrator;

    public void VibrateMedium()
    {
        if (vibrationEnabled) Vibrator.Vibrate(mediumLengthInMiliseconds);
    }

    public void VibrateSuccess()
    {
        if (!vibrationEnabled) return;
        Vibrator.Vibrate(successLengthInMiliseconds);
        // Every finished product asks for this pair, so the second pulse is one kept call, not a sequence each time.
        InvokeUnkept(secondSuccessPulse ??= SecondSuccessPulse, 0.1f);
    }

    Action? secondSuccessPulse;

    // The second half of the pulse belongs to the first; it is not cut off by a change of setting.
    void SecondSuccessPulse() => Vibrator.Vibrate(successLengthInMiliseconds);
}

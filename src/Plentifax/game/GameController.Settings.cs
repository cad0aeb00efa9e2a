/*
 * Each method flips one player setting held by ApplicationController and, except for background
 * muting, acts on the change at once, so sound and vibration match what ApplySettings sets at
 * start.
 */
namespace Plentifax;

// The switches of the settings window.
public sealed partial class GameController
{
    public void ToggleSound()
    {
        var settings = ApplicationController.instance;
        bool on = !settings.soundEnabled;
        settings.soundEnabled = on;
        // Volume is all or nothing, 1 or 0, as in ApplySettings; no analytics event is logged
        // here.
        GlobalAudio.volume = on ? 1f : 0f;
    }

    public void ToggleVibration()
    {
        var settings = ApplicationController.instance;
        bool on = !settings.vibrationEnabled;
        settings.vibrationEnabled = on;
        // The controller gets the new value before the pulse below is requested; switching off
        // requests none.
        VibrationController.instance.vibrationEnabled = on;
        if (settings.vibrationEnabled)
        {
            MachineHaptic.instance.VibrateMedium();
            AnalyticsController.instance.LogButtonClick("VibrationOn");
        }
        else AnalyticsController.instance.LogButtonClick("VibrationOff");
    }

    public void ToggleMuteInBackground()
    {
        var settings = ApplicationController.instance;
        settings.muteInBackground = !settings.muteInBackground;
    }

    public void ToggleReducedMotion()
    {
        var settings = ApplicationController.instance;
        settings.reducedMotion = !settings.reducedMotion;
        // No value is passed, so the flag is stored before this call.
        CameraController.instance.ApplyMotionSetting();
    }
}

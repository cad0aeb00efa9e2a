namespace Plentifax;

// The sound and vibration switches of the settings window.
public sealed partial class GameController
{
    public void ToggleSound()
    {
        var settings = ApplicationController.instance;
        bool on = !settings.soundEnabled;
        settings.soundEnabled = on;
        GlobalAudio.volume = on ? 1f : 0f;
    }

    public void ToggleVibration()
    {
        var settings = ApplicationController.instance;
        bool on = !settings.vibrationEnabled;
        settings.vibrationEnabled = on;
        VibrationController.instance.vibrationEnabled = on;
        if (settings.vibrationEnabled)
        {
            MachineHaptic.instance.VibrateMedium();
            AnalyticsController.instance.LogButtonClick("VibrationOn");
        }
        else AnalyticsController.instance.LogButtonClick("VibrationOff");
    }
}

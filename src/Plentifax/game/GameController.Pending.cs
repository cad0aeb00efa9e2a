namespace Plentifax;

// Entry points that the screen and other parts already call, waiting for the flows that fill them.
// Whoever builds a flow deletes its placeholder here.
public sealed partial class GameController
{
    /// <summary>Every placeholder call received, in order, written as "Method()".</summary>
    public readonly List<string> received = new();

    public void OnComboAllMachinesClicked() => received.Add("OnComboAllMachinesClicked()");

    public void GetOfflineEarningsRewards() => received.Add("GetOfflineEarningsRewards()");

    public void PayCalculatedWages() => received.Add("PayCalculatedWages()");

    public void DoubleOfflineEarnings() => received.Add("DoubleOfflineEarnings()");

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

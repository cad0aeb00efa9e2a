namespace Plentifax;

// Entry points that the screen and other parts already call, waiting for the flows that fill them.
// Whoever builds a flow deletes its placeholder here.
public sealed partial class GameController
{
    /// <summary>The machine last brought into close-up view; stays set after the view leaves it.</summary>
    public MachineController? activeMachine;
    /// <summary>Machine index of the locked machine last shown in the workshop view.</summary>
    public int lastViewedMachineIndex;

    /// <summary>Every placeholder call received, in order, written as "Method()".</summary>
    public readonly List<string> received = new();

    public void AcceptCurrentOffer() { }
    public void RejectCurrentOffer() { }
    public void SellProductsToCurrentOffer() { }
    public void AcceptPremiumOffer() { }

    public void HideOffer() => UIController.instance.HideOffer();

    public void UpdateMachineZones() => received.Add("UpdateMachineZones()");

    /// <summary>One interstitial attempt; the ad placements decide whether one really shows.</summary>
    public void OnInterstitialBreakPoint()
    {
        KavroAdManager.instance.TryShowInterstitial();
        AnalyticsController.instance.LogInterstitialShowAttempt();
    }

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

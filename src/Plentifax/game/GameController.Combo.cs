namespace Plentifax;

/// <summary>The workshop's combo button: one rewarded advertisement puts every open machine into combo.</summary>
public sealed partial class GameController
{
    public void OnComboAllMachinesClicked()
    {
        KavroAdManager.instance.SetRewardHandler(HandleComboRewardedAdCompleted);
        KavroAdManager.instance.ShowRewardedAd("ComboAllMachines");
        AnalyticsController.instance.LogComboMachinesClicked();
    }

    /// <summary>Machines already in combo keep the one they have; locked machines have none.</summary>
    public void HandleComboRewardedAdCompleted(bool isReceivedReward)
    {
        if (!isReceivedReward) return;
        foreach (var machine in machines)
            if (machine.isUnlocked && !machine.isInCombo) machine.EnableRewardedCombo();
        PurchasePanels.HideComboButton();
    }
}

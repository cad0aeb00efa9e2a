namespace Plentifax;

/// <summary>
/// Moving the player between the desk, the workshop rail and the close view of one machine: which
/// camera view is on, which buttons show, which machine can be tapped, which machine is focused,
/// the buy button of a locked machine the rail stops at, and the arrows between unlocked machines.
/// </summary>
public sealed partial class GameController
{
    /// <summary>Sales a player makes before the workshop offers the combo for every machine, and before the worker tutorial.</summary>
    public const int salesBeforeWorkshopExtras = 4;

    static UIController NavPanels => UIController.instance;
    static CameraController NavCamera => CameraController.instance;

    /// <summary>The unlocked machines in workshop order; a machine's place here is its unlocked position.</summary>
    public List<MachineController> UnlockedMachines()
    {
        var unlocked = new List<MachineController>(machines.Count);
        foreach (var machine in machines)
            if (machine.isUnlocked) unlocked.Add(machine);
        return unlocked;
    }

    /// <summary>Enters the workshop at a station; the caller has put the camera at that station first.</summary>
    public void GoToWorkshop(int machineIndex)
    {
        // Leaving the close-up gives the machine its tap back, so it is unfocused before the
        // colliders are set: only the machine in front of the camera can be tapped, not also the
        // one the player just left at another station.
        if (activeMachine != null) activeMachine.FocusOff();
        foreach (var machine in machines)
            if (machine.isUnlocked) machine.DisableClickCollider();
        machines[machineIndex].EnableClickCollider();
        NavPanels.ShowSideOffer();
        HideOffer();
        NavCamera.SwitchState(CameraState.Workshop);
        NavPanels.workshopButton.SetActive(false);
        NavPanels.deskButton.SetActive(true);
        NavPanels.workersBtn.SetActive(true);
        NavPanels.workshopButtonInMachine.SetActive(false);
        NavPanels.upgradeButon.SetActive(false);
        // The arrows belong to the close view; a purchase from the upgrade window comes here
        // straight from it and would otherwise leave them on the rail.
        if (NavPanels.navigationArrows != null && NavPanels.navigationArrows.gameObject.ActiveSelf) NavPanels.HideNavigationArrows();
        NavPanels.HideBuyMachineButton();
        UpdateMachineZones();
        NavCamera.HandleTapUp();
        if (KavroAdManager.instance.IsRewardedReady()
            && ApplicationController.instance.soldOfferCount >= salesBeforeWorkshopExtras
            && !machines[0].isInCombo)
            NavPanels.ShowComboButton();
    }

    /// <summary>Back at the desk. The focused machine stays focused.</summary>
    public void GoToDesk()
    {
        NavCamera.SwitchState(CameraState.Desk);
        NavPanels.ShowOffer();
        NavPanels.HideSideOffer();
        NavPanels.workshopButton.SetActive(true);
        NavPanels.deskButton.SetActive(false);
        NavPanels.workshopButtonInMachine.SetActive(false);
        NavPanels.workersBtn.SetActive(false);
        NavPanels.upgradeButon.SetActive(false);
        NavPanels.HideBuyMachineButton();
        // The combo for all machines belongs to the workshop; at the desk it would cover the way back.
        NavPanels.HideComboButton();
    }

    /// <summary>A machine was tapped (or is being opened for the player): its close view.</summary>
    public void OnMachineClicked(MachineController machine)
    {
        if (NavPanels.workerGroup.alpha > 0f || !machine.isUnlocked) return;

        var view = CameraController.MachineView(machine.product);
        if (view != CameraState.None) NavCamera.SwitchState(view);
        NavPanels.workshopButtonInMachine.SetActive(true);
        NavPanels.deskButton.SetActive(false);
        NavPanels.workersBtn.SetActive(false);
        NavPanels.HideComboButton();
        NavPanels.ShowNavigationArrows();
        NavPanels.HideBuyMachineButton();

        NavPanels.leftNavigationArrow.SetActive(true);
        NavPanels.rightNavigationArrow.SetActive(true);
        var unlocked = UnlockedMachines();
        int position = unlocked.IndexOf(machine);
        if (position == 0) NavPanels.leftNavigationArrow.SetActive(false);
        if (position == unlocked.Count - 1) NavPanels.rightNavigationArrow.SetActive(false);

        if (activeMachine != null && activeMachine != machine) activeMachine.FocusOff();
        activeMachine = machine;
        machine.FocusOn();
        ShowUpgradeButtonOfCloseView(machine);
    }

    /// <summary>The upgrade button of the close view, and the upgrade tutorial once the coins cover a level of the machine.</summary>
    void ShowUpgradeButtonOfCloseView(MachineController machine)
    {
        closeViewFilledCoins = InventoryManager.instance.GetCoinAmount();
        var tutorial = TutorialController.instance;
        if (!tutorial.isFirstTutorialPassed || !tutorial.isMachineBuyTutorialPassed)
        {
            NavPanels.upgradeButon.SetActive(false);
            return;
        }
        // Once the upgrade sequence has shown the button, it stays reachable even if the player
        // walked away without opening the window: the sequence does not start twice in a run.
        if (tutorial.isUpgradeTutorialPassed || tutorial.isUpgradeTutorialStarted)
        {
            NavPanels.ToggleUpdateButton(true);
            return;
        }
        int coins = InventoryManager.instance.GetCoinAmount();
        var levels = machine.machineUpgradeData;
        var upgrades = UpgradeManager.instance;
        if (coins >= upgrades.GetSpeedPrice(machine.product, levels.speedLevel + 1)
            || coins >= upgrades.GetStoragePrice(machine.product, levels.storageLevel + 1))
            tutorial.StartUpgradeTutorial();
    }

    /// <summary>The workshop rail came to rest at station <paramref name="index"/>.</summary>
    public void OnWorkshopViewLockedMachine(int index)
    {
        foreach (var machine in machines)
            if (machine.isUnlocked) machine.DisableClickCollider();
        var stoppedAt = machines[index];
        if (stoppedAt.isUnlocked)
        {
            stoppedAt.EnableClickCollider();
            NavPanels.HideBuyMachineButton();
            return;
        }
        lastViewedMachineIndex = index;
        NavPanels.FillBuyMachineButton(stoppedAt);
        NavPanels.ShowBuyMachineButton();
    }

    /// <summary>Every drag step of the workshop rail; nothing follows from it yet.</summary>
    public void OnWorkshopViewDragged() { }

    public void NavigateToNextMachine() => NavigateToNeighbour(+1, "Right");

    public void NavigateToPreviousMachine() => NavigateToNeighbour(-1, "Left");

    /// <summary>The arrows step over locked machines; they only show where a neighbour exists.</summary>
    void NavigateToNeighbour(int step, string direction)
    {
        var unlocked = UnlockedMachines();
        var target = unlocked[unlocked.IndexOf(activeMachine!) + step];
        OnMachineClicked(target);
        // Arriving by arrow, the machine's worker is gone at once instead of fading while in view.
        var avatar = EmployeeManager.instance.GetSpawnedEmployeeOfMachine(target.product);
        if (avatar != null) avatar.FadeOut(0f);
        OnInterstitialBreakPoint();
        AnalyticsController.instance.LogMachineNavigationClicked(direction);
    }

    public void ShowWorkerTutorialIfPossible()
    {
        if (!TutorialController.instance.isWorkerTutorialPassed
            && machines[1].isUnlocked
            && ApplicationController.instance.soldOfferCount >= salesBeforeWorkshopExtras)
            TutorialController.instance.StartWorkerTutorial();
    }
}

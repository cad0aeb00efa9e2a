using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Spending coins and rewarded advertisements on the machines: unlocking a machine (for coins, or
/// for free after a number of advertisements) and raising its speed or storage level (for coins, or
/// for free after one advertisement), and opening and closing the upgrade window around the machine
/// in close-up. The level purchases act on the machine of the upgrade window row the player last
/// pressed (<see cref="UIController.currentUpgradeTabIndex"/>), whatever machine is in view.
/// </summary>
public sealed partial class GameController
{
    /// <summary>The highest speed and storage level; a level is raised only while it is below this.</summary>
    public const int topLevel = 18;

    static UIController PurchasePanels => UIController.instance;
    static UpgradeManager Upgrades => UpgradeManager.instance;

    // While a run of purchases goes on (a shift+click), the window is refilled once at the end.
    int purchaseRunDepth;
    bool purchaseRunNeedsFill;

    // ---- A: buying a machine -----------------------------------------------------------------

    /// <summary>
    /// Buys the machine at <paramref name="index"/>; -1 is the locked machine the workshop view
    /// stands at, bought from its buy panel, which leaves the camera where it is. A purchase from
    /// the upgrade window closes the window and flies to the new machine.
    /// </summary>
    public void OnBuyMachineClicked(int index, bool isFree)
    {
        bool fromWorkshop = index == -1;
        if (fromWorkshop) index = lastViewedMachineIndex;
        var machine = machines[index];
        // A second press while the panel fades, or an advertisement's unlock arriving after the
        // coins bought the machine, finds it open: it is bought once.
        if (machine.isUnlocked) return;

        int price = Upgrades.GetMachineUnlockPrice(index);
        if (Inventory.GetCoinAmount() < price && !isFree) return;
        if (machine.product == ProductType.Product6)
        {
            AnalyticsController.instance.LogTriedToUnlockLastMachine();
            return;
        }

        Upgrades.UnlockMachine(machine.product);
        if (!isFree) Inventory.DecreaseCoins(price);
        PurchasePanels.HideBuyMachineButton();
        AnalyticsController.instance.LogContentUnlocked(EnumNames.Of(machine.product));
        if (fromWorkshop) return;

        PurchasePanels.HideUpgradeWindow2();
        CameraController.instance.SetWorkshopCameraByMachineIndex(index);
        GoToWorkshop(index);
    }

    // ---- The upgrade window ------------------------------------------------------------------

    /// <summary>Opens the window over the machine in close-up, which stops taking touches meanwhile.</summary>
    public void ShowUpgradeWindowForActiveMachine()
    {
        PurchasePanels.FillUpgradeWindow2(activeMachine!);
        PurchasePanels.ShowUpgradeWindow2();
        activeMachine!.ToggleClickObstacle(true);
    }

    public void FillUpgradeWindowForMachine(int index) => PurchasePanels.FillUpgradeWindow2(machines[index]);

    /// <summary>Every way of closing the window comes here: the machine in view takes touches again.</summary>
    public void OnUpgradeWindowHide()
    {
        if (activeMachine != null) activeMachine.ToggleClickObstacle(false);
    }

    // The coins the close view's upgrade button was last shown for.
    int closeViewFilledCoins = -1;

    /// <summary>
    /// Coins that change while a machine's close view shows (a sale, wages, the debug gift) show
    /// its upgrade button, and start its tutorial, as if the view had just been opened. Not while
    /// the upgrade window or a worker window covers the view, nor while the tutorial is about to
    /// bring the button in itself.
    /// </summary>
    public void RefreshCloseViewForCoins()
    {
        var machine = activeMachine;
        if (machine == null || Inventory == null) return;
        int coins = Inventory.GetCoinAmount();
        if (coins == closeViewFilledCoins) return;
        var view = CameraController.MachineView(machine.product);
        if (view == CameraState.None || CameraController.instance.currentState != view) return;
        var panels = PurchasePanels;
        if (panels.upgradeGroup.alpha > 0f || panels.workerGroup.alpha > 0f) return;
        var tutorial = TutorialController.instance;
        if (tutorial.isUpgradeTutorialStarted && !tutorial.isUpgradeTutorialPassed && !panels.upgradeButon.ActiveSelf) return;
        ShowUpgradeButtonOfCloseView(machine);
    }

    // ---- B: raising a level ------------------------------------------------------------------

    /// <summary>One speed level for the machine of the current upgrade row; <paramref name="isFree"/> after a rewarded advertisement.</summary>
    public void UpgradeSpeedOfActiveMachine(bool isFree)
    {
        var machine = machines[PurchasePanels.currentUpgradeTabIndex];
        int level = machine.machineUpgradeData.speedLevel;
        if (level >= topLevel) return;
        int price = Upgrades.GetSpeedPrice(machine.product, level + 1);
        if (Inventory.GetCoinAmount() < price && !isFree) return;

        machine.machineUpgradeData.IncreaseSpeedLevel();
        machine.UpdateSpeed();
        if (!isFree) Inventory.DecreaseCoins(price);
        RefillUpgradeWindow(machine);
        AnalyticsController.instance.LogUpgradePurchase(AnalyticsController.Joined(EnumNames.Of(machine.product), "_ProductionSpeed"), machine.machineUpgradeData.speedLevel);
    }

    /// <summary>One storage level for the machine of the current upgrade row; the amount display follows the new capacity.</summary>
    public void UpgradeStorageOfActiveMachine(bool isFree)
    {
        var machine = machines[PurchasePanels.currentUpgradeTabIndex];
        int level = machine.machineUpgradeData.storageLevel;
        if (level >= topLevel) return;
        int price = Upgrades.GetStoragePrice(machine.product, level + 1);
        if (Inventory.GetCoinAmount() < price && !isFree) return;

        machine.machineUpgradeData.IncreaseStorageLevel();
        machine.UpdateStorage();
        if (!isFree) Inventory.DecreaseCoins(price);
        RefillUpgradeWindow(machine);
        PurchasePanels.UpdateProductAmount(machine.product, Inventory.GetProductAmount(machine.product));
        AnalyticsController.instance.LogUpgradePurchase(AnalyticsController.Joined(EnumNames.Of(machine.product), "_ProductStorage"), machine.machineUpgradeData.storageLevel);
    }

    /// <summary>
    /// Speed levels for the machine of the current upgrade row, one full purchase after another,
    /// as far as the coins go and up to the top level; the window is refilled once at the end.
    /// Returns how many were bought.
    /// </summary>
    public int UpgradeSpeedOfActiveMachineAsFarAsCoinsGo() =>
        PurchaseRun(() => UpgradeSpeedOfActiveMachine(false), () => machines[PurchasePanels.currentUpgradeTabIndex].machineUpgradeData.speedLevel);

    /// <summary>Storage levels as far as the coins go, as <see cref="UpgradeSpeedOfActiveMachineAsFarAsCoinsGo"/>.</summary>
    public int UpgradeStorageOfActiveMachineAsFarAsCoinsGo() =>
        PurchaseRun(() => UpgradeStorageOfActiveMachine(false), () => machines[PurchasePanels.currentUpgradeTabIndex].machineUpgradeData.storageLevel);

    int PurchaseRun(Action buyOne, Func<int> level)
    {
        int bought = 0;
        purchaseRunDepth++;
        try
        {
            // Each purchase either raises the level or changes nothing; the top level ends the run.
            for (int before = level(); before < topLevel; before = level())
            {
                buyOne();
                if (level() == before) break;
                bought++;
            }
        }
        finally
        {
            purchaseRunDepth--;
        }
        if (purchaseRunDepth == 0 && purchaseRunNeedsFill)
        {
            purchaseRunNeedsFill = false;
            PurchasePanels.FillUpgradeWindow2(machines[PurchasePanels.currentUpgradeTabIndex]);
        }
        return bought;
    }

    void RefillUpgradeWindow(MachineController machine)
    {
        if (purchaseRunDepth > 0) purchaseRunNeedsFill = true;
        else PurchasePanels.FillUpgradeWindow2(machine);
    }

    // ---- C: a free level by a rewarded advertisement -----------------------------------------

    public void UpgradeSpeedOfActiveMachineFree()
    {
        KavroAdManager.instance.SetRewardHandler(HandleSpeedUpgradeRewardedAdCompleted);
        KavroAdManager.instance.ShowRewardedAd("UpgradeSpeed");
        AnalyticsController.instance.LogUpgradeFreeClicked();
    }

    public void UpgradeStorageOfActiveMachineFree()
    {
        KavroAdManager.instance.SetRewardHandler(HandleStorageUpgradeRewardedAdCompleted);
        KavroAdManager.instance.ShowRewardedAd("UpgradeStorage");
        AnalyticsController.instance.LogUpgradeFreeClicked();
    }

    /// <summary>Acts on the row current when the advertisement ends; the top level still refuses.</summary>
    public void HandleSpeedUpgradeRewardedAdCompleted(bool isReceivedReward)
    {
        if (isReceivedReward) UpgradeSpeedOfActiveMachine(true);
    }

    public void HandleStorageUpgradeRewardedAdCompleted(bool isReceivedReward)
    {
        if (isReceivedReward) UpgradeStorageOfActiveMachine(true);
    }

    // ---- D: a free unlock by rewarded advertisements -----------------------------------------

    public void UnlockMachineFree()
    {
        KavroAdManager.instance.SetRewardHandler(HandleMachineUnlockRewardedAdCompleted);
        KavroAdManager.instance.ShowRewardedAd("UnlockMachine");
        AnalyticsController.instance.LogUnlockMachineFreeClicked();
    }

    /// <summary>
    /// One more advertisement toward the machine of the current row; enough of them unlock it for
    /// free. A result for a machine that coins have unlocked meanwhile counts for nothing.
    /// </summary>
    public void HandleMachineUnlockRewardedAdCompleted(bool isReceivedReward)
    {
        if (!isReceivedReward) return;
        int index = PurchasePanels.currentUpgradeTabIndex;
        var machine = machines[index];
        if (machine.isUnlocked) return;

        machine.watchedAdToUnlock++;
        if (machine.watchedAdToUnlock >= Upgrades.GetRewardedAdPrice(machine.product)) OnBuyMachineClicked(index, true);
        PurchasePanels.FillUpgradeWindow3();
        PurchasePanels.FillBuyMachineButton(machine);
    }
}

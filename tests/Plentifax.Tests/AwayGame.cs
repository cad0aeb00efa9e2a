using Plentifax.Engine;

namespace Plentifax.Tests;

/// <summary>
/// A factory that the player left some time ago: the first tutorial passed (unless told otherwise),
/// the first machine open, stock and coins as given, and the last-active time stored that long
/// before the test clock's present. The check at start-up has run when the constructor returns.
/// </summary>
sealed class AwayGame : IDisposable
{
    public readonly TestGame game;
    public HeadlessHost host => game.host;
    public ManualWallClock clock => game.clock;

    /// <param name="away">Time since the last save; null stores no last-active time.</param>
    /// <param name="storedText">The stored text itself, instead of one made from <paramref name="away"/>.</param>
    public AwayGame(TimeSpan? away = null, string? storedText = null, bool tutorialPassed = true,
        int stock = 0, int coins = 0, int[]? unlocked = null, Action<AwayGame>? beforeStart = null)
    {
        var store = new MemoryPreferenceStore();
        var order = WorkshopOrders.Of(0);
        foreach (int i in unlocked ?? [0]) store.SetInt(UpgradeManager.machineUnlockedPrefsKey + order[i], 1);
        if (tutorialPassed)
        {
            store.SetInt(TutorialController.firstTutorialPassedPrefsKey, 1);
            store.SetInt(TutorialController.machineBuyTutorialPassedPrefsKey, 1);
            store.SetInt(TutorialController.upgradeTutorialPassedPrefsKey, 1);
            store.SetInt(TutorialController.workerTutorialPassedPrefsKey, 1);
        }
        store.SetInt("AMOUNT_OF_COIN", coins);
        store.SetInt("AMOUNT_OF_" + order[0], stock);
        game = new TestGame(store: store);
        if (storedText != null) store.SetString(OfflineEarningsManager.timePrefsKey, storedText);
        else if (away is TimeSpan span) store.SetString(OfflineEarningsManager.timePrefsKey, TickDate.Write(clock.UtcNow - span));
        beforeStart?.Invoke(this);
        game.StartToMain();
        host.UseUi();
        host.RunFrames(3);
    }

    public OfflineEarningsManager Away => OfflineEarningsManager.instance;
    public GameController Flow => GameController.instance;
    public UIController Ui => UIController.instance;
    public InventoryManager Inventory => InventoryManager.instance;
    public MachineController First => Flow.machines[0];
    public RecordingNotifications Notifications => (RecordingNotifications)GameServices.Current.notifications;

    /// <summary>The offline window is showing (or on its way in).</summary>
    public bool WindowOpen => Ui.offlineEarningGroup.gameObject.ActiveSelf && Ui.offlineEarningGroup.alpha > 0f;

    /// <summary>The offered lines as "Product amount".</summary>
    public string[] Offered => Away.calculatedProducts.Select(p => $"{p.type} {p.amount}").ToArray();

    /// <summary>
    /// Puts the first machine at the speed and storage levels whose values are the ones asked for, and the stock at <paramref name="stock"/>.
    /// </summary>
    public void SetFirstMachine(int secondsPerProduct, int storage, int stock)
    {
        var m = First;
        var upgrades = UpgradeManager.instance;
        m.machineUpgradeData.speedLevel = Enumerable.Range(0, EconomyTables.valueCount).First(l => upgrades.GetSpeedValue(m.product, l) == secondsPerProduct);
        m.machineUpgradeData.storageLevel = Enumerable.Range(0, EconomyTables.valueCount).First(l => upgrades.GetStorageValue(m.product, l) == storage);
        Inventory.inventory.SetProductAmount(m.product, stock);
        m.UpdateSpeed();
        m.UpdateStorage();
    }

    /// <summary>Employs a worker at the product's machine, with an avatar standing there.</summary>
    public EmployeeData Hire(ProductType product, float bonusPercent, int wage)
    {
        var config = EmployeeManager.instance.employeeConfig;
        config.speedBonusByLevel = [0f, bonusPercent];
        config.wagePaymentRateInSeconds = 60f;
        var worker = new EmployeeData { name = "Ada Brook", level = 1, wage = wage, worksOn = product, typeIndex = 0 };
        EmployeeManager.instance.workingEmployees.employees.Add(worker);
        var avatar = new GameObject("Worker" + product).AddComponent<EmployeeController>();
        avatar.data = worker;
        EmployeeManager.instance.spawnedEmployees.Add(avatar);
        return worker;
    }

    public void Dispose() => game.Dispose();
}

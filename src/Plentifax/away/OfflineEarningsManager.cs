using System.Collections;
using System.Globalization;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Keeps the factory earning while the player is away. It remembers when the player was last
/// active, and on return after more than a minute works out what every open machine made meanwhile
/// (within its free storage, plus the worker's bonus) and what the workers earned, and shows both in
/// the offline earnings window. It also schedules the reminders whenever the game goes to the
/// background and withdraws them when it comes back.
/// </summary>
public sealed class OfflineEarningsManager : Component
{
    public static OfflineEarningsManager instance = null!;

    /// <summary>The last moment the player was seen, as tick date text.</summary>
    public static string timePrefsKey = "LAST_ACTIVE_TIME";

    /// <summary>The time away must be longer than this before anything is made.</summary>
    public float minRequiredSecondsToGiveReward = 60f;
    /// <summary>Products made while away: one line per machine, its product and the count.</summary>
    public List<OfferItemData> calculatedProducts = new();
    /// <summary>The workers who earned a wage while away, for their portraits.</summary>
    public List<EmployeeData> calculatedWages = new();
    /// <summary>Wages owed for the time away, already cut to the coins owned.</summary>
    public int calculatedTotalWage;
    public float offlineEarningsSpeedMultiplier = 1f;
    /// <summary>Set once the check at start-up was made; coming back into focus checks again only after it.</summary>
    public bool firstCheckCompleted;

    /// <summary>How often the last-active time is refreshed during play.</summary>
    public const float saveTimeInterval = 60f;
    /// <summary>The storage reminder when no machine has anything left to fill.</summary>
    public static readonly TimeSpan defaultStorageReminderDelay = TimeSpan.FromHours(6);
    public static readonly TimeSpan comeBackReminderDelay = TimeSpan.FromHours(23);

    // The wall clock of the engine this manager lives in; tests move it.
    IWallClock Clock => (engine ?? GameEngine.Require()).services.clock;
    static GameController Flow => GameController.instance;
    static InventoryManager Inventory => InventoryManager.instance;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        InvokeRepeating(SaveTime, saveTimeInterval, saveTimeInterval);
        NotificationsManager.instance.ClearAllNotifications();
        CheckForEarnings();
        firstCheckCompleted = true;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    // ---- Application moments ----------------------------------------------------------

    protected override void OnApplicationQuit() => SaveTime();

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused)
        {
            if (firstCheckCompleted) CheckForEarnings();
            NotificationsManager.instance.ClearAllNotifications();
        }
        else
        {
            SaveTime();
            SetupNotifications();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveTime();
            SetupNotifications();
        }
        else NotificationsManager.instance.ClearAllNotifications();
    }

    // ---- Last active time -------------------------------------------------------------

    public void SaveTime() => Prefs.SetString(timePrefsKey, TickDate.Write(Clock.UtcNow));

    /// <summary>
    /// The saved last-active moment as a UTC instant, or none when nothing usable is saved. The
    /// instant is read as saved, never through the local clock, so a summer-time change while the
    /// player was away neither adds nor removes an hour.
    /// </summary>
    public static DateTime? ReadLastActiveTimeUtc(string text)
    {
        const long localFlag = unchecked((long)0x8000000000000000);
        const long utcFlag = 0x4000000000000000;
        const long tickMask = 0x3FFFFFFFFFFFFFFF;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return null;
        long ticks = value & tickMask;
        if (ticks > DateTime.MaxValue.Ticks) return null;
        if ((value & (localFlag | utcFlag)) != 0) return new DateTime(ticks, DateTimeKind.Utc);
        // A clock time of no stated kind is the device's local time.
        return new DateTime(ticks, DateTimeKind.Local).ToUniversalTime();
    }

    /// <summary>
    /// Seconds since the player was last active; none when nothing usable is saved or the saved
    /// moment lies ahead (the clock was turned back).
    /// </summary>
    public double? SecondsAway() => SecondsSince(Prefs.HasKey(timePrefsKey) ? Prefs.GetString(timePrefsKey) : null);

    double? SecondsSince(string? stored)
    {
        if (stored == null || ReadLastActiveTimeUtc(stored) is not DateTime last) return null;
        double seconds = (Clock.UtcNow - last).TotalSeconds;
        return seconds >= 0 ? seconds : null;
    }

    // ---- The check --------------------------------------------------------------------

    public void CheckForEarnings()
    {
        if (TutorialController.instance.isFirstTutorialPassed) StartCoroutine(_CheckForEarnings());
    }

    public IEnumerator _CheckForEarnings()
    {
        // The moment the player left, as it stood on return: a save while the scene settles must
        // not swallow the time away.
        string? left = Prefs.HasKey(timePrefsKey) ? Prefs.GetString(timePrefsKey) : null;
        // What is still waiting in an open window stays until the check has its own result: a
        // collect pressed meanwhile still collects it, and a return with nothing new keeps it.
        // Let the scene settle first: the storages and workers are in place by the second frame's end.
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        CheckNow(left);
    }

    /// <summary>The check once the scene has settled: works out the time away and, when anything was made, shows it.</summary>
    public void CheckNow() => CheckNow(Prefs.HasKey(timePrefsKey) ? Prefs.GetString(timePrefsKey) : null);

    void CheckNow(string? left)
    {
        var carried = calculatedProducts;
        var carriedWages = calculatedWages;
        int carriedWage = calculatedTotalWage;
        calculatedProducts = new List<OfferItemData>();
        calculatedWages = new List<EmployeeData>();

        float seconds = SecondsSince(left) is double away ? (float)away : 0f;
        if (seconds > minRequiredSecondsToGiveReward)
        {
            CalculateWages(seconds);
            CalculateRewards(seconds);
        }
        if (calculatedProducts.Count == 0)
        {
            // Nothing new was made: no new wage either, and whatever was waiting still waits.
            calculatedProducts = carried;
            calculatedWages = carriedWages;
            calculatedTotalWage = carriedWage;
            return;
        }
        if (carried.Count > 0) AddUncollected(carried, carriedWages, carriedWage);
        UIController.instance.FillOfflineEarningWindow(calculatedProducts, calculatedWages);
        UIController.instance.ShowOfflineEarnings();
    }

    // A player who left again before collecting gets both returns in one window; collecting still
    // keeps only what fits in the storages, and the wages never exceed the coins.
    void AddUncollected(List<OfferItemData> products, List<EmployeeData> wages, int wage)
    {
        foreach (var line in products)
        {
            var same = calculatedProducts.Find(p => p.type == line.type);
            if (same != null) same.amount = (int)Math.Min((long)same.amount + line.amount, int.MaxValue);
            else calculatedProducts.Add(line);
        }
        foreach (var worker in wages)
            if (!calculatedWages.Contains(worker)) calculatedWages.Add(worker);
        calculatedTotalWage = (int)Math.Clamp((long)calculatedTotalWage + wage, 0, Math.Max(0, Inventory.GetCoinAmount()));
    }

    // Free places in the machine's storage; never negative.
    static long FreeStorage(MachineController machine) =>
        Math.Max(0L, (long)machine.currentStorage - Inventory.GetProductAmount(machine.product));

    static bool IsProducing(MachineController machine) =>
        machine.isUnlocked && (machine.wire != null ? machine.wire.ActiveSelf : !machine.IsStorageFull());

    static float SpeedBonusOf(EmployeeData worker)
    {
        var bonuses = EmployeeManager.instance.employeeConfig.speedBonusByLevel;
        return worker.level >= 0 && worker.level < bonuses.Count ? bonuses[worker.level] : 0f;
    }

    /// <summary>What every open machine with room made in <paramref name="seconds"/>, within its free storage plus the worker's bonus.</summary>
    public void CalculateRewards(float seconds)
    {
        // Time is taken in double precision: years away must not overflow a count of products.
        double t = (double)offlineEarningsSpeedMultiplier * seconds;
        var products = new List<OfferItemData>();
        foreach (var machine in Flow.machines)
        {
            if (!IsProducing(machine)) continue;
            double made = machine.currentSpeed > 0 ? Math.Truncate(t / machine.currentSpeed) : double.PositiveInfinity;
            long amount = (long)Math.Clamp(double.IsNaN(made) ? 0 : made, 0, FreeStorage(machine));
            // The bonus comes on top of what fits; collecting cuts it to the storage again.
            if (EmployeeManager.instance.GetEmployeeOfMachine(machine.product) is EmployeeData worker)
                amount += (long)Math.Truncate(SpeedBonusOf(worker) * amount / 100.0);
            if (amount >= 1)
                products.Add(new OfferItemData { type = machine.product, amount = (int)Math.Min(amount, int.MaxValue) });
        }
        if (products.Count > 0) calculatedProducts = products;
    }

    /// <summary>The wages the workers earned in <paramref name="seconds"/>: each works until its storage would be full.</summary>
    public void CalculateWages(float seconds)
    {
        double t = (double)offlineEarningsSpeedMultiplier * seconds;
        double rate = EmployeeManager.instance.employeeConfig.wagePaymentRateInSeconds;
        long total = 0;
        var paid = new List<EmployeeData>();
        foreach (var machine in Flow.machines)
        {
            if (!IsProducing(machine)) continue;
            if (EmployeeManager.instance.GetEmployeeOfMachine(machine.product) is not EmployeeData worker) continue;
            double workTime = Math.Min((double)machine.currentSpeed * FreeStorage(machine), t);
            double periods = rate > 0 ? Math.Truncate(workTime / rate) : 0;
            long wage = (long)Math.Clamp(worker.wage * periods, 0, int.MaxValue);
            if (wage < 1) continue;
            paid.Add(worker);
            total = Math.Min(total + wage, int.MaxValue);
        }
        if (total <= 0 || paid.Count == 0)
        {
            calculatedWages = new List<EmployeeData>();
            calculatedTotalWage = 0;
            return;
        }
        calculatedWages = paid;
        calculatedTotalWage = (int)Math.Clamp(total, 0, Math.Max(0, Inventory.GetCoinAmount()));
    }

    // ---- Reminders --------------------------------------------------------------------

    /// <summary>The storage reminder when the fullest machine would be full, and the come-back reminder a day later.</summary>
    public void SetupNotifications()
    {
        var notifications = NotificationsManager.instance;
        notifications.ClearAllNotifications();
        long longest = 0;
        var upgrades = UpgradeManager.instance;
        foreach (var machine in Flow.machines)
        {
            if (!machine.isUnlocked) continue;
            var levels = machine.machineUpgradeData;
            long fill = (long)upgrades.GetSpeedValue(machine.product, levels.speedLevel)
                * ((long)upgrades.GetStorageValue(machine.product, levels.storageLevel) - Inventory.GetProductAmount(machine.product));
            if (fill > longest) longest = fill;
        }
        var delay = longest == 0 ? defaultStorageReminderDelay : TimeSpan.FromSeconds(longest);
        if (delay > TimeSpan.Zero) notifications.SetStorageReminderNotification(delay);
        notifications.SetReminderNotification(comeBackReminderDelay);
    }
}

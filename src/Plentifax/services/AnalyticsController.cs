/*
 * Turns game events into analytics calls through a single shared instance. Awake claims that
 * instance and fetches the services, then Start initialises two of them and hooks the publisher
 * kit's events. The Log methods need the services from Awake, and most of them go through Simple
 * or WithParameter, which send a design event and then a kit event. Whatever the kit raises in
 * response comes back through the two Forward handlers, so the Log methods don't call app events
 * or attribution themselves.
 */
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The one place that reports what the player does. Each report goes to the product-analytics
/// service first and to the publisher's kit second; what the kit logs is passed on to the
/// app-events service (once it is initialised) and, for user-acquisition events, to attribution.
/// </summary>
public sealed class AnalyticsController : Component
{
    public static AnalyticsController instance = null!;

    static readonly IReadOnlyList<CurrencyTransaction> noTransactions = Array.Empty<CurrencyTransaction>();
    GameServices services = null!;
    /// <summary>
    /// True once Start has subscribed the two handlers. OnDestroy reads it so that an instance
    /// which never reached Start, and may have no services, unsubscribes nothing.
    /// </summary>
    bool forwarding;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(this, ref instance)) return;
        // Set only after the claim succeeds; an instance that loses it keeps services null.
        services = GameServices.Current;
    }

    protected override void Start()
    {
        services.productAnalytics.Initialize();
        services.appEvents.Initialize();
        services.publisherAnalytics.EventLogged += ForwardToAppEvents;
        services.publisherAnalytics.UserAcquisitionEventLogged += ForwardToAttribution;
        forwarding = true;
    }

    protected override void OnDestroy()
    {
        if (forwarding)
        {
            services.publisherAnalytics.EventLogged -= ForwardToAppEvents;
            services.publisherAnalytics.UserAcquisitionEventLogged -= ForwardToAttribution;
        }
        // Only the current holder clears the static, so destroying a duplicate leaves the live
        // instance in place.
        if (instance == this) instance = null!;
    }

    void ForwardToAppEvents(string name, AnalyticsParameters parameters)
    {
        // An event raised before initialisation has finished is dropped here, not queued; the kit
        // itself has already been given it.
        if (services.appEvents.IsInitialized) services.appEvents.LogAppEvent(name, null, parameters);
    }

    void ForwardToAttribution(string name) => services.attribution.TrackEvent(name);

    void Design(AnalyticsText eventName) => services.productAnalytics.NewDesignEvent(eventName);

    void Simple(string name)
    {
        Design(name);
        services.publisherAnalytics.LogEvent(name);
    }

    /// <summary>
    /// The design event carries only a name, so callers that want the value there build it into
    /// designName, while kitName stays constant and takes the value as a parameter. A click on
    /// "shop" gives "button_click_shop" on one side and "button_click" with button_name = "shop" on
    /// the other.
    /// </summary>
    void WithParameter(string designName, string kitName, string parameter, string value)
    {
        Design(designName);
        services.publisherAnalytics.LogEvent(kitName, AnalyticsParameters.One(parameter, value));
    }

    // Event names built from a prefix and a value: the game repeats the same few, so each is made once.
    const int MaxKeptNames = 512;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string prefix, string value), string> joined = new();

    internal static string Joined(string prefix, string value)
    {
        if (joined.TryGetValue((prefix, value), out var name)) return name;
        name = prefix + value;
        // Once 512 names are kept, new ones are still built and returned but no longer stored, so
        // unbounded values can't grow the table.
        return joined.Count < MaxKeptNames ? joined.GetOrAdd((prefix, value), name) : name;
    }

    public void LogTutorialStepCompleted(string step)
    {
        Design(Joined("TutorialCompleted_", step));
        services.publisherAnalytics.LogTutorialComplete(step);
    }

    public void LogContentUnlocked(string contentName)
    {
        Design(contentName);
        services.publisherAnalytics.LogContentUnlocked(contentName, -1);
    }

    public void LogUpgradePurchase(string upgradeName, int level)
    {
        // The level stays out of the cached text: for "Nail" the table keeps "Upgrade_Nail" and
        // "Upgrade_Nail_", however many levels are bought.
        Design(AnalyticsText.Of(Joined(Joined("Upgrade_", upgradeName), "_"), level));
        services.publisherAnalytics.LogUpgradePurchase(upgradeName, level, noTransactions);
    }

    /// <summary>Every sold offer counts as a completed level, numbered by the running total.</summary>
    public void LogProductSold(int totalSoldOfferCount, int coins)
    {
        services.productAnalytics.NewProgressionEvent(ProgressionStatus.Complete, AnalyticsText.Of(totalSoldOfferCount));
        services.publisherAnalytics.LogLevelComplete(totalSoldOfferCount, coins);
    }

    /// <summary>
    /// The event text is independent of the method name: LogHirePremiumWorkerClicked sends
    /// "GetPremiumWorkerClicked". Renaming a method leaves the reports unchanged; editing the
    /// string starts a different event.
    /// </summary>
    public void LogOfferAccepted() => Simple("OfferAccepted");
    public void LogOfferDeclined() => Simple("OfferDeclined");
    public void LogPremiumOfferAccepted() => Simple("PremiumOfferAccepted");
    public void LogOfflineEarningsDoubleClicked() => Simple("OfflineEarningsDoubleClicked");
    public void LogUpgradeFreeClicked() => Simple("UpgradeFreeClicked");
    public void LogUnlockMachineFreeClicked() => Simple("UnlockMachineFreeClicked");
    public void LogHirePremiumWorkerClicked() => Simple("GetPremiumWorkerClicked");
    public void LogRefreshApplicationsClicked() => Simple("RefreshApplicationsClicked");
    public void LogGiftBoxClicked() => Simple("GiftBoxClicked");
    public void LogComboMachinesClicked() => Simple("ComboAllMachinesClicked");
    public void LogInterstitialShowAttempt() => Simple("interstitial_show_attempt");
    public void LogTriedToUnlockLastMachine() => Simple("TriedToUnlockLastMachine");

    public void LogWorkerHired(ProductType p) => WithParameter("WorkerHired", "WorkerHired", "Machine", EnumNames.Of(p));
    public void LogWorkerFired(ProductType p) => WithParameter("WorkerFired", "WorkerFired", "Machine", EnumNames.Of(p));
    public void LogMachineCombo(ProductType p) => WithParameter(Joined("MachineCombo_", EnumNames.Of(p)), "MachineCombo", "MachineType", EnumNames.Of(p));
    public void LogButtonClick(string buttonName) => WithParameter(Joined("button_click_", buttonName), "button_click", "button_name", buttonName);
    public void LogMachineNavigationClicked(string direction) => WithParameter(Joined("MachineNavigation_", direction), "MachineNavigation", "direction", direction);
    /// <summary>
    /// Joined without the cache. Group "1" of economyType gives "AB_economyType_1", and the kit
    /// gets "ab_group" with the experiment as parameter name.
    /// </summary>
    public void LogAbGroup(string experimentName, string group) => WithParameter("AB_" + experimentName + "_" + group, "ab_group", experimentName, group);
}

namespace Plentifax;

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>The product-analytics service: design events and progression events.</summary>
public interface IProductAnalytics
{
    void Initialize();
    void NewDesignEvent(string eventName);
    void NewProgressionEvent(ProgressionStatus status, string progression);
}

public readonly record struct CurrencyTransaction(string currency, int amount);

/// <summary>
/// The publisher's analytics kit: named events with string parameters and a few typed events.
/// Everything it logs is announced through <see cref="EventLogged"/>; the events it counts for user
/// acquisition also through <see cref="UserAcquisitionEventLogged"/>.
/// </summary>
public interface IPublisherAnalytics
{
    void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters = null);
    void LogLevelComplete(int level, int score);
    void LogContentUnlocked(string contentName, int contentNumber);
    void LogTutorialComplete(string step);
    void LogUpgradePurchase(string upgradeName, int level, IReadOnlyList<CurrencyTransaction> transactions);
    event Action<string, IReadOnlyDictionary<string, string>>? EventLogged;
    event Action<string>? UserAcquisitionEventLogged;
}

/// <summary>The social network's app-events service.</summary>
public interface IAppEvents
{
    bool IsInitialized { get; }
    void Initialize();
    void LogAppEvent(string name, double? valueToSum, IReadOnlyDictionary<string, string>? parameters);
}

/// <summary>The attribution service.</summary>
public interface IAttribution
{
    void TrackEvent(string eventToken);
}

/// <summary>One event as it left the game for one analytics service. A value: reporting one allocates nothing of its own.</summary>
public readonly record struct AnalyticsRecord(DateTime time, string service, string kind, string name, IReadOnlyDictionary<string, string> parameters);

/// <summary>Where the in-process analytics services put their events. Must accept writes from any thread.</summary>
public interface IAnalyticsSink
{
    void Write(AnalyticsRecord record);
}

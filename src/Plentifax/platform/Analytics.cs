namespace Plentifax;

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>The product-analytics service: design events and progression events.</summary>
public interface IProductAnalytics
{
    void Initialize();
    void NewDesignEvent(AnalyticsText eventName);
    void NewProgressionEvent(ProgressionStatus status, AnalyticsText progression);
}

public readonly record struct CurrencyTransaction(string currency, int amount);

/// <summary>
/// The publisher's analytics kit: named events with parameters and a few typed events.
/// Everything it logs is announced through <see cref="EventLogged"/>; the events it counts for user
/// acquisition also through <see cref="UserAcquisitionEventLogged"/>.
/// </summary>
public interface IPublisherAnalytics
{
    void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters = null);
    void LogEvent(string name, AnalyticsParameters parameters);
    void LogLevelComplete(int level, int score);
    void LogContentUnlocked(string contentName, int contentNumber);
    void LogTutorialComplete(string step);
    void LogUpgradePurchase(string upgradeName, int level, IReadOnlyList<CurrencyTransaction> transactions);
    event Action<string, AnalyticsParameters>? EventLogged;
    event Action<string>? UserAcquisitionEventLogged;
}

/// <summary>The social network's app-events service.</summary>
public interface IAppEvents
{
    bool IsInitialized { get; }
    void Initialize();
    void LogAppEvent(string name, double? valueToSum, IReadOnlyDictionary<string, string>? parameters);
    void LogAppEvent(string name, double? valueToSum, AnalyticsParameters parameters);
}

/// <summary>The attribution service.</summary>
public interface IAttribution
{
    void TrackEvent(string eventToken);
}

/// <summary>
/// One event as it left the game for one analytics service. A value holding its name and parameters
/// as the game gave them (<see cref="eventName"/>, <see cref="eventParameters"/>): reporting one makes
/// nothing; <see cref="name"/> and <see cref="parameters"/> make their strings when read.
/// </summary>
public readonly struct AnalyticsRecord
{
    public readonly DateTime time;
    public readonly string service;
    public readonly string kind;
    public readonly AnalyticsText eventName;
    public readonly AnalyticsParameters eventParameters;

    public AnalyticsRecord(DateTime time, string service, string kind, AnalyticsText name, AnalyticsParameters parameters)
    {
        this.time = time;
        this.service = service;
        this.kind = kind;
        eventName = name;
        eventParameters = parameters;
    }

    public AnalyticsRecord(DateTime time, string service, string kind, string name, IReadOnlyDictionary<string, string> parameters)
        : this(time, service, kind, name, AnalyticsParameters.Copy(parameters)) { }

    /// <summary>The event's name as a string (made when read, unless it is one already).</summary>
    public string name => eventName.ToString();

    /// <summary>The event's parameters as strings, in order (a new set each time it is read).</summary>
    public IReadOnlyDictionary<string, string> parameters => eventParameters.ToDictionary();
}

/// <summary>Where the in-process analytics services put their events. Must accept writes from any thread.</summary>
public interface IAnalyticsSink
{
    void Write(AnalyticsRecord record);
}

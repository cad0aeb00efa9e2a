using System.Globalization;
using System.Text;
using System.Text.Json;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>Service labels of the in-process analytics services, as they appear in the records.</summary>
public static class AnalyticsServiceNames
{
    public const string ProductAnalytics = "product-analytics";
    public const string PublisherKit = "publisher-kit";
    public const string AppEvents = "app-events";
    public const string Attribution = "attribution";
}

/// <summary>
/// Parameter sets of analytics events. The sets made here cannot be changed by anyone, so they are
/// passed on as they are instead of copied, and the one-parameter sets of the game's few repeated
/// events are made once and kept.
/// </summary>
public static class AnalyticsParameters
{
    sealed class Frozen(Dictionary<string, string> values) : System.Collections.ObjectModel.ReadOnlyDictionary<string, string>(values);

    /// <summary>The most one-parameter sets kept; past it, each further set is made afresh.</summary>
    const int MaxKept = 512;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string key, string value), IReadOnlyDictionary<string, string>> singles = new();

    public static readonly IReadOnlyDictionary<string, string> None = new Frozen(new Dictionary<string, string>());

    /// <summary>A set nobody else holds or can change: a frozen set as it is, anything else copied.</summary>
    public static IReadOnlyDictionary<string, string> Copy(IReadOnlyDictionary<string, string>? p) =>
        p == null || p.Count == 0 ? None : p is Frozen ? p : new Frozen(new Dictionary<string, string>(p));

    /// <summary>The set of one parameter, the same object each time it is asked for.</summary>
    public static IReadOnlyDictionary<string, string> One(string key, string value)
    {
        if (singles.TryGetValue((key, value), out var kept)) return kept;
        var made = new Frozen(new Dictionary<string, string> { [key] = value });
        return singles.Count < MaxKept ? singles.GetOrAdd((key, value), made) : made;
    }

    /// <summary>A set of two parameters, in this order, that nobody can change (so it is passed on, not copied).</summary>
    public static IReadOnlyDictionary<string, string> Two(string key1, string value1, string key2, string value2) =>
        new Frozen(new Dictionary<string, string>(2) { [key1] = value1, [key2] = value2 });

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}

public sealed class LocalProductAnalytics(IAnalyticsSink sink, IWallClock clock) : IProductAnalytics
{
    public bool isInitialized;

    public void Initialize() => isInitialized = true;

    public void NewDesignEvent(string eventName) =>
        sink.Write(new AnalyticsRecord(clock.UtcNow, AnalyticsServiceNames.ProductAnalytics, "design", eventName, AnalyticsParameters.None));

    public void NewProgressionEvent(ProgressionStatus status, string progression) =>
        sink.Write(new AnalyticsRecord(clock.UtcNow, AnalyticsServiceNames.ProductAnalytics, "progression", progression,
            AnalyticsParameters.One("status", EnumNames.Of(status))));
}

/// <summary>
/// The publisher's kit, kept in process. Its typed events go out under the kit's own names; level
/// completions and finished tutorials are the ones it counts for user acquisition.
/// </summary>
public sealed class LocalPublisherAnalytics(IAnalyticsSink sink, IWallClock clock) : IPublisherAnalytics
{
    public const string LevelCompleteEvent = "level_complete";
    public const string ContentUnlockedEvent = "content_unlocked";
    public const string TutorialCompleteEvent = "tutorial_complete";
    public const string UpgradePurchaseEvent = "upgrade_purchase";

    public event Action<string, IReadOnlyDictionary<string, string>>? EventLogged;
    public event Action<string>? UserAcquisitionEventLogged;

    public void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters = null) =>
        Emit("event", name, AnalyticsParameters.Copy(parameters), false);

    public void LogLevelComplete(int level, int score) =>
        Emit("levelComplete", LevelCompleteEvent, AnalyticsParameters.Two(
            "level", AnalyticsParameters.Text(level),
            "score", AnalyticsParameters.Text(score)), true);

    public void LogContentUnlocked(string contentName, int contentNumber) =>
        Emit("contentUnlocked", ContentUnlockedEvent, new Dictionary<string, string>
        {
            ["content_name"] = contentName,
            ["content_number"] = AnalyticsParameters.Text(contentNumber),
        }, false);

    public void LogTutorialComplete(string step) =>
        Emit("tutorialComplete", TutorialCompleteEvent, new Dictionary<string, string> { ["step"] = step }, true);

    public void LogUpgradePurchase(string upgradeName, int level, IReadOnlyList<CurrencyTransaction> transactions)
    {
        var list = new StringBuilder("[");
        for (int i = 0; i < transactions.Count; i++)
        {
            if (i > 0) list.Append(',');
            list.Append(transactions[i].currency).Append(':').Append(AnalyticsParameters.Text(transactions[i].amount));
        }
        list.Append(']');
        Emit("upgradePurchase", UpgradePurchaseEvent, new Dictionary<string, string>
        {
            ["upgrade_name"] = upgradeName,
            ["level"] = AnalyticsParameters.Text(level),
            ["currency_transactions"] = list.ToString(),
        }, false);
    }

    void Emit(string kind, string name, IReadOnlyDictionary<string, string> parameters, bool userAcquisition)
    {
        sink.Write(new AnalyticsRecord(clock.UtcNow, AnalyticsServiceNames.PublisherKit, kind, name, parameters));
        EventLogged?.Invoke(name, parameters);
        if (userAcquisition) UserAcquisitionEventLogged?.Invoke(name);
    }
}

public sealed class LocalAppEvents(IAnalyticsSink sink, IWallClock clock) : IAppEvents
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void LogAppEvent(string name, double? valueToSum, IReadOnlyDictionary<string, string>? parameters)
    {
        IReadOnlyDictionary<string, string> p;
        if (valueToSum is double v)
            p = new Dictionary<string, string>(parameters ?? AnalyticsParameters.None) { ["_valueToSum"] = v.ToString(CultureInfo.InvariantCulture) };
        else p = AnalyticsParameters.Copy(parameters);
        sink.Write(new AnalyticsRecord(clock.UtcNow, AnalyticsServiceNames.AppEvents, "appEvent", name, p));
    }
}

public sealed class LocalAttribution(IAnalyticsSink sink, IWallClock clock) : IAttribution
{
    public void TrackEvent(string eventToken) =>
        sink.Write(new AnalyticsRecord(clock.UtcNow, AnalyticsServiceNames.Attribution, "event", eventToken, AnalyticsParameters.None));
}

/// <summary>Keeps every record in memory, for tests and tools.</summary>
public sealed class RecordingAnalyticsSink : IAnalyticsSink
{
    readonly List<AnalyticsRecord> records = new();

    /// <summary>Called with each record as it is written (on the writer's thread).</summary>
    public Action<AnalyticsRecord>? onWrite;

    public void Write(AnalyticsRecord record)
    {
        lock (records) records.Add(record);
        onWrite?.Invoke(record);
    }

    public IReadOnlyList<AnalyticsRecord> Records
    {
        get { lock (records) return records.ToArray(); }
    }

    public IReadOnlyList<AnalyticsRecord> Of(string service) => Records.Where(r => r.service == service).ToArray();

    public void Clear()
    {
        lock (records) records.Clear();
    }
}

/// <summary>
/// Appends one JSON object per line to a file (time, service, kind, name, parameters). A line is
/// written whole as it happens, so a crash loses at most the line being written. A file that cannot
/// be written drops the events: analytics never stops the game. Once the file reaches
/// <see cref="MaxFileBytes"/> it becomes <c>analytics.1.jsonl</c> (replacing the one before) and a new
/// file starts, so the events of the last stretch of play are kept and the folder never fills up.
/// </summary>
public sealed class JsonLinesAnalyticsSink(string path, long maxFileBytes = JsonLinesAnalyticsSink.MaxFileBytes) : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";
    public const string OlderFileName = "analytics.1.jsonl";
    /// <summary>5 MB: some thirty hours of play.</summary>
    public const long MaxFileBytes = 5L << 20;
    public readonly string path = path;
    readonly object gate = new();
    bool warned;
    long? size;

    /// <summary>Where the file goes when it is full: beside it, one older file.</summary>
    public string OlderPath => Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileName(path) == FileName
        ? OlderFileName : Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));

    public static string Line(AnalyticsRecord r)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", r.time.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("service", r.service);
            w.WriteString("kind", r.kind);
            w.WriteString("name", r.name);
            w.WriteStartObject("parameters");
            foreach (var (k, v) in r.parameters) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public void Write(AnalyticsRecord record)
    {
        var line = Line(record) + "\n";
        lock (gate)
        {
            try
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var bytes = Encoding.UTF8.GetBytes(line);
                size ??= File.Exists(path) ? new FileInfo(path).Length : 0;
                if (size > 0 && size + bytes.Length > maxFileBytes)
                {
                    if (File.Exists(path)) File.Move(path, OlderPath, overwrite: true);
                    size = 0;
                }
                using (var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
                    file.Write(bytes);
                size += bytes.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (warned) return;
                warned = true;
                Log.Warning($"Analytics events cannot be written to {path} ({e.Message}); they are dropped.");
            }
        }
    }
}

using System.Buffers;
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

public sealed class LocalProductAnalytics(IAnalyticsSink sink, IWallClock clock) : IProductAnalytics
{
    public bool isInitialized;

    public void Initialize() => isInitialized = true;

    public void NewDesignEvent(AnalyticsText eventName) =>
        sink.Write(new AnalyticsRecord(clock.UtcNow, AnalyticsServiceNames.ProductAnalytics, "design", eventName, AnalyticsParameters.None));

    public void NewProgressionEvent(ProgressionStatus status, AnalyticsText progression) =>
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

    public event Action<string, AnalyticsParameters>? EventLogged;
    public event Action<string>? UserAcquisitionEventLogged;

    /// <summary>The list of no transactions, as the kit writes it.</summary>
    const string NoTransactions = "[]";

    public void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters = null) =>
        Emit("event", name, AnalyticsParameters.Copy(parameters), false);

    public void LogEvent(string name, AnalyticsParameters parameters) => Emit("event", name, parameters, false);

    public void LogLevelComplete(int level, int score) =>
        Emit("levelComplete", LevelCompleteEvent, AnalyticsParameters.Two(
            "level", AnalyticsText.Of(level),
            "score", AnalyticsText.Of(score)), true);

    public void LogContentUnlocked(string contentName, int contentNumber) =>
        Emit("contentUnlocked", ContentUnlockedEvent, AnalyticsParameters.Two(
            "content_name", contentName,
            "content_number", AnalyticsText.Of(contentNumber)), false);

    public void LogTutorialComplete(string step) =>
        Emit("tutorialComplete", TutorialCompleteEvent, AnalyticsParameters.One("step", step), true);

    public void LogUpgradePurchase(string upgradeName, int level, IReadOnlyList<CurrencyTransaction> transactions)
    {
        string list = NoTransactions;
        if (transactions.Count > 0)
        {
            var b = new StringBuilder("[");
            for (int i = 0; i < transactions.Count; i++)
            {
                if (i > 0) b.Append(',');
                b.Append(transactions[i].currency).Append(':').Append(transactions[i].amount.ToString(CultureInfo.InvariantCulture));
            }
            list = b.Append(']').ToString();
        }
        Emit("upgradePurchase", UpgradePurchaseEvent, AnalyticsParameters.Three(
            "upgrade_name", upgradeName,
            "level", AnalyticsText.Of(level),
            "currency_transactions", list), false);
    }

    void Emit(string kind, string name, AnalyticsParameters parameters, bool userAcquisition)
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

    public void LogAppEvent(string name, double? valueToSum, IReadOnlyDictionary<string, string>? parameters) =>
        LogAppEvent(name, valueToSum, AnalyticsParameters.Copy(parameters));

    public void LogAppEvent(string name, double? valueToSum, AnalyticsParameters parameters)
    {
        if (valueToSum is double v) parameters = parameters.With("_valueToSum", AnalyticsText.Of(v));
        sink.Write(new AnalyticsRecord(clock.UtcNow, AnalyticsServiceNames.AppEvents, "appEvent", name, parameters));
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
public sealed class JsonLinesAnalyticsSink(string path, long maxFileBytes = JsonLinesAnalyticsSink.MaxFileBytes) : IAnalyticsSink, IDisposable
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

    // The line being written and its writer, kept from one event to the next (used under the gate).
    readonly ArrayBufferWriter<byte> buffer = new(256);
    Utf8JsonWriter? writer;
    char[] chars = new char[64];

    /// <summary>The line of <paramref name="r"/> as the file holds it, without its line break.</summary>
    public static string Line(AnalyticsRecord r)
    {
        using var sink = new JsonLinesAnalyticsSink("");
        return Encoding.UTF8.GetString(sink.Format(r, newLine: false));
    }

    /// <summary>Lets the kept writer go; a later event makes another.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }

    /// <summary>The record's line in UTF-8: an object of time, service, kind, name and parameters, each text written from the record's own values.</summary>
    ReadOnlySpan<byte> Format(AnalyticsRecord r, bool newLine)
    {
        buffer.ResetWrittenCount();
        if (writer == null) writer = new Utf8JsonWriter(buffer);
        else writer.Reset(buffer);
        var w = writer;
        w.WriteStartObject();
        Span<char> time = stackalloc char[40];
        r.time.ToUniversalTime().TryFormat(time, out int t, "O", CultureInfo.InvariantCulture);
        w.WriteString("time", time[..t]);
        w.WriteString("service", r.service);
        w.WriteString("kind", r.kind);
        WriteText(w, "name", r.eventName);
        w.WriteStartObject("parameters");
        foreach (var (k, v) in r.eventParameters) WriteText(w, k, v);
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        if (newLine) { buffer.GetSpan(1)[0] = (byte)'\n'; buffer.Advance(1); }
        return buffer.WrittenSpan;
    }

    void WriteText(Utf8JsonWriter w, string key, AnalyticsText text)
    {
        if (text.AsString is { } s) { w.WriteString(key, s); return; }
        if (chars.Length < text.MaxLength) chars = new char[text.MaxLength];
        w.WriteString(key, chars.AsSpan(0, text.Write(chars)));
    }

    public void Write(AnalyticsRecord record)
    {
        lock (gate)
        {
            try
            {
                var bytes = Format(record, newLine: true);
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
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

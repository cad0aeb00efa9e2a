namespace Plentifax.Engine;

/// <summary>The calendar clock. Tests move a manual one; the game uses the system's.</summary>
public interface IWallClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemWallClock : IWallClock
{
#pragma warning disable RS0030 // the one reader of the system's calendar clock
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualWallClock(DateTime start) : IWallClock
{
    public DateTime Now { get; set; } = start;
    public DateTime UtcNow => Now.Kind == DateTimeKind.Utc ? Now : Now.ToUniversalTime();
    public void Advance(TimeSpan by) => Now += by;
}

public enum LogLevel { Info, Warning, Error }

/// <summary>Where log lines go: the console on the desktop, a list in tests.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var w = level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
    }
}

public sealed class ListLogSink : ILogSink
{
    public readonly List<(LogLevel level, string message)> lines = new();
    public void Write(LogLevel level, string message)
    {
        lock (lines) lines.Add((level, message));
    }
}

/// <summary>Static log, as game code writes it.</summary>
public static class Log
{
    static ILogSink Sink => GameEngine.Current?.services.log ?? fallback;
    static readonly ILogSink fallback = new ConsoleLogSink();
    public static void Info(string message) => Sink.Write(LogLevel.Info, message);
    public static void Warning(string message) => Sink.Write(LogLevel.Warning, message);
    public static void Error(string message) => Sink.Write(LogLevel.Error, message);
}

/// <summary>What the host hands the engine: storage, clocks, the data folder and the log.</summary>
public sealed class EngineServices
{
    public IPreferenceStore prefs = new MemoryPreferenceStore();
    public IWallClock clock = new SystemWallClock();
    public ILogSink log = new ConsoleLogSink();
    public string dataDirectory = Path.Combine(Path.GetTempPath(), "plentifax-headless");
    public int? randomSeed;
    /// <summary>A/B values given at launch, by remote-variable name; they win over what the remote configuration says.</summary>
    public IReadOnlyDictionary<string, string> abOverrides = new Dictionary<string, string>(StringComparer.Ordinal);

    /// <summary>
    /// Raised when the data folder vanished while the game ran and was made again (the store has
    /// written its values into it already): whoever keeps files of its own there writes them again.
    /// </summary>
    public event Action? DataFolderRecreated;

    public void OnDataFolderRecreated() => DataFolderRecreated?.Invoke();
}

using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Simulator;

/// <summary>
/// The real game on a headless host for one run: a fresh saved state in memory, a calendar clock
/// that follows the simulated time, the run's seed and A/B values, and the simulated ad kit in the
/// desktop's "always ready" or "never ready" mode. Analytics go nowhere; nothing touches the disk.
/// </summary>
public sealed class SimGame : IDisposable
{
    sealed class NoAnalytics : IAnalyticsSink { public void Write(AnalyticsRecord record) { } }
    sealed class NoVibrator : IVibrator { public void Vibrate(long milliseconds) { } }

    /// <summary>Every run starts on the same calendar morning, so runs of one seed repeat exactly.</summary>
    public static readonly DateTime StartDate = new(2025, 6, 2, 9, 0, 0, DateTimeKind.Utc);

    public readonly HeadlessHost host;
    public readonly ManualWallClock clock = new(StartDate);
    public readonly ListLogSink log = new();
    public readonly SimulatedAdKit? kit;
    public readonly string dataDirectory;

    /// <summary>Seconds spent away from the game so far (the application in the background).</summary>
    public double awaySeconds { get; private set; }

    /// <summary>Simulated time: the time played plus the time away.</summary>
    public double Now => host.Now + awaySeconds;

    /// <summary>True when the data folder is this run's own, made and removed with it.</summary>
    readonly bool ownsFolder;

    /// <param name="prefs">The saved state to play on; a fresh one in memory by default.</param>
    /// <param name="dataDirectory">The folder for the game's files; a fresh temporary one, removed at the end, by default.</param>
    public SimGame(Variant variant, int seed, bool adsWatched, IPreferenceStore? prefs = null, string? dataDirectory = null)
    {
        ownsFolder = dataDirectory == null;
        this.dataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "plentifax-sim-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new EngineServices
        {
            prefs = prefs ?? new MemoryPreferenceStore(),
            clock = clock,
            log = log,
            randomSeed = seed,
            dataDirectory = this.dataDirectory,
        }, 1.0 / 60.0, Canvas.ReferenceSize);
        var services = GameSetup.Register(host.engine, new GameOptions
        {
            abOverrides = new Dictionary<string, string>
            {
                ["economyType"] = variant.economyType.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["machineOrderType"] = variant.machineOrderType.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["offerAmountType"] = variant.offerAmountType.ToString(System.Globalization.CultureInfo.InvariantCulture),
            },
            environment = _ => null,
            adReadiness = adsWatched ? AdReadiness.Always : AdReadiness.Never,
            analyticsSink = new NoAnalytics(),
            vibrator = new NoVibrator(),
        });
        kit = services.adKit as SimulatedAdKit;
        host.UseUi();
        host.AddLocator(new CameraObjectLocator());
    }

    /// <summary>Opens the loading screen and plays until the factory stands.</summary>
    public void StartToMain()
    {
        host.Load(SceneIndex.Loading);
        host.RunUntil(() => host.engine.scenes.ActiveScene is { buildIndex: not SceneIndex.Loading }, 60 * 30);
        host.Frame();
    }

    /// <summary>
    /// The player puts the phone away for a while: the application loses focus and pauses, the
    /// calendar moves on, and it comes back as a phone app does.
    /// </summary>
    public void BeAway(double seconds, Action<double>? eachMinute = null)
    {
        var engine = host.engine;
        engine.SetFocus(false);
        engine.SetPaused(true);
        host.Frame();
        double left = seconds;
        while (left > 0)
        {
            double step = Math.Min(60.0, left);
            awaySeconds += step;
            left -= step;
            clock.Now = StartDate + TimeSpan.FromSeconds(Now);
            eachMinute?.Invoke(Now);
        }
        engine.SetPaused(false);
        engine.SetFocus(true);
    }

    public void Dispose()
    {
        host.Dispose();
        if (!ownsFolder) return;
        try { if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, true); } catch (IOException) { }
    }
}

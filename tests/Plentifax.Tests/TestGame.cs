using Plentifax.Engine;

namespace Plentifax.Tests;

/// <summary>
/// The real game on a headless host: an in-memory store (pass one in to play a second run on the
/// same saved state), a manual wall clock, a fixed seed, the simulated ad kit, and analytics and
/// vibrations recorded.
/// </summary>
sealed class TestGame : IDisposable
{
    public readonly MemoryPreferenceStore store;
    public readonly ManualWallClock clock = new(new DateTime(2024, 3, 1, 9, 0, 0, DateTimeKind.Utc));
    public readonly ListLogSink log = new();
    public readonly RecordingAnalyticsSink analytics = new();
    public readonly RecordingVibrator vibrator = new();
    public readonly HeadlessHost host;
    public readonly SimulatedAdKit kit;
    public readonly List<int> loadedScenes = new();
    public readonly string dataDirectory;
    readonly bool ownsDataDirectory;

    /// <summary>A fresh folder under the system's temporary folder, for the files of one or more runs.</summary>
    public static string NewDataDirectory() => Path.Combine(Path.GetTempPath(), "plentifax-tests-" + Guid.NewGuid().ToString("N"));

    public TestGame(
        Dictionary<string, string>? ab = null,
        float kitDelay = 0.2f,
        AdReadiness readiness = AdReadiness.Always,
        MemoryPreferenceStore? store = null,
        double step = 1.0 / 60.0,
        Action<GameOptions>? configure = null,
        string? dataDirectory = null)
    {
        this.store = store ?? new MemoryPreferenceStore();
        // A folder passed in belongs to the caller (a second run on the same files); a new one is this game's own.
        ownsDataDirectory = dataDirectory == null;
        this.dataDirectory = dataDirectory ?? NewDataDirectory();
        host = new HeadlessHost(new EngineServices
        {
            prefs = this.store,
            clock = clock,
            log = log,
            randomSeed = 7,
            dataDirectory = this.dataDirectory,
        }, step);
        var options = new GameOptions
        {
            abOverrides = ab ?? new Dictionary<string, string>(),
            environment = _ => null,
            adReadiness = readiness,
            adKitInitializationDelay = kitDelay,
            analyticsSink = analytics,
            vibrator = vibrator,
        };
        configure?.Invoke(options);
        var services = GameSetup.Register(host.engine, options);
        kit = (services.adKit as SimulatedAdKit)!;
        host.engine.scenes.sceneLoaded += s => loadedScenes.Add(s.buildIndex);
    }

    public Scene ActiveScene => host.engine.scenes.ActiveScene!;

    /// <summary>Starts on the loading screen and plays until the factory is up.</summary>
    public TestGame StartToMain()
    {
        host.Load(SceneIndex.Loading);
        host.RunUntil(() => ActiveScene.buildIndex != SceneIndex.Loading, 600);
        host.Frame(); // the factory's first frame: every start step has run
        return this;
    }

    public LoadingManager Loading => GameObject.FindObjectOfType<LoadingManager>()!;

    public IEnumerable<string> Warnings => log.lines.Where(l => l.level == LogLevel.Warning).Select(l => l.message);

    public int Count<T>() where T : class => GameObject.FindObjectsOfType<T>(true).Length;

    public void Dispose()
    {
        host.Dispose();
        if (ownsDataDirectory) DeleteDataDirectory(dataDirectory);
    }

    public static void DeleteDataDirectory(string path)
    {
        try { if (Directory.Exists(path)) Directory.Delete(path, true); } catch (IOException) { }
    }
}

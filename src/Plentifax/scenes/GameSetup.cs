using Plentifax.Engine;

namespace Plentifax;

/// <summary>How a run of the game is put together: where it keeps its files and which outside services it meets.</summary>
public sealed class GameOptions
{
    /// <summary>Where saved files, the analytics log and remote-variables.json live; null keeps the engine's.</summary>
    public string? dataDirectory;
    /// <summary>A/B values from the command line (--ab KEY=VALUE); they win over the environment and the file.</summary>
    public Dictionary<string, string> abOverrides = new(StringComparer.Ordinal);
    /// <summary>Reads an environment variable (PLENTIFAX_AB_...); null reads the process environment, and tests pass one that reads nothing.</summary>
    public Func<string, string?>? environment;
    public AdReadiness adReadiness = AdReadiness.Normal;
    /// <summary>Seconds until the simulated ad kit reports that it is ready; negative: only when told.</summary>
    public float adKitInitializationDelay = 0.5f;
    /// <summary>Where analytics events go; null writes analytics.jsonl in the data directory.</summary>
    public IAnalyticsSink? analyticsSink;
    /// <summary>The device vibrator; null records the pulses.</summary>
    public IVibrator? vibrator;
    /// <summary>Where the reminders go; null keeps them in a list (nothing is shown).</summary>
    public ILocalNotifications? notifications;
    /// <summary>The developer's keys (--debug).</summary>
    public bool debugKeys;
    /// <summary>Shortest time between two interstitials of the simulated ad kit; null keeps its default.</summary>
    public float? interstitialInterval;
    /// <summary>Replace the simulated ad kit or the desktop remote variables.</summary>
    public IAdKit? adKit;
    public IRemoteVariables? remoteVariables;
}

/// <summary>The one way to build the game on an engine, shared by the window, the tests and the tools.</summary>
public static class GameSetup
{
    /// <summary>Registers the services and the scenes 0, 1 and 2. The caller then loads scene 0.</summary>
    public static GameServices Register(GameEngine engine, GameOptions options)
    {
        if (engine.GetSystem<GameServices>() != null) throw new InvalidOperationException("The game is already registered on this engine.");
        if (options.dataDirectory != null) engine.services.dataDirectory = options.dataDirectory;
        string data = engine.services.dataDirectory;
        var clock = engine.services.clock;
        var sink = options.analyticsSink ?? new JsonLinesAnalyticsSink(Path.Combine(data, JsonLinesAnalyticsSink.FileName));

        var adKit = options.adKit ?? new SimulatedAdKit(engine, options.adReadiness)
        {
            initializationDelay = options.adKitInitializationDelay,
            interstitialInterval = options.interstitialInterval ?? SimulatedAdKit.DefaultInterstitialInterval,
            // No interstitial breaks into a tutorial.
            busy = () => TutorialController.instance is { } tutorial && tutorial.isAnyTutorialRunning,
        };
        var services = new GameServices
        {
            adKit = adKit,
            remoteVariables = options.remoteVariables
                ?? new DesktopRemoteVariables(options.abOverrides, data, options.environment ?? Environment.GetEnvironmentVariable),
            productAnalytics = new LocalProductAnalytics(sink, clock),
            publisherAnalytics = new LocalPublisherAnalytics(sink, clock),
            appEvents = new LocalAppEvents(sink, clock),
            attribution = new LocalAttribution(sink, clock),
            vibrator = options.vibrator ?? new RecordingVibrator(),
            notifications = options.notifications ?? new RecordingNotifications(clock),
            debugKeys = options.debugKeys,
        };
        engine.AddSystem(services);
        engine.System<AudioVolume>();
        if (adKit is IEngineSystem ticking) engine.AddSystem(ticking);
        // The simulated kit's advertisements, review request and debug panel need a screen of their own.
        if (adKit is SimulatedAdKit simulated) AdOverlay.Create(simulated);

        engine.scenes.Register(SceneIndex.Loading, "Loading", LoadingScene.Build);
        engine.scenes.Register(SceneIndex.Main, "Main", s => MainScene.Build(s, 0));
        engine.scenes.Register(SceneIndex.MainOrder1, "MainOrder1", s => MainScene.Build(s, 1));
        return services;
    }
}

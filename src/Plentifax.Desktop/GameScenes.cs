using Plentifax.Engine;

namespace Plentifax.Desktop;

/// <summary>The game as the window and the headless runs put it together from the command line.</summary>
public static class GameScenes
{
    public static AdReadiness Readiness(AdsMode mode) => mode switch
    {
        AdsMode.Ready => AdReadiness.Always,
        AdsMode.Never => AdReadiness.Never,
        _ => AdReadiness.Normal,
    };

    /// <summary>What the game is told about this run: A/B values, ad readiness, where its files and analytics go.</summary>
    public static GameOptions OptionsFor(LaunchOptions launch, string dataDirectory, IVibrator? vibrator = null, ILocalNotifications? notifications = null) => new()
    {
        dataDirectory = dataDirectory,
        abOverrides = new Dictionary<string, string>(launch.ab, StringComparer.Ordinal),
        adReadiness = Readiness(launch.ads),
        analyticsSink = new JsonLinesAnalyticsSink(Path.Combine(dataDirectory, JsonLinesAnalyticsSink.FileName)),
        vibrator = vibrator,
        notifications = notifications,
        debugKeys = launch.debug,
        interstitialInterval = launch.adInterval,
    };

    /// <summary>Registers the game's services and scenes on the engine; the caller loads scene 0.</summary>
    public static GameServices Register(GameEngine engine, LaunchOptions launch, IVibrator? vibrator = null, ILocalNotifications? notifications = null) =>
        GameSetup.Register(engine, OptionsFor(launch, engine.services.dataDirectory, vibrator, notifications));
}

using Plentifax.Engine;

namespace Plentifax;

/// <summary>The outside services the game talks to, one set per engine.</summary>
public sealed class GameServices : IEngineSystem
{
    public IAdKit adKit = null!;
    public IRemoteVariables remoteVariables = null!;
    public IProductAnalytics productAnalytics = null!;
    public IPublisherAnalytics publisherAnalytics = null!;
    public IAppEvents appEvents = null!;
    public IAttribution attribution = null!;
    public IVibrator vibrator = null!;
    public ILocalNotifications notifications = null!;
    /// <summary>The developer's keys are on (--debug): Space switches the camera between the desk and the workshop.</summary>
    public bool debugKeys;

    public void Run(FramePhase phase) { }

    public static GameServices Current =>
        GameEngine.Require().GetSystem<GameServices>()
        ?? throw new InvalidOperationException("The game's services are not registered (GameSetup.Register).");
}

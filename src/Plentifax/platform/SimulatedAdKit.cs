using Plentifax.Engine;

namespace Plentifax;

public enum AdReadiness
{
    /// <summary>An advertisement is always ready (interstitials still keep their pacing).</summary>
    Always,
    /// <summary>No advertisement is ever ready.</summary>
    Never,
    /// <summary>Ready a few seconds after start, and again a short while after each advertisement.</summary>
    Normal,
}

public enum AdKind { Rewarded, Interstitial }

/// <summary>The advertisement on screen, as the overlay draws it.</summary>
public sealed class AdPlayback
{
    public AdKind kind;
    public string placement = "";
    public int level;
    public string adUnitId = "";
    public float duration;
    public float secondsLeft;
    internal AdShowRequest request = null!;
    internal double endsAt;

    /// <summary>The countdown has run out: closing now keeps the reward.</summary>
    public bool watchedToEnd => secondsLeft <= 0f;
}

/// <summary>
/// An ad kit that runs in the game's process: it plays short house advertisements with a countdown
/// and grants the reward only when one is watched to the end. The overlay that shows them reads
/// <see cref="showing"/> each frame and calls <see cref="Close"/> or <see cref="Click"/>. Like a
/// real kit, it sends the reward notification from a thread of its own.
/// </summary>
public sealed class SimulatedAdKit : IAdKit, IEngineSystem
{
    public const string RewardedAdUnitId = "sim-rewarded";
    public const string InterstitialAdUnitId = "sim-interstitial";
    /// <summary>Error code of a show request made while another advertisement is on screen.</summary>
    public const int AlreadyShowingError = 1;
    /// <summary>Error code of a rewarded show request with no advertisement loaded.</summary>
    public const int NotReadyError = 2;

    readonly GameEngine engine;
    public AdReadiness readiness;
    /// <summary>Seconds after start before the kit reports that it is initialised; negative waits for <see cref="CompleteInitialization"/>.</summary>
    public float initializationDelay = 0.5f;
    public float firstLoadSeconds = 3f;
    public float reloadSeconds = 4f;
    public float rewardedDuration = 5f;
    public float interstitialDuration = 3f;
    /// <summary>Shortest time from the end of one interstitial to the start of the next.</summary>
    public float interstitialInterval = 30f;
    public AdReward reward = new("Reward", 1);

    // Until the first advertisement closes, both kinds load firstLoadSeconds after start.
    double? rewardedReadyAt, interstitialReadyAt;
    double lastInterstitialEnd = double.NegativeInfinity;

    /// <summary>Every show request that reached the kit, shown or not.</summary>
    public readonly List<(AdKind kind, string placement, int level)> showRequests = new();
    public int shownRewardedCount, shownInterstitialCount, reviewRequests, debuggerRequests;
    /// <summary>The delivery of the last reward, running on another thread.</summary>
    public Task? lastRewardDelivery;

    public SimulatedAdKit(GameEngine engine, AdReadiness readiness = AdReadiness.Normal)
    {
        this.engine = engine;
        this.readiness = readiness;
    }

    public event Action? InitializationCompleted;
    public bool IsInitialized { get; private set; }
    public AdPlayback? showing { get; private set; }

    double Now => engine.time.unscaledTime;

    public void CompleteInitialization()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        InitializationCompleted?.Invoke();
    }

    public bool IsRewardedReady() => Ready(rewardedReadyAt);

    public bool IsInterstitialReady() => Ready(interstitialReadyAt) && Now >= lastInterstitialEnd + interstitialInterval;

    bool Ready(double? readyAt) => IsInitialized && showing == null && readiness switch
    {
        AdReadiness.Always => true,
        AdReadiness.Never => false,
        _ => Now >= (readyAt ?? firstLoadSeconds),
    };

    public void ShowRewarded(AdShowRequest request, int level)
    {
        showRequests.Add((AdKind.Rewarded, request.placement, level));
        if (showing != null) { request.NotifyDisplayFailed(RewardedAdUnitId, AlreadyShowingError); return; }
        if (!IsRewardedReady()) { request.NotifyDisplayFailed(RewardedAdUnitId, NotReadyError); return; }
        shownRewardedCount++;
        Begin(AdKind.Rewarded, request, level, RewardedAdUnitId, rewardedDuration);
    }

    public void ShowInterstitial(AdShowRequest request, int level)
    {
        showRequests.Add((AdKind.Interstitial, request.placement, level));
        if (showing != null) { request.NotifyDisplayFailed(InterstitialAdUnitId, AlreadyShowingError); return; }
        if (!IsInterstitialReady()) return; // not loaded or too soon: the kit simply shows nothing
        shownInterstitialCount++;
        Begin(AdKind.Interstitial, request, level, InterstitialAdUnitId, interstitialDuration);
    }

    void Begin(AdKind kind, AdShowRequest request, int level, string adUnitId, float duration)
    {
        showing = new AdPlayback
        {
            kind = kind,
            placement = request.placement,
            level = level,
            adUnitId = adUnitId,
            duration = duration,
            secondsLeft = duration,
            request = request,
            endsAt = Now + duration,
        };
        request.NotifyDisplayed(adUnitId);
    }

    /// <summary>The player closes the advertisement; before the countdown ends a rewarded one grants nothing.</summary>
    public void Close()
    {
        if (showing == null) return;
        showing.secondsLeft = (float)Math.Max(0.0, showing.endsAt - Now);
        Finish(showing);
    }

    /// <summary>The player taps the advertisement.</summary>
    public void Click()
    {
        if (showing != null) showing.request.NotifyClicked(showing.adUnitId);
    }

    void Finish(AdPlayback p)
    {
        showing = null;
        if (p.kind == AdKind.Rewarded)
        {
            rewardedReadyAt = Now + reloadSeconds;
            if (p.watchedToEnd)
            {
                var granted = reward;
                lastRewardDelivery = Task.Run(() => p.request.NotifyRewardReceived(p.adUnitId, granted));
            }
        }
        else
        {
            interstitialReadyAt = Now + reloadSeconds;
            lastInterstitialEnd = Now;
        }
        p.request.NotifyHidden(p.adUnitId);
    }

    public void RequestReview() => reviewRequests++;

    public void ShowDebugger() => debuggerRequests++;

    public void Run(FramePhase phase)
    {
        if (phase != FramePhase.AfterUpdate) return;
        if (!IsInitialized && initializationDelay >= 0f && Now >= initializationDelay) CompleteInitialization();
        if (showing == null) return;
        showing.secondsLeft = (float)Math.Max(0.0, showing.endsAt - Now);
        if (showing.watchedToEnd) Finish(showing);
    }
}

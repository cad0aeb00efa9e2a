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
    /// <summary>Error code of a rewarded show request made while another advertisement is on screen.</summary>
    public const int AlreadyShowingError = 1;
    /// <summary>Error code of a rewarded show request with no advertisement loaded.</summary>
    public const int NotReadyError = 2;
    /// <summary>Error code of an advertisement that was due to show but failed to play.</summary>
    public const int PlaybackError = 3;

    readonly GameEngine engine;
    public AdReadiness readiness;
    /// <summary>Seconds after start before the kit reports that it is initialised; negative waits for <see cref="CompleteInitialization"/>.</summary>
    public float initializationDelay = 0.5f;
    public float firstLoadSeconds = 3f;
    public float reloadSeconds = 4f;
    public float rewardedDuration = 5f;
    public float interstitialDuration = 3f;
    /// <summary>The default of <see cref="interstitialInterval"/>: three minutes.</summary>
    public const float DefaultInterstitialInterval = 180f;
    /// <summary>Shortest time from the start of the run or the end of one interstitial to the start of the next.</summary>
    public float interstitialInterval = DefaultInterstitialInterval;
    /// <summary>Offers the player must have sold (the request's level) before the first interstitial.</summary>
    public int interstitialMinimumSales = 3;
    /// <summary>
    /// True while the game is in the middle of something an interstitial must not break into (a
    /// tutorial leading the player). The pointer held down counts as well, whatever this says.
    /// </summary>
    public Func<bool>? busy;
    public AdReward reward = new("Reward", 1);
    /// <summary>
    /// When on, an advertisement that would show fails to play instead and reports
    /// <see cref="PlaybackError"/>, as a provider's broken advertisement does.
    /// </summary>
    public bool failPlayback;

    // Until the first advertisement closes, both kinds load firstLoadSeconds after start.
    double? rewardedReadyAt, interstitialReadyAt;
    // The first interstitial waits a whole interval from the start, as if one had just closed.
    double lastInterstitialEnd;

    /// <summary>The show requests that reached the kit, shown or not: the latest <see cref="KeptShowRequests"/> at least, oldest first.</summary>
    public readonly List<(AdKind kind, string placement, int level)> showRequests = new(2 * KeptShowRequests);
    /// <summary>Show requests that reached the kit since it was made, the forgotten ones included.</summary>
    public int showRequestCount;
    public const int KeptShowRequests = 512;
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

    /// <summary>
    /// Why an interstitial asked for now would not show, or null when it would: none breaks into a
    /// press or a drag, nor into a tutorial, none comes before the player has sold a few offers,
    /// and two are at least <see cref="interstitialInterval"/> apart.
    /// </summary>
    public string? InterstitialHeldBack(int soldOffers)
    {
        if (showing != null) return "another advertisement is on screen";
        if (engine.input.pointerHeld || engine.input.pendingPointerChanges > 0) return "the pointer is held";
        if (busy?.Invoke() == true) return "a tutorial is running";
        if (soldOffers < interstitialMinimumSales) return "too few offers sold";
        if (!IsInterstitialReady()) return "not loaded yet, or too soon after the last one";
        return null;
    }

    bool Ready(double? readyAt) => IsInitialized && showing == null && readiness switch
    {
        AdReadiness.Always => true,
        AdReadiness.Never => false,
        _ => Now >= (readyAt ?? firstLoadSeconds),
    };

    // A long session asks for thousands of advertisements: the oldest half is forgotten when the list is full, so it never grows.
    void NoteRequest(AdKind kind, string placement, int level)
    {
        if (showRequests.Count == showRequests.Capacity) showRequests.RemoveRange(0, showRequests.Count - KeptShowRequests);
        showRequests.Add((kind, placement, level));
        showRequestCount++;
    }

    public void ShowRewarded(AdShowRequest request, int level)
    {
        NoteRequest(AdKind.Rewarded, request.placement, level);
        if (showing != null) { request.NotifyDisplayFailed(RewardedAdUnitId, AlreadyShowingError); return; }
        if (!IsRewardedReady()) { request.NotifyDisplayFailed(RewardedAdUnitId, NotReadyError); return; }
        if (failPlayback) { request.NotifyDisplayFailed(RewardedAdUnitId, PlaybackError); return; }
        shownRewardedCount++;
        Begin(AdKind.Rewarded, request, level, RewardedAdUnitId, rewardedDuration);
    }

    public void ShowInterstitial(AdShowRequest request, int level)
    {
        NoteRequest(AdKind.Interstitial, request.placement, level);
        // Another advertisement on screen, not loaded, too soon, too few sales, or the player is
        // busy: that is the kit's pacing, not a failure, so it shows nothing and reports nothing.
        if (InterstitialHeldBack(request.level) != null) return;
        if (failPlayback) { request.NotifyDisplayFailed(InterstitialAdUnitId, PlaybackError); return; }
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
        // Whatever was held (a lever, a drag of the view) lets go cleanly: the advertisement takes the pointer.
        engine.input.CancelPointer();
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

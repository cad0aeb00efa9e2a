namespace Plentifax;

/// <summary>What a watched rewarded advertisement grants, as the ad kit reports it.</summary>
public readonly record struct AdReward(string label, int amount);

/// <summary>
/// One kind of advertisement shown through the ad kit: a placement name, the player's level and the
/// hooks the kit calls while it shows. Displayed, clicked, hidden and failed-to-display come on the
/// main thread; reward received may come from any thread.
/// </summary>
public sealed class AdShowRequest(string placement, int level)
{
    public string placement = placement;
    public int level = level;

    public event Action<string>? Displayed;
    public event Action<string>? Clicked;
    public event Action<string>? Hidden;
    /// <summary>Ad unit identifier and error code.</summary>
    public event Action<string, int>? DisplayFailed;
    public event Action<string, AdReward>? RewardReceived;

    public void NotifyDisplayed(string adUnitId) => Displayed?.Invoke(adUnitId);
    public void NotifyClicked(string adUnitId) => Clicked?.Invoke(adUnitId);
    public void NotifyHidden(string adUnitId) => Hidden?.Invoke(adUnitId);
    public void NotifyDisplayFailed(string adUnitId, int errorCode) => DisplayFailed?.Invoke(adUnitId, errorCode);
    public void NotifyRewardReceived(string adUnitId, AdReward reward) => RewardReceived?.Invoke(adUnitId, reward);
}

/// <summary>The publisher's advertising kit: initialisation, rewarded and interstitial advertisements, review prompt, debug overlay.</summary>
public interface IAdKit
{
    /// <summary>Raised once, on the main thread, when the kit (and with it the remote variables) is ready.</summary>
    event Action? InitializationCompleted;
    bool IsInitialized { get; }
    bool IsRewardedReady();
    bool IsInterstitialReady();
    void ShowRewarded(AdShowRequest request, int level);
    /// <summary>The kit decides whether an interstitial really shows (readiness, pacing).</summary>
    void ShowInterstitial(AdShowRequest request, int level);
    void RequestReview();
    void ShowDebugger();
}

/// <summary>The remote variables service: a string by key, with a default when the key is unset.</summary>
public interface IRemoteVariables
{
    string GetString(string key, string defaultValue);
}

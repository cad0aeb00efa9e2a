using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The game's single door to the ad kit. Rewarded advertisements report to one handler, the latest
/// one set; interstitials wait out a start delay; all sound is off while an advertisement shows.
/// </summary>
public sealed class KavroAdManager : Component
{
    public const string interstitialPlacement = "Interstitial";
    public const string rewardedPlacement = "Rewarded";

    public static KavroAdManager instance = null!;

    public AdShowRequest interstitialRequest = null!;
    public AdShowRequest rewardedRequest = null!;
    public Action<bool>? OnRewardAdCompleted;
    /// <summary>Every this-many-th offer is a premium offer.</summary>
    public int premiumOfferFrequency = 5;
    /// <summary>Seconds after the manager is created before interstitials may be requested.</summary>
    public float interstitialStartTime = 45f;
    public bool canShowInterstitial;

    static IAdKit AdKit => GameServices.Current.adKit;

    protected override void Awake()
    {
        instance = this;
        Invoke(EnableCanShowInterstitial, interstitialStartTime);
    }

    protected override void Start()
    {
        if (interstitialRequest == null) LoadAds();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    public void EnableCanShowInterstitial() => canShowInterstitial = true;

    public void LoadAds()
    {
        int level = ApplicationController.instance.soldOfferCount;
        interstitialRequest = new AdShowRequest(interstitialPlacement, level);
        rewardedRequest = new AdShowRequest(rewardedPlacement, level);

        interstitialRequest.Displayed += OnAdDisplay;
        interstitialRequest.Hidden += OnAdHide;
        interstitialRequest.Clicked += id => Log.Info("Clicked Interstitial Ad :: Ad Unit ID = " + id);
        interstitialRequest.Hidden += id => Log.Info("Closed Interstitial Ad :: Ad Unit ID = " + id);
        interstitialRequest.DisplayFailed += (id, error) =>
            Log.Error("Failed To Display Interstitial Ad :: Error = " + error.ToString(System.Globalization.CultureInfo.InvariantCulture) + " :: Ad Unit ID = " + id);

        rewardedRequest.RewardReceived += ReceivedRewardCallback;
        rewardedRequest.Displayed += OnAdDisplay;
        rewardedRequest.Hidden += OnAdHide;
    }

    /// <summary>Only the most recent caller hears about a reward.</summary>
    public void SetRewardHandler(Action<bool>? handler) => OnRewardAdCompleted = handler;

    public void ShowRewardedAd(string placement)
    {
        if (!AdKit.IsRewardedReady())
        {
            UIController.instance.ShowAdNotReady();
            return;
        }
        if (rewardedRequest == null) LoadAds(); // asked before the first frame
        rewardedRequest!.placement = placement;
        AdKit.ShowRewarded(rewardedRequest, ApplicationController.instance.soldOfferCount);
    }

    public bool IsRewardedReady() => AdKit.IsRewardedReady();

    public void TryShowInterstitial()
    {
        if (!canShowInterstitial) return;
        if (interstitialRequest == null) LoadAds();
        interstitialRequest!.level = ApplicationController.instance.soldOfferCount;
        AdKit.ShowInterstitial(interstitialRequest, -1);
    }

    /// <summary>May run on any thread: it only hands the work to the main thread.</summary>
    public void ReceivedRewardCallback(string adId, AdReward reward) =>
        KavroMainThreadDispatcher.instance.Run(ReceivedRewardCallbackMainThread);

    public void ReceivedRewardCallbackMainThread() => OnRewardAdCompleted?.Invoke(true);

    public void OnAdDisplay(string adId) => GlobalAudio.volume = 0f;

    public void OnAdHide(string adId) => GlobalAudio.volume = ApplicationController.instance.soundEnabled ? 1f : 0f;

    protected override void OnApplicationPause(bool paused) =>
        GlobalAudio.volume = !paused && ApplicationController.instance.soundEnabled ? 1f : 0f;
}

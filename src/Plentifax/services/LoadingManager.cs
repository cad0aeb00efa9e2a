using System.Collections;
using System.Globalization;
using Plentifax.Engine;

namespace Plentifax;

public enum LoadingState
{
    /// <summary>The bar is filling.</summary>
    Filling,
    /// <summary>The bar is full; the remote variables have not come in yet.</summary>
    WaitingForRemoteConfig,
    /// <summary>Both are done and the main scene is on its way.</summary>
    LoadingMainScene,
}

/// <summary>
/// The loading screen. Its bar fills over one second while the ad kit starts up; the main scene of
/// the player's machine-order group loads once both the bar and the remote variables are done,
/// whichever comes last. A kit that never reports in does not keep the player here: a few seconds
/// after the bar is full the game goes on with the default groups.
/// </summary>
public sealed class LoadingManager : Component
{
    public const string economyTypeKey = "economyType";
    public const string machineOrderTypeKey = "machineOrderType";
    public const string offerAmountTypeKey = "offerAmountType";
    public const float fakeLoadingDuration = 1f;

    /// <summary>Easing of the fill: time ratio in, fill out.</summary>
    public Func<float, float> fakeLoadingCurve = t => t;
    /// <summary>Seconds to wait for the kit after the bar is full before playing with the default groups.</summary>
    public float remoteConfigTimeout = 5f;

    /// <summary>The bar's fill, 0 to 1.</summary>
    public float fakeLoadingFillAmount { get; private set; }
    public bool isRemoteConfigReceived;
    public bool isFakeLoadingFinished;
    public bool isMainSceneRequested { get; private set; }

    IAdKit? adKit;
    double barFinishedAt;

    public LoadingState state =>
        isMainSceneRequested ? LoadingState.LoadingMainScene
        : isFakeLoadingFinished ? LoadingState.WaitingForRemoteConfig
        : LoadingState.Filling;

    protected override void Start()
    {
        GetRemoteConfig();
        ShowFakeLoading();
    }

    protected override void Update()
    {
        if (isRemoteConfigReceived || !isFakeLoadingFinished) return;
        if (Time.unscaledTimeAsDouble - barFinishedAt < remoteConfigTimeout) return;
        Unsubscribe();
        Log.Warning($"The ad kit did not report that it is ready within {remoteConfigTimeout.ToString(CultureInfo.InvariantCulture)} s; starting with the default A/B groups.");
        ABTestManager.instance.ApplyAbConfig();
        OnRemoteConfigApplied();
    }

    protected override void OnDestroy() => Unsubscribe();

    public void GetRemoteConfig()
    {
        adKit = GameServices.Current.adKit;
        // Back on the loading screen later in a run, the kit has long been ready and will not say so again.
        if (adKit.IsInitialized) { OnAdKitInitialized(); return; }
        adKit.InitializationCompleted += OnAdKitInitialized;
    }

    void Unsubscribe()
    {
        if (adKit != null) adKit.InitializationCompleted -= OnAdKitInitialized;
    }

    public void ShowFakeLoading() => StartCoroutine(_FakeLoading());

    IEnumerator _FakeLoading()
    {
        double start = Time.timeAsDouble;
        SetFill(fakeLoadingCurve(0f));
        while (true)
        {
            yield return null;
            float t = (float)Math.Min(1.0, (Time.timeAsDouble - start) / fakeLoadingDuration);
            SetFill(fakeLoadingCurve(t));
            if (t >= 1f) break;
        }
        isFakeLoadingFinished = true;
        barFinishedAt = Time.unscaledTimeAsDouble;
        if (isRemoteConfigReceived) LoadMainScene();
    }

    void SetFill(float value) => fakeLoadingFillAmount = Mathf.Clamp01(value);

    void OnAdKitInitialized()
    {
        Unsubscribe();
        if (isRemoteConfigReceived) return;
        var remote = GameServices.Current.remoteVariables;
        string economy = remote.GetString(economyTypeKey, "");
        string machineOrder = remote.GetString(machineOrderTypeKey, "");
        string offerAmount = remote.GetString(offerAmountTypeKey, "");

        var config = ABTestManager.instance.abConfig;
        config.economyType = ParseGroup(economyTypeKey, economy, config.economyType);
        config.machineOrderType = ParseGroup(machineOrderTypeKey, machineOrder, config.machineOrderType);
        config.offerAmountType = ParseGroup(offerAmountTypeKey, offerAmount, config.offerAmountType);
        ABTestManager.instance.ApplyAbConfig();
        OnRemoteConfigApplied();
    }

    /// <summary>An empty value keeps the group; so does one that is not a whole number, with a warning.</summary>
    static int ParseGroup(string key, string value, int current)
    {
        if (string.IsNullOrEmpty(value)) return current;
        if (int.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                CultureInfo.InvariantCulture, out var group))
            return group;
        Log.Warning($"Remote variable \"{key}\" is \"{value}\", which is not a whole number; group {current.ToString(CultureInfo.InvariantCulture)} is kept.");
        return current;
    }

    void OnRemoteConfigApplied()
    {
        isRemoteConfigReceived = true;
        if (isFakeLoadingFinished) LoadMainScene();
    }

    public void LoadMainScene()
    {
        if (isMainSceneRequested) return;
        isMainSceneRequested = true;
        SceneManager.LoadScene(ABTestManager.instance.abConfig.machineOrderType == 1 ? 2 : 1);
    }
}

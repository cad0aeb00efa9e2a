using System.Globalization;
using System.Numerics;
using System.Text;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// What the simulated ad kit shows over the game, on a canvas above every other: a short house
/// advertisement for the factory with a countdown and a close button (rewarded and interstitial
/// alike), the review request, and the kit's own debug panel. It survives scene loads and takes
/// every press while something of it is on screen. Closing an advertisement before its countdown
/// ends is the kit's early close, which grants nothing.
/// </summary>
public sealed class AdOverlay : Component
{
    public const int SortingOrder = 1000;
    public const string ReviewTitle = "Enjoying Plentifax?";
    public const string RewardedHint = "Watch to the end to earn your reward";
    public const string InterstitialHint = "Back to your factory in a moment";

    public static AdOverlay? instance;

    public SimulatedAdKit kit = null!;
    public CanvasGroup advert = null!;
    public CanvasGroup review = null!;
    public CanvasGroup debugPanel = null!;

    /// <summary>Answers to the review request: the player chose to rate, or not now.</summary>
    public int reviewsRated, reviewsDeclined;

    // The advertisement's moving parts and readouts.
    internal Text countdownText = null!;
    internal Image countdownRing = null!;
    internal Text hint = null!;
    internal RectTransform beltItems = null!;
    internal RectTransform[] puffs = [];
    internal Text debugText = null!;
    internal RectTransform reviewCard = null!;
    internal RectTransform debugCard = null!;

    AdPlayback? shown;
    int reviewsSeen, debugSeen;
    readonly StringBuilder lines = new();

    /// <summary>Builds the overlay for the kit; it lives for the whole run.</summary>
    public static AdOverlay Create(SimulatedAdKit kit)
    {
        var root = GameObject.CreateUI("AdOverlay");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var overlay = root.AddComponent<AdOverlay>();
        overlay.kit = kit;
        overlay.reviewsSeen = kit.reviewRequests;
        overlay.debugSeen = kit.debuggerRequests;
        AdOverlayLayout.BuildAdvert(overlay, root.rectTransform!);
        AdOverlayLayout.BuildReview(overlay, root.rectTransform!);
        AdOverlayLayout.BuildDebug(overlay, root.rectTransform!);
        DontDestroyOnLoad(root);
        return overlay;
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>True while an advertisement, the review request or the debug panel is up.</summary>
    public bool IsShowingAnything => IsUp(advert) || IsUp(review) || IsUp(debugPanel);

    static bool IsUp(CanvasGroup g) => g.gameObject.ActiveSelf && g.blocksRaycasts;

    // Late, after the kit has counted down this frame: the seconds drawn are the seconds left.
    protected override void LateUpdate()
    {
        var playing = kit.showing;
        if (playing != shown)
        {
            if (playing != null) ShowAdvert(playing);
            else HideAdvert();
            shown = playing;
        }
        if (playing != null) Animate(playing);

        if (kit.reviewRequests > reviewsSeen)
        {
            reviewsSeen = kit.reviewRequests;
            Open(review, reviewCard);
            LetGoOfPointer();
        }
        if (kit.debuggerRequests > debugSeen)
        {
            debugSeen = kit.debuggerRequests;
            Open(debugPanel, debugCard);
            LetGoOfPointer();
        }
        if (debugPanel.gameObject.ActiveSelf) FillDebug();
    }

    void ShowAdvert(AdPlayback p)
    {
        hint.text = p.kind == AdKind.Rewarded ? RewardedHint : InterstitialHint;
        Animate(p);
        Open(advert, null);
    }

    void HideAdvert() => Close(advert);

    // A lever or a drag of the view held as a card comes up lets go cleanly, as under an advertisement.
    void LetGoOfPointer() => engine?.input.CancelPointer();

    static void Open(CanvasGroup group, RectTransform? card)
    {
        // From the first frame it is up it takes every press, so nothing behind is hit by accident.
        group.blocksRaycasts = true;
        group.interactable = false;
        if (!group.gameObject.ActiveSelf) group.alpha = 0f;
        group.FadeIn();
        if (card != null)
        {
            Tween.Cancel(card.gameObject);
            card.localScale = new Vector3(0.85f);
            Tween.Scale(card, 1f, 0.3f).SetRecyclable().SetEase(Ease.OutBack).SetUnscaled();
        }
    }

    static void Close(CanvasGroup group)
    {
        if (!group.gameObject.ActiveSelf) return;
        // Gone for the pointer at once; the fade is only for the eye.
        group.blocksRaycasts = false;
        group.FadeOut();
    }

    // ---- Buttons ---------------------------------------------------------------------------

    public void OnCloseAdvertClicked() => kit.Close();

    public void OnAdvertClicked() => kit.Click();

    public void OnRateClicked()
    {
        reviewsRated++;
        Close(review);
    }

    public void OnNotNowClicked()
    {
        reviewsDeclined++;
        Close(review);
    }

    public void OnDebugCloseClicked() => Close(debugPanel);

    /// <summary>Whether the kit's debug panel is up.</summary>
    public bool IsDebugPanelUp => IsUp(debugPanel);

    /// <summary>
    /// Escape: closes the card on top (the debug panel, or the review request as "not now").
    /// An advertisement plays on; it is closed with its own button. True when the key was used here.
    /// </summary>
    public bool OnBackPressed()
    {
        if (IsUp(debugPanel)) { Close(debugPanel); return true; }
        if (IsUp(review)) { OnNotNowClicked(); return true; }
        return IsUp(advert);
    }

    // ---- The advertisement's motion --------------------------------------------------------

    void Animate(AdPlayback p)
    {
        int seconds = (int)MathF.Ceiling(MathF.Max(0f, p.secondsLeft));
        countdownText.text = seconds.ToString(CultureInfo.InvariantCulture);
        countdownRing.fillAmount = p.duration > 0f ? p.secondsLeft / p.duration : 0f;

        float t = Time.unscaledTime;
        // Parts ride the belt left to right and come round again.
        float span = beltItems.rect.width;
        var items = beltItems.Children;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not RectTransform item) continue;
            float x = ((t * 150f + i * span / items.Count) % span) - span * 0.5f;
            item.anchoredPosition = new Vector2(x, item.anchoredPosition.Y);
        }
        // Smoke rises from the chimney, swells and thins out.
        for (int i = 0; i < puffs.Length; i++)
        {
            float k = (t * 0.45f + i / (float)puffs.Length) % 1f;
            var puff = puffs[i];
            puff.anchoredPosition = new Vector2(18f * MathF.Sin(k * 5f + i), 40f + k * 190f);
            puff.localScale = new Vector3(0.5f + k * 0.9f);
            if (puff.GetComponent<Image>() is { } img) img.alpha = 0.85f * (1f - k);
        }
    }

    void FillDebug()
    {
        lines.Clear();
        lines.Append("Initialised: ").Append(kit.IsInitialized ? "yes" : "no").Append('\n');
        lines.Append("Readiness: ").Append(kit.readiness).Append('\n');
        lines.Append("Rewarded ready: ").Append(kit.IsRewardedReady() ? "yes" : "no").Append('\n');
        lines.Append("Interstitial ready: ").Append(kit.IsInterstitialReady() ? "yes" : "no").Append('\n');
        lines.Append("Shown: ").Append(kit.shownRewardedCount.ToString(CultureInfo.InvariantCulture)).Append(" rewarded, ")
            .Append(kit.shownInterstitialCount.ToString(CultureInfo.InvariantCulture)).Append(" interstitial\n");
        lines.Append("Show requests: ").Append(kit.showRequestCount.ToString(CultureInfo.InvariantCulture)).Append('\n');
        lines.Append("Review requests: ").Append(kit.reviewRequests.ToString(CultureInfo.InvariantCulture));
        debugText.text = lines.ToString();
    }
}

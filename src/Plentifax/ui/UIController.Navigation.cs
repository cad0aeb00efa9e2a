using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The navigation buttons between the desk, the workshop and the machine views, the machine arrows
/// and the combo button, and the overlays: the loading cover that fades away at start, the click
/// obstacle that swallows input during scripted moments, and the debug panel. The game flow moves
/// the player; these only show, hide and forward. Windows that can be closed with the back key
/// (Escape on a desktop) register here.
/// </summary>
public sealed partial class UIController
{
    public const int debugCoinGift = 1000;

    /// <summary>Covers the whole screen while the factory is being set up.</summary>
    public CanvasGroup loadingGroup = null!;
    /// <summary>At the desk: to the workshop.</summary>
    public GameObject workshopButton = null!;
    /// <summary>In the workshop: back to the desk.</summary>
    public GameObject deskButton = null!;
    /// <summary>In a machine view: back to the workshop.</summary>
    public GameObject workshopButtonInMachine = null!;
    /// <summary>The tutorial's ring around the workshop button.</summary>
    public CanvasGroup workshopButtonHighlight = null!;
    public CanvasGroup offlineEarningGroup = null!;
    public RectTransform offlineEarningPopup = null!;
    /// <summary>Full-screen and above everything: while it is active nothing can be pressed.</summary>
    public GameObject clickObstacle = null!;
    public CanvasGroup settingsGroup = null!;
    public CanvasGroup settingsPopup = null!;
    public GameObject soundOnGroup = null!;
    public GameObject soundOffGroup = null!;
    public GameObject vibrationOnGroup = null!;
    public GameObject vibrationOffGroup = null!;
    public GameObject muteInBackgroundOnGroup = null!;
    public GameObject muteInBackgroundOffGroup = null!;
    public GameObject reducedMotionOnGroup = null!;
    public GameObject reducedMotionOffGroup = null!;
    public GameObject leftNavigationArrow = null!;
    public GameObject rightNavigationArrow = null!;
    public GameObject comboButton = null!;
    public CanvasGroup debugPanel = null!;

    const float highlightTime = 0.5f;
    const float highlightAwayScale = 12f;

    static GameController Flow => GameController.instance;
    static AnalyticsController Analytics => AnalyticsController.instance;

    partial void AwakeNavigation()
    {
        deskButton.SetActive(false);
        loadingGroup.alpha = 1f;
        loadingGroup.gameObject.SetActive(true);
        StartCoroutine(FadeLoadingCover());

        RegisterBackWindow(offlineEarningGroup, OnOfflineEarningGetClicked);
        RegisterBackWindow(settingsGroup, HideSettingsWindow);
        RegisterBackWindow(debugPanel, HideDebugPanel);
    }

    // The factory's first frame comes long after the last loading frame (it was being built), so
    // the cover waits for it: faded from then on, the fade is seen instead of done in one step.
    System.Collections.IEnumerator FadeLoadingCover()
    {
        yield return null;
        yield return null;
        loadingGroup.FadeOut();
    }

    // ---- Navigation --------------------------------------------------------------------------

    /// <summary>The workshop always opens at the first station from the desk.</summary>
    public void OnGoToWorkshopClicked()
    {
        CameraController.instance.SetWorkshopCameraByMachineIndex(0);
        Flow.GoToWorkshop(0);
        Flow.OnInterstitialBreakPoint();
        Analytics.LogButtonClick("Workshop");
        Flow.ShowWorkerTutorialIfPossible();
    }

    /// <summary>From a machine view the workshop opens at that machine's station.</summary>
    public void OnGoToWorkshopInMachineClicked()
    {
        int index = Flow.GetMachineIndex(Flow.activeMachine!.product);
        CameraController.instance.SetWorkshopCameraByMachineIndex(index);
        Flow.GoToWorkshop(index);
        Flow.OnInterstitialBreakPoint();
        Analytics.LogButtonClick("WorkshopInMachine");
        navigationArrows!.FadeOut();
    }

    public void OnGoToDeskClicked()
    {
        Flow.GoToDesk();
        Flow.OnInterstitialBreakPoint();
        Analytics.LogButtonClick("Desk");
    }

    public void OnMachineRightArrowClicked() => Flow.NavigateToNextMachine();

    public void OnMachineLeftArrowClicked() => Flow.NavigateToPreviousMachine();

    public void ShowNavigationArrows() => navigationArrows!.FadeIn();

    public void HideNavigationArrows()
    {
        calls.Record("HideNavigationArrows()");
        navigationArrows!.FadeOut();
    }

    public void HighlightWorkshopButton()
    {
        var ring = workshopButtonHighlight.gameObject;
        // A ring still leaving must not switch itself off after it was asked back.
        Tween.Cancel(ring);
        ring.SetActive(true);
        ScaleRing(1f).SetEase(Ease.InSine);
    }

    public void UnhighlightWorkshopButton()
    {
        var ring = workshopButtonHighlight.gameObject;
        Tween.Cancel(ring);
        ScaleRing(highlightAwayScale).SetEase(Ease.InSine).OnComplete(static r => r.SetActive(false), ring);
    }

    // The ring shrinks onto the button from far outside the screen; while it is many times its size
    // its rim would sweep across the screen as a wide bar, so it shows only as it closes in.
    Tweener ScaleRing(float to)
    {
        var ring = workshopButtonHighlight;
        return Tween.Value(ring.gameObject, ring.transform.localScale.X, to, highlightTime, s =>
        {
            ring.transform.localScale = new Vector3(s);
            ring.alpha = Math.Clamp((3f - s) / 2f, 0f, 1f);
        });
    }

    public void ShowComboButton() => comboButton.SetActive(true);

    public void HideComboButton() => comboButton.SetActive(false);

    public void OnComboButtonClicked() => Flow.OnComboAllMachinesClicked();

    // ---- Overlays ----------------------------------------------------------------------------

    public void ToggleClickObstacle(bool value)
    {
        calls.Record($"ToggleClickObstacle({value})");
        clickObstacle.SetActive(value);
    }

    public void ShowDebugPanel() => debugPanel.FadeIn();

    public void HideDebugPanel() => debugPanel.FadeOut();

    public void OnGiveMoneyClicked() => InventoryManager.instance.IncreaseCoins(debugCoinGift);

    /// <summary>The ad kit's own debug overlay.</summary>
    public void ShowOrrinDebugger() => GameServices.Current.adKit.ShowDebugger();

    // ---- The back key ------------------------------------------------------------------------

    readonly List<(CanvasGroup window, Action close)> backWindows = new();

    /// <summary>Lets the back key close a window: the top-most open one goes first.</summary>
    public void RegisterBackWindow(CanvasGroup window, Action close) => backWindows.Add((window, close));

    /// <summary>The top-most registered window that is open (alpha above 0), if any.</summary>
    public CanvasGroup? TopOpenWindow()
    {
        CanvasGroup? top = null;
        foreach (var (window, _) in backWindows)
            if (IsOpen(window) && (top == null || DrawsAfter(window.transform, top.transform))) top = window;
        return top;
    }

    public bool AnyWindowOpen()
    {
        if (workerGroup.alpha > 0f) return true;
        foreach (var (window, _) in backWindows)
            if (IsOpen(window)) return true;
        return false;
    }

    static bool IsOpen(CanvasGroup window) => window.gameObject.ActiveInHierarchy && window.alpha > 0f;

    /// <summary>
    /// The back key: closes the top-most open window, or opens the settings when none is open. A
    /// window still fading (in or out) is left to finish, so one press never closes it twice.
    /// </summary>
    public void OnBackPressed()
    {
        if (clickObstacle.ActiveSelf) return;
        var top = TopOpenWindow();
        if (top == null)
        {
            if (!AnyWindowOpen()) ShowSettingsWindow();
            return;
        }
        if (!top.interactable) return;
        foreach (var (window, close) in backWindows)
            if (window == top) { close(); return; }
    }

    /// <summary>Whether <paramref name="a"/> is drawn after (over) <paramref name="b"/>: later in the walk of their canvas.</summary>
    static bool DrawsAfter(Transform a, Transform b)
    {
        if (a.root != b.root) return false; // on different canvases the first registered stays on top
        var pathA = SiblingPath(a);
        var pathB = SiblingPath(b);
        for (int i = 0; i < Math.Min(pathA.Count, pathB.Count); i++)
            if (pathA[i] != pathB[i]) return pathA[i] > pathB[i];
        return pathA.Count > pathB.Count; // a child is drawn after its parent
    }

    static List<int> SiblingPath(Transform t)
    {
        var path = new List<int>();
        for (var x = t; x.parent != null; x = x.parent) path.Add(x.GetSiblingIndex());
        path.Reverse();
        return path;
    }
}

using Plentifax.Engine;

namespace Plentifax;

// Entry points of the offer cards, the purchase windows and the worker windows that the navigation
// calls, waiting for the panels that fill them; and the set-up hooks that the screen controller
// itself calls when it is created and when it starts. Whoever builds a panel deletes its
// placeholder here.
public sealed partial class UIController
{
    // ---- Set-up hooks, declared and called by the screen controller ------------------------

    partial void AwakeNavigation();
    partial void StartNavigation();
    partial void StartAdNotice();

    internal void RunCreationHooks() => AwakeNavigation();

    internal void RunStartHooks()
    {
        StartNavigation();
        StartAdNotice();
    }

    /// <summary>The machine arrows of the close view.</summary>
    public CanvasGroup? navigationArrows;

    // ---- Offer cards ----------------------------------------------------------------------

    /// <summary>Product icons; the icon of product type T is entry T - 1 (Hanger first).</summary>
    public List<Sprite> spritesByProductOrder = new();
    /// <summary>Product colours, indexed like the icons.</summary>
    public List<Color> colorsByProductOrder = new()
    {
        FactoryPalette.Hanger, FactoryPalette.PaperClip, FactoryPalette.HairPin, FactoryPalette.Nail, FactoryPalette.Star,
    };

    public void ShowOffer() => received.Add("ShowOffer()");
    public void HideOffer() => received.Add("HideOffer()");
    public void ShowSideOffer() => received.Add("ShowSideOffer()");
    public void HideSideOffer() => received.Add("HideSideOffer()");

    // ---- Purchase windows ---------------------------------------------------------------------

    GameObject? pendingUpgradeButon;

    public GameObject upgradeButon
    {
        get => pendingUpgradeButon ??= new GameObject("UpgradeButton", transform);
        set => pendingUpgradeButon = value;
    }

    public void HideBuyMachineButton() => received.Add("HideBuyMachineButton()");
    public void FillBuyMachineButton(MachineController machine) => received.Add($"FillBuyMachineButton({machine.product})");
    public void ShowBuyMachineButton() => received.Add("ShowBuyMachineButton()");

    public void ToggleUpdateButton(bool value)
    {
        upgradeButon.SetActive(value);
        received.Add($"ToggleUpdateButton({value})");
    }

    public void RefreshUiElement(GameObject element) => received.Add($"RefreshUiElement({element.name})");

    // ---- Worker windows -------------------------------------------------------------------

    GameObject? pendingWorkersBtn;
    CanvasGroup? pendingWorkerGroup;

    public GameObject workersBtn
    {
        get => pendingWorkersBtn ??= new GameObject("WorkersButton", transform);
        set => pendingWorkersBtn = value;
    }

    /// <summary>The workers window; open while its alpha is above 0.</summary>
    public CanvasGroup workerGroup
    {
        get
        {
            if (pendingWorkerGroup != null) return pendingWorkerGroup;
            var window = new GameObject("WorkerWindow", transform);
            pendingWorkerGroup = window.AddComponent<CanvasGroup>();
            pendingWorkerGroup.alpha = 0f;
            window.SetActive(false);
            return pendingWorkerGroup;
        }
        set => pendingWorkerGroup = value;
    }

    /// <summary>Portraits; entry typeIndex of a person is their portrait.</summary>
    public List<Sprite> employeeSprites = new();
}

static partial class NavigationUi
{
    // Until the screen controller calls its set-up hooks itself, a helper on its object does.
    static partial void AttachSetUpHooks(UIController ui) => ui.gameObject.AddComponent<UIControllerHooks>();
}

/// <summary>Calls the screen controller's set-up hooks when it is created and when it starts.</summary>
sealed class UIControllerHooks : Component
{
    protected override void Awake() => GetComponent<UIController>()!.RunCreationHooks();

    protected override void Start() => GetComponent<UIController>()!.RunStartHooks();
}

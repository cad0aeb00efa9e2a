using Plentifax.Engine;

namespace Plentifax;

// Entry points of the purchase and worker windows that the game flow and the navigation already
// call, waiting for the panels that fill them. Whoever builds a panel deletes its placeholder here.
public sealed partial class UIController
{
    // ---- Purchase windows ---------------------------------------------------------------------

    GameObject? pendingUpgradeButon;

    public GameObject upgradeButon
    {
        get => pendingUpgradeButon ??= new GameObject("UpgradeButton", transform);
        set => pendingUpgradeButon = value;
    }

    public void HideBuyMachineButton() => calls.Record("HideBuyMachineButton()");
    public void FillBuyMachineButton(MachineController machine) => calls.Record($"FillBuyMachineButton({machine.product})");
    public void ShowBuyMachineButton() => calls.Record("ShowBuyMachineButton()");

    public void ToggleUpdateButton(bool value)
    {
        upgradeButon.SetActive(value);
        calls.Record($"ToggleUpdateButton({value})");
    }

    public void RefreshUiElement(GameObject element) => calls.Record($"RefreshUiElement({element.name})");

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

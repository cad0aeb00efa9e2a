using Plentifax.Engine;

namespace Plentifax;

// Entry points of the offer card, the navigation and the windows that the game flow already calls,
// waiting for the panels that fill them. Whoever builds a panel deletes its placeholder here.
public sealed partial class UIController
{
    /// <summary>Whether the screen-wide click blocker is up.</summary>
    public bool isClickObstacleOn;

    GameObject? pendingWorkshopButton, pendingWorkshopButtonInMachine, pendingUpgradeButon, pendingWorkersBtn;

    // Until the navigation is built the buttons are empty objects under the screen, made on first use.
    GameObject PendingButton(ref GameObject? slot, string name) => slot ??= new GameObject(name, transform);

    public GameObject workshopButton
    {
        get => PendingButton(ref pendingWorkshopButton, "WorkshopButton");
        set => pendingWorkshopButton = value;
    }

    public GameObject workshopButtonInMachine
    {
        get => PendingButton(ref pendingWorkshopButtonInMachine, "WorkshopButtonInMachine");
        set => pendingWorkshopButtonInMachine = value;
    }

    public GameObject upgradeButon
    {
        get => PendingButton(ref pendingUpgradeButon, "UpgradeButton");
        set => pendingUpgradeButon = value;
    }

    public GameObject workersBtn
    {
        get => PendingButton(ref pendingWorkersBtn, "WorkersButton");
        set => pendingWorkersBtn = value;
    }

    public void ToggleClickObstacle(bool value)
    {
        isClickObstacleOn = value;
        Trace($"ToggleClickObstacle({value})");
    }

    public void HideNavigationArrows() => Trace("HideNavigationArrows()");
}

using System.Globalization;
using Plentifax.Engine;

namespace Plentifax;

// Entry points of the offer card, the navigation and the windows that the game flow already calls,
// waiting for the panels that fill them. Whoever builds a panel deletes its placeholder here.
public sealed partial class UIController
{
    /// <summary>The offer last written into the cards.</summary>
    public OfferData? filledOffer;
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

    public void FillOffer(OfferData offer)
    {
        filledOffer = offer;
        received.Add($"FillOffer({Describe(offer)})");
    }

    public void ShowOffer() => received.Add("ShowOffer()");

    public void HideOffer() => received.Add("HideOffer()");

    public void MarkOfferApproved() => received.Add("MarkOfferApproved()");

    public void ToggleClickObstacle(bool value)
    {
        isClickObstacleOn = value;
        received.Add($"ToggleClickObstacle({value})");
    }

    public void HideNavigationArrows() => received.Add("HideNavigationArrows()");

    /// <summary>"PaperClip x3 + Nail x5 = 120", with "premium" and "accepted" when they hold.</summary>
    static string Describe(OfferData offer)
    {
        var lines = string.Join(" + ", offer.items.Select(i => i.type + " x" + i.amount.ToString(CultureInfo.InvariantCulture)));
        var text = (lines.Length == 0 ? "nothing" : lines) + " = " + offer.totalPrice.ToString(CultureInfo.InvariantCulture);
        if (offer.isPremium) text += " premium";
        if (offer.isAccepted) text += " accepted";
        return text;
    }
}

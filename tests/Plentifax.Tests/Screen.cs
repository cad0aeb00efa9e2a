using System.Globalization;
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Tests;

/// <summary>What a player reads off the screen and the factory, for assertions.</summary>
static class Screen
{
    /// <summary>
    /// The offer card as it reads: "PaperClip x3 + Nail x5 = 120" from its shown rows (the icon
    /// names the product) and its price, with "premium" while the premium button is up.
    /// </summary>
    public static string OfferCard(UIController ui)
    {
        var card = ui.offerGroup.transform;
        var rows = card.Find("StandartOffer/OfferItems")!;
        var lines = new List<string>();
        for (int i = 0; i < rows.childCount; i++)
        {
            var row = rows.GetChild(i);
            if (!row.gameObject.ActiveSelf) continue;
            var icon = row.Find("ItemIcon")!.GetComponent<Image>()!.sprite;
            var product = (ProductType)(ui.spritesByProductOrder.IndexOf(icon!) + 1);
            lines.Add(product + " x" + row.Find("ItemAmountTxt")!.GetComponent<Text>()!.text);
        }
        var text = string.Join(" + ", lines) + " = " + card.Find("StandartOffer/OfferPrice/CoinAmountTxt")!.GetComponent<Text>()!.text;
        if (card.Find("PremiumOffer")!.gameObject.ActiveSelf) text += " premium";
        return text;
    }

    /// <summary>The offer as the card writes it, for comparing with <see cref="OfferCard"/>.</summary>
    public static string Describe(OfferData offer) =>
        string.Join(" + ", offer.items.Select(i => i.type + " x" + Digits(i.amount))) + " = " + Digits(offer.totalPrice)
        + (offer.isPremium && !offer.isAccepted ? " premium" : "");

    /// <summary>The side card's shown rows, as they read: "owned/asked".</summary>
    public static string[] SideCard(UIController ui)
    {
        var rows = ui.sideOfferGroup.transform.Find("OfferItems")!;
        return Enumerable.Range(0, rows.childCount).Select(rows.GetChild).Where(r => r.gameObject.ActiveSelf)
            .Select(r => r.Find("ItemAmountTxt")!.GetComponent<Text>()!.text).ToArray();
    }

    /// <summary>Whether the offer card stands at a place of its flight (waiting, shown, hidden).</summary>
    public static bool CardAt(UIController ui, RectTransform place) =>
        Vector3.Distance(ui.offerGroup.transform.position, place.position) < 0.01f;

    /// <summary>The workshop station the camera rail stands at (machine index).</summary>
    public static int CameraStation(CameraController cam) =>
        (int)MathF.Round(cam.workshopCameraReferenceRatio * (cam.workshopCameraCurve.pointCount - 2));

    /// <summary>Whether a customer has turned to leave, cheering or in a huff, and which.</summary>
    public static string? Leaving(CustomerController c) =>
        c.director.asset == c.happyTimeline ? "cheers and leaves"
        : c.director.asset == c.getRejectedTimeline ? "leaves angry"
        : null;

    public static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);
}

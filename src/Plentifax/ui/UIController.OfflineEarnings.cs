using System.Globalization;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The window shown on return from time away: the products made meanwhile and the wages due, with
/// a collect button and a rewarded one that collects three times the products.
/// </summary>
public sealed partial class UIController
{
    // With nobody to pay, the products move down into the middle of the card instead of leaving a gap.
    const float offlineProductsDropWithoutWages = 170f;
    System.Numerics.Vector2? offlineProductsHome;

    public void FillOfflineEarningWindow(List<OfferItemData> products, List<EmployeeData> wages)
    {
        var rows = offlineEarningPopup.Find("Products")!;
        if (rows is RectTransform rowsRect)
        {
            offlineProductsHome ??= rowsRect.anchoredPosition;
            var home = offlineProductsHome.Value;
            rowsRect.anchoredPosition = wages.Count == 0 ? home with { Y = home.Y - offlineProductsDropWithoutWages } : home;
        }
        for (int i = 0; i < rows.childCount; i++) rows.GetChild(i).gameObject.SetActive(false);
        for (int i = 0; i < products.Count; i++)
        {
            var line = products[i];
            var row = rows.GetChild(i);
            row.gameObject.SetActive(true);
            row.Find("ItemIcon")!.GetComponent<Image>()!.sprite = spritesByProductOrder[(int)line.type - 1];
            var amount = row.Find("ItemAmountTxt")!.GetComponent<Text>()!;
            amount.text = line.amount.ToString(CultureInfo.InvariantCulture);
            amount.color = colorsByProductOrder[(int)line.type - 1];
        }

        var wageArea = offlineEarningGroup.transform.Find("Wages")!;
        if (wages.Count == 0) wageArea.gameObject.SetActive(false);
        else
        {
            wageArea.gameObject.SetActive(true);
            var slots = wageArea.Find("Employees")!;
            for (int i = 0; i < slots.childCount; i++) slots.GetChild(i).gameObject.SetActive(false);
            for (int i = 0; i < wages.Count; i++)
            {
                var slot = slots.GetChild(i);
                slot.gameObject.SetActive(true);
                // A look with no portrait keeps the slot's plain silhouette.
                int look = wages[i].typeIndex;
                if (look >= 0 && look < employeeSprites.Count)
                    slot.GetChild(0).GetComponent<Image>()!.sprite = employeeSprites[look];
            }
            wageArea.Find("TotalWage/WageAmountTxt")!.GetComponent<Text>()!.text =
                OfflineEarningsManager.instance.calculatedTotalWage.ToString(CultureInfo.InvariantCulture);
        }
        RefreshUiElement(offlineEarningGroup.gameObject);
    }

    public void ShowOfflineEarnings()
    {
        RefreshOfflineTripleOffer();
        offlineEarningGroup.FadeIn();
    }

    System.Numerics.Vector2? offlineCollectHome;
    (Color back, Color label)? offlineCollectLook;

    /// <summary>
    /// Offers "COLLECT x3" only while tripling would add something the storages can still take;
    /// otherwise Collect alone takes the advertisement button's place.
    /// </summary>
    public void RefreshOfflineTripleOffer()
    {
        if (offlineEarningPopup.Find("DoubleButton") is not RectTransform triple
            || offlineEarningPopup.Find("CollectButton") is not RectTransform collect) return;
        bool offered = Flow.TriplingAddsProducts();
        offlineCollectHome ??= collect.anchoredPosition;
        if (triple.gameObject.ActiveSelf != offered) triple.gameObject.SetActive(offered);
        collect.anchoredPosition = offered ? offlineCollectHome.Value : triple.anchoredPosition;
        // Alone, Collect is a solid button instead of the quiet link under the advertisement.
        if (collect.GetComponent<Image>() is { } back && collect.Find("Label")?.GetComponent<Text>() is { } label)
        {
            offlineCollectLook ??= (back.color, label.color);
            back.color = offered ? offlineCollectLook.Value.back : Palette.Go;
            label.color = offered ? offlineCollectLook.Value.label : Color.white;
        }
    }

    public void OnOfflineEarningGetClicked()
    {
        offlineEarningGroup.interactable = false;
        offlineEarningGroup.FadeOut();
        Flow.GetOfflineEarningsRewards();
        Flow.PayCalculatedWages();
    }

    public void OnOfflineEarningsDoubleClicked() => Flow.DoubleOfflineEarnings();
}

using System.Numerics;
using Plentifax.Engine;
using static Plentifax.UiParts;

namespace Plentifax;

/// <summary>
/// The tooltip of the main screen and what it is hung on: each product's storage counter tells
/// when that store will be full, and each coin price the player cannot pay yet tells when it can
/// be paid at the pace of the recent sales.
/// </summary>
public static class TooltipUi
{
    public static void Build(UIController ui)
    {
        var root = (RectTransform)ui.transform;
        root.gameObject.AddComponent<EarningRate>();

        var layer = Stretch("Tooltip", root);
        var tooltip = layer.gameObject.AddComponent<Tooltip>();
        var card = Box("Card", layer, Vector2.Zero, Vector2.Zero, new Vector2(520, 88));
        Picture(card.gameObject, Palette.Ink, radius: 24).raycastTarget = false;
        var label = Label("Text", card, "", 40, Color.white);
        label.autoSize = true;
        label.autoSizeMin = 26;
        label.autoSizeMax = 40;
        Stretch(label);
        label.rectTransform.offsetMin = new Vector2(20, 6);
        label.rectTransform.offsetMax = new Vector2(-20, -6);
        card.gameObject.SetActive(false);
        tooltip.card = card;
        tooltip.label = label;

        var counters = root.Find("SafeArea/TopBar/ProductCounters");
        if (counters != null)
            for (int i = 0; i < counters.childCount; i++)
            {
                var pill = counters.GetChild(i);
                if (!Enum.TryParse<ProductType>(pill.gameObject.name.Replace("Counter", ""), out var product)) continue;
                // The pill takes the pointer so that resting on it shows the tip.
                pill.GetComponent<Image>()!.raycastTarget = true;
                pill.gameObject.AddComponent<HoverTip>().text = () =>
                    GameController.instance?.machines.FirstOrDefault(m => m.product == product) is { } machine ? TipTexts.FullIn(machine) : null;
            }

        foreach (var button in root.GetComponentsInChildren<Button>(true))
        {
            if (button.gameObject.name != "UnlockWithCoins") continue;
            var price = button.transform.Find("UnlockPrice/PriceTxt")?.GetComponent<Text>();
            button.gameObject.AddComponent<HoverTip>().text = () =>
                TipTexts.PriceOf(price) is int coins ? TipTexts.AffordableIn(coins, EarningRate.instance) : null;
        }
    }
}

using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Tests;

/// <summary>
/// Every word the screens show at 540x960 reads: at least 12 pixels tall and at a contrast of at
/// least 4.5:1 against what is behind it (its own outline where it has a solid one, otherwise the
/// card or button it sits on); a word over the 3D factory without either is a fault.
/// </summary>
public class ReadabilityTests
{
    static bool Shows(GameObject go)
    {
        if (!go.ActiveInHierarchy) return false;
        for (var t = go.transform; t != null; t = t.parent)
            if (t.GetComponent<CanvasGroup>() is { } g && g.alpha < 0.5f) return false;
        return true;
    }

    /// <summary>The colour behind a text: its solid outline, else the nearest solid picture it sits on.</summary>
    static Color? Behind(Text text)
    {
        if (text.outline && text.outlineColor.a >= 0.9f && text.outlineWidth >= 2f) return text.outlineColor;
        for (var t = text.transform.parent; t != null; t = t.parent)
            if (t.GetComponent<Image>() is { } image && image.enabled && image.color.a >= 0.9f && image.sprite == null) return image.color;
        return null;
    }

    static List<string> Faults(UIController ui, string view)
    {
        float scale = ui.GetComponent<Canvas>()!.scaleFactor;
        var faults = new List<string>();
        foreach (var text in ui.GetComponentsInChildren<Text>(true))
        {
            if (!Shows(text.gameObject) || text.text.Trim().Length == 0) continue;
            string name = $"{view}: {text.gameObject.name} \"{text.text}\"";
            float pixels = text.Layout().fontSize * text.transform.lossyScale.Y * scale;
            if (pixels < 12f) faults.Add($"{name} is {pixels:0.0} px");
            var behind = Behind(text);
            if (behind == null) faults.Add($"{name} has nothing solid behind it");
            else if (Palette.Contrast(text.color, behind.Value) < Palette.ReadableContrast)
                faults.Add($"{name} is {text.color} on {behind.Value}, {Palette.Contrast(text.color, behind.Value):0.0}:1");
        }
        return faults;
    }

    [Fact]
    public void Every_word_of_the_views_and_the_settings_reads_at_540x960()
    {
        using var g = new NavigationGame(unlocked: [0, 1, 2, 3, 4], soldOffers: 6, coins: 240);
        g.host.engine.input.screenSize = new Vector2(540, 960);
        g.host.RunFor(2.0);
        var faults = Faults(g.Ui, "desk");

        // Every product in the counters, on the cards and in their floating changes.
        foreach (var product in Enum.GetValues<ProductType>().Where(p => p is >= ProductType.Hanger and <= ProductType.Star))
        {
            InventoryManager.instance.IncreaseProducts(product, 1);
        }
        InventoryManager.instance.DecreaseCoins(15);
        g.host.RunFor(0.3);
        faults.AddRange(Faults(g.Ui, "desk, products rising"));

        g.host.Click("WorkshopButton");
        g.Settle();
        faults.AddRange(Faults(g.Ui, "workshop"));
        g.Flow.OnMachineClicked(g.Machine(0));
        g.Settle();
        faults.AddRange(Faults(g.Ui, "close-up"));
        g.Ui.OnSettingsClicked();
        g.host.RunFor(0.6);
        faults.AddRange(Faults(g.Ui, "settings"));
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    [Fact]
    public void Product_colours_read_on_the_cards_and_a_locked_machine_shows_its_product_plainly()
    {
        using var g = new NavigationGame(unlocked: [0]);
        foreach (var color in g.Ui.colorsByProductOrder)
        {
            Assert.True(Palette.Contrast(color, Palette.CardWhite) >= Palette.ReadableContrast, $"{color} on the white card");
            Assert.True(Palette.Contrast(color, Palette.PremiumCream) >= Palette.ReadableContrast, $"{color} on the premium card");
        }
        var locked = g.Machine(1).transform.Find("Locked")!;
        var hint = locked.Find("ProductHint")!.GetComponent<MeshRenderer>()!.material.color;
        var tarp = locked.GetComponentsInChildren<MeshRenderer>().First(r => r.gameObject.name != "ProductHint").material.color;
        Assert.True(Palette.Contrast(hint, tarp) >= Palette.ReadableContrast, $"the product {hint} on the cover {tarp}");
    }
}

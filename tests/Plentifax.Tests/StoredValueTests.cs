/*
 * Plays the whole game on a preference store that already holds numbers outside their range, and
 * checks what becomes of them. Every test fills a store from Returning, hands it to a TestGame and
 * calls StartToMain; the bad number has to be stored before that call, as if an earlier run had
 * saved it. Results are then read from the store, from the managers' static instances and from the
 * recorded log or analytics.
 */
using Plentifax.Engine;

namespace Plentifax.Tests;

/// <summary>Saved values the game cannot use as they stand are brought into range where they are read.</summary>
public class StoredValueTests
{
    static MemoryPreferenceStore Returning()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("FIRST_TUTORIAL_PASSED", 1);
        store.SetInt("MACHINE_BUY_TUTORIAL_PASSED", 1);
        return store;
    }

    /// <summary>
    /// Each row is a key, the number saved and the number expected in its place. Machine levels are
    /// held to 0 to 18, so 999 becomes 18 and -1 becomes 0; coins are held to 0 to 1,000,000; the
    /// last three rows check the lower end alone.
    /// </summary>
    [Theory]
    [InlineData("MACHINE_SPEED_PaperClip", 999, 18)]
    [InlineData("MACHINE_SPEED_PaperClip", -1, 0)]
    [InlineData("MACHINE_STORAGE_PaperClip", 999, 18)]
    [InlineData("MACHINE_STORAGE_PaperClip", int.MinValue, 0)]
    [InlineData("AMOUNT_OF_COIN", -5, 0)]
    [InlineData("AMOUNT_OF_COIN", 2_000_000_000, 1_000_000)]
    [InlineData("soldOfferCount", -3, 0)]
    [InlineData("OFFER_LEVEL", -2, 0)]
    [InlineData("AMOUNT_OF_PaperClip", -100, 0)]
    public void A_stored_value_out_of_range_is_used_within_range_and_named_in_one_warning(string key, int stored, int used)
    {
        var store = Returning();
        store.SetInt(key, stored);
        using var game = new TestGame(store: store).StartToMain();
        game.host.RunFor(1);

        Assert.DoesNotContain(game.log.lines, l => l.level == LogLevel.Error);
        // The key is matched with its quotes, so a longer key that contains it is not counted. A
        // correction repeated during the second of play would fail here.
        var warning = Assert.Single(game.Warnings, w => w.Contains($"\"{key}\""));
        Assert.Contains(stored.ToString(), warning);
        Assert.Contains($"{used} is used", warning);
        Assert.Equal(used, store.GetInt(key));

        var machine = GameController.instance.machinesByProduct[ProductType.PaperClip];
        var levels = machine.machineUpgradeData;
        Assert.InRange(levels.speedLevel, 0, 18);
        Assert.InRange(levels.storageLevel, 0, 18);
        // Capacity comes from the level through GetStorageValue, so it must follow the corrected
        // level, whichever key the row has spoiled.
        Assert.Equal(UpgradeManager.instance.GetStorageValue(ProductType.PaperClip, levels.storageLevel), machine.currentStorage);
        // The counters show what the game uses.
        var ui = UIController.instance;
        Assert.Equal($"{InventoryManager.instance.GetProductAmount(ProductType.PaperClip)}/{machine.currentStorage}", ui.paperClipAmountTxts[0].text);
        Assert.InRange(InventoryManager.instance.GetCoinAmount(), 0, 1_000_000);
        Assert.NotNull(OfferManager.instance.currentOffer);
        Assert.NotEmpty(OfferManager.instance.currentOffer.items);
    }

    [Fact]
    public void A_stock_above_the_storage_is_cut_back_to_the_storage()
    {
        var store = Returning();
        store.SetInt("AMOUNT_OF_PaperClip", int.MaxValue);
        using var game = new TestGame(store: store).StartToMain();

        // The upper limit for stock is the machine's current capacity, not a fixed number, so the
        // expected amount is read from the game.
        int storage = GameController.instance.machinesByProduct[ProductType.PaperClip].currentStorage;
        Assert.Equal(storage, InventoryManager.instance.GetProductAmount(ProductType.PaperClip));
        Assert.Equal(storage, store.GetInt("AMOUNT_OF_PaperClip"));
        Assert.Equal($"{storage}/{storage}", UIController.instance.paperClipAmountTxts[0].text);
        var warning = Assert.Single(game.Warnings, w => w.Contains("\"AMOUNT_OF_PaperClip\""));
        Assert.Contains(int.MaxValue.ToString(), warning);
    }

    [Fact]
    public void The_sale_count_stops_at_the_largest_number_instead_of_turning_negative()
    {
        var store = Returning();
        // One below the largest int: the first sale reaches int.MaxValue, and plain addition would
        // wrap to a negative number on the second.
        store.SetInt("soldOfferCount", int.MaxValue - 1);
        store.SetInt("AMOUNT_OF_PaperClip", 10);
        using var game = new TestGame(store: store).StartToMain();
        game.host.RunFor(1.5);

        for (int sale = 0; sale < 4; sale++)
        {
            OfferManager.instance.currentOffer = new OfferData { totalPrice = 1, quality = OfferQuality.Normal, items = { new OfferItemData { type = ProductType.PaperClip, amount = 1, price = 1f } } };
            GameController.instance.SellProductsToCurrentOffer();
            game.host.RunFor(3);
        }

        Assert.Equal(int.MaxValue, store.GetInt("soldOfferCount"));
        // Parsed as long, so a level one past int.MaxValue would still be read and not throw.
        var levels = game.analytics.Of(AnalyticsServiceNames.PublisherKit).Where(r => r.name == LocalPublisherAnalytics.LevelCompleteEvent)
            .Select(r => long.Parse(r.parameters["level"])).ToArray();
        Assert.Equal(4, levels.Length);
        Assert.All(levels, l => Assert.True(l > 0));
    }
}

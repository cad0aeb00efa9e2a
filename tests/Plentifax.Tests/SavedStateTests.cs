/*
 * Runs the whole game against an in-memory preference store and compares three views of the same
 * state: the stored integers, the answers of the managers and the texts on the counters. Each test
 * starts a TestGame and brings it to the main scene with StartToMain before it reads the static
 * instances. Tests that need earlier progress fill a MemoryPreferenceStore first and hand it to
 * the game, so the values are there during start-up. The second class checks prices, values and
 * unlocking against the upgrade tables of the running game.
 */
using Plentifax.Engine;

namespace Plentifax.Tests;

public class SavedStateTests
{
    /// <summary>
    /// Starts with no stored keys, so each value checked here is a default. The store must still be
    /// empty after the settings, coins and products have been read, which means a getter that saved
    /// its default would fail the test.
    /// </summary>
    [Fact]
    public void A_fresh_installation_starts_empty_with_sound_and_vibration_on()
    {
        using var game = new TestGame().StartToMain();

        Assert.Equal(0, InventoryManager.instance.GetCoinAmount());
        foreach (var p in Enum.GetValues<ProductType>()) Assert.Equal(0, InventoryManager.instance.GetProductAmount(p));
        Assert.Equal(0, ApplicationController.instance.soldOfferCount);
        Assert.True(ApplicationController.instance.soundEnabled);
        Assert.True(ApplicationController.instance.vibrationEnabled);
        Assert.True(VibrationController.instance.vibrationEnabled);
        // Reading writes nothing.
        Assert.Empty(game.store.Ints);

        // The counters show the starting stock.
        var ui = UIController.instance;
        Assert.Equal("0", ui.coinAmountTxts[0].text);
        // The limit after the slash comes from the product's own machine, so this check follows
        // the upgrade tables instead of fixed numbers.
        foreach (var (product, labels) in ui.amountTextsByProduct)
            Assert.Equal($"0/{GameController.instance.machinesByProduct[product].currentStorage}", labels[0].text);

        // Every machine locked except the first of the workshop, every level 0.
        var machines = GameController.instance.machines;
        // The expected flags are in registry order, so the single true stands for machines[0]
        // whichever product is placed there.
        Assert.Equal(new[] { true, false, false, false, false, false }, machines.Select(m => m.isUnlocked));
        Assert.All(machines, m => Assert.Equal((0, 0), (m.machineUpgradeData.speedLevel, m.machineUpgradeData.storageLevel)));
    }

    /// <summary>
    /// Any stored value other than 1 counts as off, including 2 and -1. The test then flips the
    /// setting: from a stored 2 it reads off, is set to on and must be saved as 1; from a stored 1
    /// it is set to off and must be saved as 0.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_setting_reads_as_on_only_when_stored_as_1(int stored, bool on)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("soundEnabled", stored);
        store.SetInt("vibrationEnabled", stored);
        using var game = new TestGame(store: store).StartToMain();

        Assert.Equal(on, ApplicationController.instance.soundEnabled);
        Assert.Equal(on, ApplicationController.instance.vibrationEnabled);
        Assert.Equal(on, VibrationController.instance.vibrationEnabled);

        ApplicationController.instance.soundEnabled = !on;
        Assert.Equal(on ? 0 : 1, store.GetInt("soundEnabled"));
    }

    /// <summary>
    /// The balance is clamped at both ends: 300 - 500 would be -200 and gives 0, while 999,000 +
    /// 5,000 would be 1,004,000 and gives 1,000,000. The int.MaxValue row guards the addition
    /// itself: a wrapped 32-bit sum would be negative and clamp to 0 instead of the ceiling.
    /// </summary>
    [Theory]
    [InlineData(300, -500, 0)]
    [InlineData(300, -300, 0)]
    [InlineData(300, 200, 500)]
    [InlineData(999_000, 5_000, 1_000_000)]
    [InlineData(999_000, int.MaxValue, 1_000_000)]
    public void Coins_stay_between_0_and_a_million(int owned, int change, int expected)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("AMOUNT_OF_COIN", owned);
        using var game = new TestGame(store: store).StartToMain();
        var inventory = InventoryManager.instance;

        // DecreaseCoins takes a positive amount, so a change of -500 is passed as 500.
        if (change < 0) inventory.DecreaseCoins(-change);
        else inventory.IncreaseCoins(change);

        // No frame has run since the change, so the balance must be saved at once and not when the
        // coin animation ends.
        Assert.Equal(expected, store.GetInt("AMOUNT_OF_COIN"));
        Assert.Equal(expected, inventory.GetCoinAmount());
        // Once any coin shower has landed, the counter shows the balance.
        game.host.RunFor(2.5);
        Assert.Equal(expected.ToString(), UIController.instance.coinAmountTxts[0].text);
    }

    [Fact]
    public void Products_fill_up_to_the_machine_storage_and_report_the_amount_asked_for()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("AMOUNT_OF_PaperClip", 8);
        using var game = new TestGame(store: store).StartToMain();
        var inventory = InventoryManager.instance;
        // The numbers below rest on a capacity of 10; if the level 0 storage of this machine
        // changes, this line fails first and shows why.
        Assert.Equal(10, GameController.instance.machinesByProduct[ProductType.PaperClip].currentStorage);
        var ui = UIController.instance;
        var counter = ui.paperClipAmountTxts[0];
        var floating = ui.paperClipIncrementTxts[0].txt;

        // 8 + 5 would be 13, so the stock stops at 10, yet the floating text still shows the 5
        // that was requested.
        inventory.IncreaseProducts(ProductType.PaperClip, 5);
        Assert.Equal(10, store.GetInt("AMOUNT_OF_PaperClip"));
        Assert.Equal(("10/10", "+5"), (counter.text, floating.text));

        inventory.DecreaseProducts(ProductType.PaperClip, 4);
        Assert.Equal(6, store.GetInt("AMOUNT_OF_PaperClip"));
        Assert.Equal(6, inventory.GetProductAmount(ProductType.PaperClip));
        Assert.Equal(("6/10", "-4"), (counter.text, floating.text));

        Assert.Equal(0, inventory.GetProductAmount(ProductType.None));
        Assert.Equal(0, inventory.GetProductAmount(ProductType.Product6));
    }

    /// <summary>
    /// Only the scene index wraps: level 31 opens scene 1 while currentLevel stays 31.
    /// </summary>
    [Theory]
    [InlineData(31, 1)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void LoadLevel_wraps_levels_onto_scenes(int level, int scene)
    {
        using var game = new TestGame().StartToMain();
        ApplicationController.instance.LoadLevel(level);
        // The scene is read one frame after the request, giving the load a frame to take effect.
        game.host.Frame();
        Assert.Equal(scene, game.ActiveScene.buildIndex);
        Assert.Equal(level, ApplicationController.instance.currentLevel);
    }

    [Fact]
    public void What_one_run_writes_the_next_run_reads_back()
    {
        var store = new MemoryPreferenceStore();
        // The first game is disposed at the end of this block, before the second starts, and the
        // store is the only object handed from one to the other.
        using (var first = new TestGame(store: store).StartToMain())
        {
            InventoryManager.instance.IncreaseCoins(250);
            // 7 is below the starting capacity of 10, so it is stored uncut.
            InventoryManager.instance.IncreaseProducts(ProductType.PaperClip, 7);
            ApplicationController.instance.soldOfferCount = 4;
            ApplicationController.instance.soundEnabled = false;
            UpgradeManager.instance.UnlockMachine(ProductType.Hanger);
            var hanger = GameController.instance.machinesByProduct[ProductType.Hanger];
            Assert.True(hanger.isUnlocked);
            // Raising levels and unlocking through these calls costs no coins, which is why the
            // second run still expects the full 250.
            for (int i = 0; i < 3; i++) hanger.machineUpgradeData.IncreaseSpeedLevel();
            hanger.machineUpgradeData.IncreaseStorageLevel();
        }

        using var second = new TestGame(store: store).StartToMain();
        Assert.Equal(250, InventoryManager.instance.GetCoinAmount());
        Assert.Equal(7, InventoryManager.instance.GetProductAmount(ProductType.PaperClip));
        Assert.Equal(4, ApplicationController.instance.soldOfferCount);
        Assert.False(ApplicationController.instance.soundEnabled);
        Assert.Equal(3, store.GetInt("MACHINE_SPEED_Hanger"));
        Assert.Equal(1, store.GetInt("MACHINE_STORAGE_Hanger"));
        Assert.Equal(1, store.GetInt("MACHINE_UNLOCKED_Hanger"));

        var machine = GameController.instance.machinesByProduct[ProductType.Hanger];
        Assert.True(machine.isUnlocked);
        Assert.Equal(3, machine.machineUpgradeData.speedLevel);
        // Levels are what is stored; speed and storage must come out as the table values for the
        // restored levels 3 and 1.
        Assert.Equal(UpgradeManager.instance.GetSpeedValue(ProductType.Hanger, 3), machine.currentSpeed);
        Assert.Equal(UpgradeManager.instance.GetStorageValue(ProductType.Hanger, 1), machine.currentStorage);
        Assert.Equal("250", UIController.instance.coinAmountTxts[0].text);
        // A machine that was not unlocked stays locked, so the saved flag applies to its own
        // product only.
        Assert.False(GameController.instance.machinesByProduct[ProductType.HairPin].isUnlocked);
    }
}

public class UpgradeLookupTests
{
    [Fact]
    public void The_unlock_price_belongs_to_the_registry_position_every_other_lookup_to_the_product()
    {
        // Economy 5 keeps the scene's Default_0 tables while order 1 puts the coat hanger first.
        using var game = new TestGame(new Dictionary<string, string> { ["economyType"] = "5", ["machineOrderType"] = "1" }).StartToMain();
        var u = UpgradeManager.instance;
        // With the paper clip at position 1 and the hanger at 0, a price looked up in the wrong
        // order would be swapped.
        Assert.Equal(ProductType.PaperClip, GameController.instance.machines[1].product);
        Assert.Equal(u.upgradeDataByMachine[ProductType.PaperClip].unlockPrice, u.GetMachineUnlockPrice(1));
        Assert.Equal(u.upgradeDataByMachine[ProductType.Hanger].unlockPrice, u.GetMachineUnlockPrice(0));
        // Equal prices would let the two checks above pass even with the positions mixed up.
        Assert.NotEqual(u.GetMachineUnlockPrice(0), u.GetMachineUnlockPrice(1));

        var hanger = u.hangerMachineUpgradeData;
        Assert.Equal(hanger.productSellPrice, u.GetProductSellPrice(ProductType.Hanger));
        // The levels index the tables directly from 0, so speedPrices needs at least 20 entries
        // and storageValues at least 19.
        Assert.Equal(hanger.speedValues[7], u.GetSpeedValue(ProductType.Hanger, 7));
        Assert.Equal(hanger.speedPrices[19], u.GetSpeedPrice(ProductType.Hanger, 19));
        Assert.Equal(hanger.storageValues[18], u.GetStorageValue(ProductType.Hanger, 18));
        Assert.Equal(hanger.storagePrices[1], u.GetStoragePrice(ProductType.Hanger, 1));
        Assert.Equal(2, u.GetRewardedAdPrice(ProductType.Hanger));
        Assert.True(u.IsUnlockableWithAd(ProductType.Hanger));
    }

    [Fact]
    public void The_last_machine_has_a_table_but_is_never_for_sale_by_advertisement()
    {
        using var game = new TestGame().StartToMain();
        var u = UpgradeManager.instance;
        // Ties position 5 to Product6, so the price by position and the checks by product below
        // concern the same machine.
        Assert.Equal(ProductType.Product6, GameController.instance.machines[5].product);
        Assert.Equal(1_000_000, u.GetMachineUnlockPrice(5));
        Assert.False(u.IsUnlockableWithAd(ProductType.Product6));
        Assert.False(u.IsMachineUnlocked(ProductType.Product6));
    }

    [Fact]
    public void Unlocking_saves_the_flag_then_opens_the_machine()
    {
        using var game = new TestGame().StartToMain();
        var u = UpgradeManager.instance;
        var hairPin = GameController.instance.machinesByProduct[ProductType.HairPin];
        Assert.False(u.IsMachineUnlocked(ProductType.HairPin));
        Assert.False(hairPin.isUnlocked);

        u.UnlockMachine(ProductType.HairPin);
        Assert.Equal(1, game.store.GetInt("MACHINE_UNLOCKED_HairPin"));
        Assert.True(u.IsMachineUnlocked(ProductType.HairPin));
        Assert.True(hairPin.isUnlocked);
        // Unlocking also gives the running machine its level 0 storage, without a restart.
        Assert.Equal(u.GetStorageValue(ProductType.HairPin, 0), hairPin.currentStorage);
    }

    [Fact]
    public void Three_speed_purchases_are_saved_under_the_product_name()
    {
        using var game = new TestGame().StartToMain();
        // Built straight from the product, apart from the machine's own data, so the level can
        // only reach the second instance below through the store.
        var data = new MachineUpgradeData(ProductType.Hanger);
        for (int i = 0; i < 3; i++) data.IncreaseSpeedLevel();
        Assert.Equal(3, game.store.GetInt("MACHINE_SPEED_Hanger"));
        // Buying speed must leave the storage level unwritten; an absent key stands for level 0.
        Assert.False(game.store.HasKey("MACHINE_STORAGE_Hanger"));
        Assert.Equal(3, new MachineUpgradeData(ProductType.Hanger).speedLevel);
        Assert.Equal(UpgradeManager.instance.hangerMachineUpgradeData.speedValues[3], UpgradeManager.instance.GetSpeedValue(ProductType.Hanger, 3));
    }
}

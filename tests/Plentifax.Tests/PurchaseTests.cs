/*
 * Plays purchases in a running game and checks what they leave behind: coins, saved values,
 * reported events, camera and visible controls. Most tests build a NavigationGame, set coins or
 * levels directly, reach a panel through StopAt or OpenWindow, click or call a handler, and let
 * frames run before they assert. The managers are reached through static instances, so the helpers
 * act on whichever game is running, and a game has to be started before they are used. Rewarded
 * routes start an advertisement by a click, while the reward itself is often handed to the flow by
 * the test. A second class measures whether the same panels fit and stay readable at several
 * screen sizes.
 */
using Plentifax.Engine;

namespace Plentifax.Tests;

/// <summary>
/// Buying machines and levels through the real panels: the buy panel in the workshop, the upgrade
/// window of a machine view and its rows, the upgrade button with its mark, and the rewarded
/// routes. Machines in workshop order: PaperClip, Hanger, HairPin, Nail, Star, Product6.
/// </summary>
public class PurchaseTests
{
    /// <summary>
    /// One numbering serves the machine list, the rows of the upgrade window, the workshop stations
    /// and the unlocked lists given to NavigationGame.
    /// </summary>
    const int PaperClip = 0, Hanger = 1, HairPin = 2, Nail = 3, Product6 = 5;

    /// <summary>
    /// Read from the static instance on each use, because each test starts its own game and a
    /// stored reference could belong to an earlier one.
    /// </summary>
    static UpgradeManager Prices => UpgradeManager.instance;
    static int Coins => InventoryManager.instance.GetCoinAmount();

    static void SetCoins(int coins) => InventoryManager.instance.inventory.SetCoinAmount(coins);

    static string Text(NavigationGame g, string path) => g.host.Find(path).GetComponent<Text>()!.text;

    /// <summary>
    /// False for a path that is not found as well as for an object that is hidden, itself or
    /// through a parent. A mistyped path therefore also satisfies Assert.False.
    /// </summary>
    static bool Shown(NavigationGame g, string path) => ScenePaths.FindBySuffix(g.host.engine, path) is { } go && go.ActiveInHierarchy;

    /// <summary>
    /// Ends in a slash so that callers append the path inside the row; Row(1) gives
    /// "UpgradeWindow/Frame/Popup/Machines/Machine1/".
    /// </summary>
    static string Row(int index) => "UpgradeWindow/Frame/Popup/Machines/Machine" + index + "/";

    /// <summary>The workshop rail at a station, come to rest.</summary>
    static void StopAt(NavigationGame g, int index)
    {
        // The camera is put at the station before the workshop is entered, and the notice that a
        // locked machine is in view is sent by hand. The wait lets the buy panel finish appearing.
        g.Cam.SetWorkshopCameraByMachineIndex(index);
        g.Flow.GoToWorkshop(index);
        g.Flow.OnWorkshopViewLockedMachine(index);
        g.host.RunFor(0.4);
    }

    /// <summary>The close-up of a machine with the upgrade window open and grown in.</summary>
    static void OpenWindow(NavigationGame g, int machine = PaperClip)
    {
        // The button is clicked only after the close-up has had 0.3 seconds, and the final
        // assertion stops a test here if the window did not open, rather than at some later, less
        // telling check.
        g.Flow.OnMachineClicked(g.Machine(machine));
        g.host.RunFor(0.3);
        g.host.Click("UpgradeButton");
        g.host.RunFor(0.4);
        Assert.True(WindowOpen(g));
    }

    /// <summary>
    /// A window still fading out counts as open, since its alpha is above zero; tests that expect
    /// it closed must let time pass first.
    /// </summary>
    static bool WindowOpen(NavigationGame g) => g.Ui.upgradeGroup.gameObject.ActiveSelf && g.Ui.upgradeGroup.alpha > 0f;

    /// <summary>Levels as a saved game would hold them, the machine already showing them.</summary>
    static void SetLevels(MachineController m, int speed, int storage)
    {
        // The preferences and the live data are both written, and the two updates then derive
        // currentSpeed and currentStorage from the levels. No purchase takes place, so no coins
        // are spent; a window that is already open has to be refilled by the caller.
        Prefs.SetInt(MachineUpgradeData.machineSpeedLevelPrefsKey + m.product, speed);
        Prefs.SetInt(MachineUpgradeData.machineStorageLevelPrefsKey + m.product, storage);
        m.machineUpgradeData.speedLevel = speed;
        m.machineUpgradeData.storageLevel = storage;
        m.UpdateSpeed();
        m.UpdateStorage();
    }

    /// <summary>The level purchases reported, as "Upgrade_" + the upgrade's name + "_" + the level reached.</summary>
    static List<string> Upgrades(NavigationGame g) => g.Events().Where(e => e.StartsWith("Upgrade_", StringComparison.Ordinal)).ToList();

    // ---- Buying a machine --------------------------------------------------------------------

    [Fact]
    public void A_workshop_purchase_with_exactly_the_price_leaves_no_coins_and_the_camera_where_it_is()
    {
        using var g = new NavigationGame();
        int price = Prices.GetMachineUnlockPrice(Hanger);
        // One coin short on purpose: the single coin added below brings the sum to exactly the
        // price, so the shading is seen both on and off and the purchase ends at zero.
        SetCoins(price - 1);
        StopAt(g, Hanger);
        // Kept for an exact comparison at the end. A purchase on the panel must leave the rail
        // alone, unlike one in the window, which moves it to the new machine.
        float ratio = g.Cam.workshopCameraReferenceRatio;
        int offerLevel = g.game.store.GetInt(OfferManager.offerLevelPrefsKey, 0);
        Assert.Equal(price.ToString(), Text(g, "BuyMachineButton/Unlock/UnlockWithCoins/UnlockPrice/PriceTxt"));
        Assert.True(Shown(g, "BuyMachineButton/Unlock/UnlockWithCoins/NotEnoughCoinsBg"));
        // A coin arriving while the panel shows lifts the shading.
        InventoryManager.instance.IncreaseCoins(1);
        g.host.RunFrames(1);
        Assert.False(Shown(g, "BuyMachineButton/Unlock/UnlockWithCoins/NotEnoughCoinsBg"));

        g.host.Click("BuyMachineButton/Unlock/UnlockWithCoins");
        g.host.RunFor(0.5);

        Assert.True(g.Machine(Hanger).isUnlocked);
        Assert.Equal(1, g.game.store.GetInt(UpgradeManager.machineUnlockedPrefsKey + "Hanger", 0));
        Assert.Equal(0, Coins);
        Assert.Equal(offerLevel + 1, g.game.store.GetInt(OfferManager.offerLevelPrefsKey, 0));
        // The unlock is reported under the product's bare name, so this counts the purchase event
        // and shows that it was sent once.
        Assert.Equal(1, g.Count("Hanger"));
        Assert.Equal(CameraState.Workshop, g.Cam.currentState);
        Assert.Equal(ratio, g.Cam.workshopCameraReferenceRatio);
        Assert.False(g.Ui.buyMachineButton.gameObject.ActiveSelf);
    }

    [Fact]
    public void A_window_purchase_closes_the_window_and_flies_to_the_new_machine()
    {
        using var g = new NavigationGame(coins: 5000);
        OpenWindow(g);
        Assert.Equal(Prices.GetMachineUnlockPrice(Hanger).ToString(), Text(g, Row(Hanger) + "Locked/Unlock/UnlockWithCoins/UnlockPrice/PriceTxt"));

        g.host.Click(Row(Hanger) + "Locked/Unlock/UnlockWithCoins");
        // The purchase sets off both the window's closing and a camera flight; the state is only
        // worth checking once both have ended.
        g.Settle();

        Assert.True(g.Machine(Hanger).isUnlocked);
        Assert.Equal(5000 - Prices.GetMachineUnlockPrice(Hanger), Coins);
        Assert.False(WindowOpen(g));
        Assert.Equal(CameraState.Workshop, g.Cam.currentState);
        // The rail's resting place for Hanger: 0.2 is 1 / 5, index 1 over the five gaps between
        // six machines.
        Assert.Equal(0.2f, g.Cam.workshopCameraReferenceRatio, 5);
        Assert.True(g.Machine(Hanger).isClickColliderEnabled);
        // Back in the workshop the controls of the machine view must be gone and the way to the
        // desk must be there.
        Assert.False(g.Ui.upgradeButon.ActiveSelf);
        Assert.False(g.Ui.workshopButtonInMachine.ActiveSelf);
        Assert.True(g.Ui.deskButton.ActiveSelf);
    }

    /// <summary>
    /// Together the two Product6 rows fix the order of the checks: at the full price the attempt is
    /// reported but refused, while one coin less is refused silently. The coins are thus looked at
    /// before the last machine is turned away.
    /// </summary>
    [Theory]
    // machine, coins over its price, what the player then sees and what is sent
    [InlineData(Hanger, -1, false, null)]
    [InlineData(Product6, 0, false, "TriedToUnlockLastMachine")]
    [InlineData(Product6, -1, false, null)]
    public void Too_few_coins_or_the_last_machine_buy_nothing(int index, int overPrice, bool unlocked, string? sent)
    {
        // Leaves just Hanger and Product6 locked, the two machines the cases try to buy.
        using var g = new NavigationGame(unlocked: [0, 2, 3, 4]);
        int price = Prices.GetMachineUnlockPrice(index);
        SetCoins(price + overPrice);
        // Starting the game may already have sent events; skipping this many leaves those caused
        // by the click.
        int events = g.Events().Count;

        // The handler takes no index and buys the machine last viewed, so setting this field
        // replaces the trip to the station.
        g.Flow.lastViewedMachineIndex = index;
        g.Ui.OnBuyMachineClicked();
        g.host.RunFor(0.3);

        Assert.Equal(unlocked, g.Machine(index).isUnlocked);
        Assert.Equal(0, g.game.store.GetInt(UpgradeManager.machineUnlockedPrefsKey + g.Machine(index).product, 0));
        Assert.Equal(price + overPrice, Coins);
        Assert.Equal(sent == null ? [] : new[] { sent }, g.Events().Skip(events));
    }

    [Fact]
    public void Two_rewarded_unlocks_with_a_price_of_two_read_one_of_two_and_then_unlock_for_free()
    {
        // Forty coins do not cover Hanger, as the shading below confirms, so an unlock can only
        // come from the advertisements. The same forty must still be there at the end.
        using var g = new NavigationGame(coins: 40);
        Assert.Equal(2, Prices.GetRewardedAdPrice(g.Machine(Hanger).product));
        StopAt(g, Hanger);
        Assert.Equal("0/2", Text(g, "BuyMachineButton/Unlock/UnlockFree/PriceTxt"));
        Assert.True(Shown(g, "BuyMachineButton/Unlock/UnlockWithCoins/NotEnoughCoinsBg"));

        g.host.Click("BuyMachineButton/Unlock/UnlockFree");
        Assert.Equal((AdKind.Rewarded, "UnlockMachine"), (g.game.kit.showing!.kind, g.game.kit.showing.placement));
        Assert.Equal(1, g.Count("UnlockMachineFreeClicked"));
        // The advertisement runs out by frames, the reward delivery is then waited for in real
        // time, and two more frames let the game act on it. Checking earlier could still find
        // "0/2".
        g.host.RunUntil(() => g.game.kit.showing == null, 600);
        g.game.kit.lastRewardDelivery?.Wait(TimeSpan.FromSeconds(5), TestContext.Current.CancellationToken);
        g.host.RunFrames(2);

        Assert.False(g.Machine(Hanger).isUnlocked);
        Assert.Equal("1/2", Text(g, "BuyMachineButton/Unlock/UnlockFree/PriceTxt"));
        // The count is saved after the first advertisement, before the machine is unlocked.
        Assert.Equal(1, g.game.store.GetInt(MachineController.watchedAdCountPrefsKey + "Hanger", 0));

        // The second reward is given straight to the flow without showing another advertisement.
        // It raises the count from one to the price of two, which unlocks the machine.
        g.Flow.HandleMachineUnlockRewardedAdCompleted(true);
        g.Settle();
        Assert.True(g.Machine(Hanger).isUnlocked);
        Assert.Equal(40, Coins);
        Assert.Equal(1, g.Count("Hanger"));
        Assert.Equal(CameraState.Workshop, g.Cam.currentState);
        Assert.Equal(0.2f, g.Cam.workshopCameraReferenceRatio, 5);
    }

    [Fact]
    public void A_machine_whose_predecessor_is_locked_asks_for_that_one_first_on_the_panel_and_in_the_window()
    {
        // With this many coins the price cannot be what holds a machine back, so what is shown
        // depends on the order of unlocking alone.
        using var g = new NavigationGame(coins: 100000);
        StopAt(g, HairPin);
        Assert.True(Shown(g, "BuyMachineButton/NotUnlockable"));
        Assert.False(Shown(g, "BuyMachineButton/Unlock"));
        Assert.Equal("Unlock Hanger machine first!", Text(g, "BuyMachineButton/NotUnlockable/NotUnlockableTxt"));

        // The rail goes back to the first station before the close-up is opened, so the window is
        // reached from an unlocked machine.
        g.Cam.SetWorkshopCameraByMachineIndex(0);
        g.Flow.GoToWorkshop(0);
        OpenWindow(g);
        Assert.False(Shown(g, Row(PaperClip) + "Locked"));
        Assert.True(Shown(g, Row(Hanger) + "Locked/Unlock"));
        Assert.False(Shown(g, Row(Hanger) + "Locked/NotUnlockable"));
        Assert.Equal("0/2", Text(g, Row(Hanger) + "Locked/Unlock/UnlockFree/PriceTxt"));
        // Each locked row names its direct predecessor, not the first locked machine: Nail asks
        // for HairPin although Hanger is locked too. The speed gain stays empty for these rows.
        foreach (var (row, before) in new[] { (HairPin, "Hanger"), (Nail, "HairPin") })
        {
            Assert.False(Shown(g, Row(row) + "Locked/Unlock"));
            Assert.Equal($"Unlock {before} machine first!", Text(g, Row(row) + "Locked/NotUnlockable/NotUnlockableTxt"));
            Assert.Equal("", Text(g, Row(row) + "SpeedInfo/SpeedDifferenceTxt"));
        }
    }

    [Fact]
    public void The_last_machine_says_it_is_coming_later_and_an_attempt_at_its_price_is_still_reported()
    {
        // Star, at index 4, stays locked. Product6 still reads "Coming soon" and does not ask for
        // Star, so the message for the last machine takes precedence over the one about the
        // predecessor.
        using var g = new NavigationGame(unlocked: [0, 1, 2, 3]);
        SetCoins(Prices.GetMachineUnlockPrice(Product6));
        StopAt(g, Product6);
        Assert.True(Shown(g, "BuyMachineButton/NotUnlockable"));
        Assert.False(Shown(g, "BuyMachineButton/Unlock"));
        Assert.Equal("Coming soon", Text(g, "BuyMachineButton/NotUnlockable/NotUnlockableTxt"));

        int events = g.Events().Count;
        // The panel offers nothing to press here, so the handler is called directly. The machine
        // it acts on was set by stopping at the station.
        g.Ui.OnBuyMachineClicked();
        g.host.RunFor(0.3);
        Assert.False(g.Machine(Product6).isUnlocked);
        Assert.Equal(["TriedToUnlockLastMachine"], g.Events().Skip(events));
    }

    [Fact]
    public void A_window_unlock_the_coins_do_not_cover_is_greyed_until_they_do()
    {
        using var g = new NavigationGame(coins: 10);
        int price = Prices.GetMachineUnlockPrice(Hanger);
        OpenWindow(g);
        string shading = Row(Hanger) + "Locked/Unlock/UnlockWithCoins/NotEnoughCoinsBg";
        Assert.True(Shown(g, shading));

        // Tops up the starting 10 coins to exactly the price while the window is open, so the
        // shading has to react without the window being opened again.
        InventoryManager.instance.IncreaseCoins(price - 10);
        g.host.RunFrames(2);
        Assert.False(Shown(g, shading));
        g.host.Click(Row(Hanger) + "Locked/Unlock/UnlockWithCoins");
        g.Settle();
        Assert.True(g.Machine(Hanger).isUnlocked);
    }

    // ---- Raising a level ---------------------------------------------------------------------

    [Theory]
    // track, level before, coins over the price, by advertisement; level after, event
    [InlineData("Speed", 0, 0, false, 1, "Upgrade_Nail_ProductionSpeed_1")]
    [InlineData("Speed", 17, 0, false, 18, "Upgrade_Nail_ProductionSpeed_18")]
    [InlineData("Speed", 5, -1, false, 5, null)]
    [InlineData("Speed", 5, -1, true, 6, "Upgrade_Nail_ProductionSpeed_6")]
    [InlineData("Speed", 18, 1000, false, 18, null)]
    [InlineData("Speed", 18, 1000, true, 18, null)]
    [InlineData("Storage", 0, 0, false, 1, "Upgrade_Nail_ProductStorage_1")]
    [InlineData("Storage", 17, 3, false, 18, "Upgrade_Nail_ProductStorage_18")]
    [InlineData("Storage", 18, 1000, false, 18, null)]
    [InlineData("Storage", 18, 1000, true, 18, null)]
    public void A_level_is_bought_up_to_the_top_and_reported_with_the_level_reached(
        string track, int before, int overPrice, bool free, int after, string? sent)
    {
        using var g = new NavigationGame(unlocked: [0, 1, 2, 3]);
        var nail = g.Machine(Nail);
        bool speed = track == "Speed";
        // Only the track under test gets the starting level; the other stays at 0.
        SetLevels(nail, speed ? before : 0, speed ? 0 : before);
        // The price belongs to the level being bought, one above the level held: at 17 it is that
        // of level 18. At 18 nothing can be bought, and the figure merely sets the starting coins.
        int price = speed ? Prices.GetSpeedPrice(nail.product, before + 1) : Prices.GetStoragePrice(nail.product, before + 1);
        int start = price + overPrice;
        SetCoins(start);
        OpenWindow(g, Nail);

        // The reward handlers receive only a success flag, not a machine, so the row they apply to
        // is set beforehand.
        g.Ui.currentUpgradeTabIndex = Nail;
        if (free)
        {
            if (speed) g.Flow.HandleSpeedUpgradeRewardedAdCompleted(true);
            else g.Flow.HandleStorageUpgradeRewardedAdCompleted(true);
        }
        else if (before < 18) g.host.Click(Row(Nail) + "Unlocked/" + track + "Upgrade/" + (overPrice >= 0 ? "UpgradeWithCoins" : "UpgradeFree"));
        else if (speed) g.Ui.OnUpgradeSpeedClicked(Nail); // nothing to press at the top: the flow refuses it too
        else g.Ui.OnUpgradeStorageClicked(Nail);
        // In the case one coin short without a reward, the click has only started an
        // advertisement. After these two frames the level must still be 5, with no event and no
        // coin gone.
        g.host.RunFrames(2);

        int level = speed ? nail.machineUpgradeData.speedLevel : nail.machineUpgradeData.storageLevel;
        Assert.Equal(after, level);
        Assert.Equal(after, g.game.store.GetInt((speed ? MachineUpgradeData.machineSpeedLevelPrefsKey : MachineUpgradeData.machineStorageLevelPrefsKey) + "Nail", 0));
        // Coins go down only when a level was gained without an advertisement: level 17 with 3
        // coins over the price ends at 18 with 3 left, while the rewarded step from 5 to 6 leaves
        // the sum untouched.
        bool paid = after > before && !free;
        Assert.Equal(paid ? start - price : start, Coins);
        Assert.Equal(sent == null ? [] : new[] { sent }, Upgrades(g));
        // The live value must match the price table's value for the level reached, which also
        // proves that refused purchases left it as it was.
        if (speed) Assert.Equal(Prices.GetSpeedValue(nail.product, after), nail.currentSpeed);
        else Assert.Equal(Prices.GetStorageValue(nail.product, after), nail.currentStorage);
        // The row shows the top as reached: no price, nothing to press.
        string purchase = Row(Nail) + "Unlocked/" + track + "Upgrade/";
        // Level 18 is the top. The sign for it must show there and stay hidden at each lower
        // level, including 5 after a refused purchase.
        Assert.Equal(after == 18, Shown(g, purchase + "MaxLevel"));
        if (after == 18)
        {
            Assert.False(Shown(g, purchase + "UpgradeWithCoins"));
            Assert.False(Shown(g, purchase + "UpgradeFree"));
            Assert.Equal("", Text(g, Row(Nail) + track + "Info/" + track + "DifferenceTxt"));
        }
    }

    /// <summary>
    /// The two rows sit on either side of the boundary: having exactly the price is enough for
    /// coins, and one coin less switches the button to the advertisement.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void The_coin_button_shows_from_exactly_the_price_and_the_advertisement_below_it(int overPrice, bool coinButton)
    {
        using var g = new NavigationGame();
        var clip = g.Machine(PaperClip);
        SetLevels(clip, 4, 0);
        int price = Prices.GetSpeedPrice(clip.product, 5);
        SetCoins(price + overPrice);
        OpenWindow(g);
        string speed = Row(PaperClip) + "Unlocked/SpeedUpgrade/";
        Assert.Equal(coinButton, Shown(g, speed + "UpgradeWithCoins"));
        Assert.Equal(!coinButton, Shown(g, speed + "UpgradeFree"));
        // Levels are stored from 0 but shown from 1: level 4 is held, level 5 is for sale, and the
        // button calls it "Level 6".
        Assert.Equal("Level 6", Text(g, speed + (coinButton ? "UpgradeWithCoins" : "UpgradeFree") + "/LevelTxt"));
        if (coinButton) Assert.Equal(price.ToString(), Text(g, speed + "UpgradeWithCoins/UpgradePrice/PriceTxt"));

        // The gains: speed without a sign (fewer seconds), storage with a plus.
        float gain = Prices.GetSpeedValue(clip.product, 5) - clip.currentSpeed;
        Assert.Equal(gain.ToString(), Text(g, Row(PaperClip) + "SpeedInfo/SpeedDifferenceTxt"));
        Assert.Equal("+" + (Prices.GetStorageValue(clip.product, 1) - clip.currentStorage), Text(g, Row(PaperClip) + "StorageInfo/StorageDifferenceTxt"));
        Assert.Equal(clip.currentSpeed.ToString(), Text(g, Row(PaperClip) + "SpeedInfo/SpeedCurrentAmountTxt"));

        if (coinButton) return;
        g.host.Click(speed + "UpgradeFree");
        // The click is only followed up to the advertisement; the level gained from the reward is
        // checked in the test of the levels.
        Assert.Equal((AdKind.Rewarded, "UpgradeSpeed"), (g.game.kit.showing!.kind, g.game.kit.showing.placement));
        Assert.Equal(1, g.Count("UpgradeFreeClicked"));
    }

    [Fact]
    public void A_storage_level_refreshes_the_amount_display_of_its_product()
    {
        using var g = new NavigationGame(coins: 1000);
        InventoryManager.instance.IncreaseProducts(ProductType.PaperClip, 4);
        var counter = g.Ui.paperClipAmountTxts[0];
        // The counter reads stock over capacity. Buying storage must change the second number and
        // leave the 4 alone.
        Assert.Equal("4/" + g.Machine(PaperClip).currentStorage, counter.text);
        OpenWindow(g);
        g.host.Click(Row(PaperClip) + "Unlocked/StorageUpgrade/UpgradeWithCoins");
        // No frame runs between the click and this check, so the display has to be refreshed as
        // part of the purchase itself.
        Assert.Equal("4/" + Prices.GetStorageValue(ProductType.PaperClip, 1), counter.text);
        Assert.Equal(Prices.GetStorageValue(ProductType.PaperClip, 1).ToString(), Text(g, Row(PaperClip) + "StorageInfo/StorageCurrentAmountTxt"));
    }

    /// <summary>
    /// With the first three machines at the top even a million coins bring no mark, although Nail
    /// could still be raised. A negative coin value is a signal to the test body, not an amount.
    /// </summary>
    [Theory]
    // levels held by the first three machines, coins; whether the mark shows
    [InlineData(0, 0, false)]
    [InlineData(0, 15, true)]
    [InlineData(18, 1000000, false)]
    [InlineData(18, -300, true)]
    public void The_mark_on_the_upgrade_button_looks_at_the_first_three_machines(int firstThreeLevel, int coins, bool mark)
    {
        using var g = new NavigationGame(unlocked: [0, 1, 2, 3]);
        for (int i = 0; i < 3; i++) SetLevels(g.Machine(i), firstThreeLevel, firstThreeLevel);
        // -300: exactly the next speed level of the third machine once the others are at the top.
        if (coins < 0) SetLevels(g.Machine(HairPin), 0, 18);
        // For the negative case the sum is exactly HairPin's first speed level, the one upgrade
        // left among the three machines, so the mark must appear at the price and not only above
        // it.
        SetCoins(coins < 0 ? Prices.GetSpeedPrice(ProductType.HairPin, 1) : coins);
        // The fourth machine always has a level the coins cover, and never counts.
        SetLevels(g.Machine(Nail), 0, 0);
        // Called once levels and coins are in place, because this is where the mark is brought up
        // to date for the check below.
        g.Ui.ToggleUpdateButton(true);
        Assert.Equal(mark, g.Ui.upgradeButon.transform.Find("Exclamation")!.gameObject.ActiveSelf);
    }

    [Fact]
    public void Shift_click_buys_as_many_levels_as_the_coins_allow_each_reported_and_the_window_filled_once()
    {
        using var g = new NavigationGame();
        var clip = g.Machine(PaperClip);
        int p1 = Prices.GetSpeedPrice(clip.product, 1), p2 = Prices.GetSpeedPrice(clip.product, 2), p3 = Prices.GetSpeedPrice(clip.product, 3), p4 = Prices.GetSpeedPrice(clip.product, 4);
        // One coin short of four levels: three are bought and p4 - 1 coins remain.
        SetCoins(p1 + p2 + p3 + p4 - 1);
        OpenWindow(g);
        // Taken after the window has opened, which may fill it as well; the later comparison then
        // counts only the fill caused by the shift click.
        int fills = g.Ui.calls.Calls.Count(c => c == "FillUpgradeWindow3()");

        g.host.engine.input.SetKey(KeyCode.LeftShift, true);
        g.host.Click(Row(PaperClip) + "Unlocked/SpeedUpgrade/UpgradeWithCoins");
        // The key is let go again so that the second half tests the right shift key by itself.
        g.host.engine.input.SetKey(KeyCode.LeftShift, false);

        Assert.Equal(3, clip.machineUpgradeData.speedLevel);
        Assert.Equal(p4 - 1, Coins);
        Assert.Equal(new[] { "Upgrade_PaperClip_ProductionSpeed_1", "Upgrade_PaperClip_ProductionSpeed_2", "Upgrade_PaperClip_ProductionSpeed_3" }, Upgrades(g));
        Assert.Equal(fills + 1, g.Ui.calls.Calls.Count(c => c == "FillUpgradeWindow3()"));
        // Three levels are held, so the fourth is on offer and reads "Level 5". With p4 - 1 coins
        // left it is offered through the advertisement button.
        Assert.Equal("Level 5", Text(g, Row(PaperClip) + "Unlocked/SpeedUpgrade/UpgradeFree/LevelTxt"));

        // Near the top the run stops there, however many coins are left.
        SetLevels(clip, 3, 16);
        // Storage stands at 16, so a run with ample coins may buy levels 17 and 18 and must then
        // stop, having paid for just those two.
        SetCoins(1000000);
        // Levels and coins were changed behind the window's back, so its rows are filled again
        // before one of their buttons is clicked.
        g.Ui.FillUpgradeWindow3();
        g.host.engine.input.SetKey(KeyCode.RightShift, true);
        g.host.Click(Row(PaperClip) + "Unlocked/StorageUpgrade/UpgradeWithCoins");
        g.host.engine.input.SetKey(KeyCode.RightShift, false);
        Assert.Equal(18, clip.machineUpgradeData.storageLevel);
        Assert.Equal(1000000 - Prices.GetStoragePrice(clip.product, 17) - Prices.GetStoragePrice(clip.product, 18), Coins);
        Assert.True(Shown(g, Row(PaperClip) + "Unlocked/StorageUpgrade/MaxLevel"));
    }

    // ---- The window --------------------------------------------------------------------------

    [Fact]
    public void The_window_holds_the_machine_still_and_escape_or_the_cross_give_the_view_back()
    {
        using var g = new NavigationGame(coins: 100);
        var clip = g.Machine(PaperClip);
        // The collider that keeps clicks off the machine. It has to be on exactly while the window
        // is open, or the machine would react behind the window or stay dead after it.
        var obstacle = clip.transform.Find("ClickObstacle")!.GetComponent<Collider>()!;
        // Both ways of closing run in the same game, so the second round also shows that the
        // window opens properly after having been closed.
        foreach (var close in new Action[] { () => g.host.Key(KeyCode.Escape), () => g.host.Click("UpgradeWindow/Frame/Popup/CloseButton") })
        {
            OpenWindow(g);
            Assert.True(obstacle.enabled);
            Assert.False(g.Ui.upgradeButon.ActiveSelf);
            Assert.False(g.Ui.workshopButtonInMachine.ActiveSelf);
            Assert.Equal("PaperClip", Text(g, Row(PaperClip) + "MachineNameTxt"));

            close();
            g.host.RunFor(0.4);
            Assert.False(WindowOpen(g));
            Assert.False(obstacle.enabled);
            Assert.True(g.Ui.upgradeButon.ActiveSelf);
            Assert.True(g.Ui.workshopButtonInMachine.ActiveSelf);
            // The popup must have shrunk to nothing, not merely been hidden, because the next
            // opening grows it again.
            Assert.Equal(0f, g.Ui.upgradePopup.localScale.X, 3);
            // The settings did not open on top of it.
            Assert.False(g.Ui.settingsGroup.gameObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_upgrade_tutorial_rings_the_button_until_the_window_opens_and_stays_passed()
    {
        // With the first two tutorials passed and the upgrade one still open, entering the
        // close-up with 100 coins starts it. The button is held back at first, then appears
        // ringed, and only after that is the screen released for clicks.
        using var g = new NavigationGame(tutorialsPassed: false, firstTwoPassed: true, coins: 100);
        g.Flow.OnMachineClicked(g.Machine(PaperClip));
        Assert.True(g.Tutorial.isUpgradeTutorialStarted);
        Assert.True(g.Ui.clickObstacle.ActiveSelf);
        Assert.False(g.Ui.upgradeButon.ActiveSelf);
        g.host.RunFor(0.6);
        Assert.True(g.Ui.upgradeButon.ActiveSelf);
        Assert.True(g.Ui.upgradeButtonHighlight.gameObject.ActiveSelf);
        Assert.True(g.Ui.clickObstacle.ActiveSelf);
        // About 1.6 seconds after the close-up was opened the click obstacle is gone. The tutorial
        // still counts as unpassed, since waiting does not complete it.
        g.host.RunFor(1.0);
        Assert.False(g.Ui.clickObstacle.ActiveSelf);
        Assert.False(g.Tutorial.isUpgradeTutorialPassed);

        g.host.Click("UpgradeButton");
        g.host.RunFrames(2);
        // Opening the window is what passes the tutorial: the flag, the saved value and the single
        // event are there within two frames, while the ring takes longer to fade.
        Assert.True(g.Tutorial.isUpgradeTutorialPassed);
        Assert.Equal(1, g.game.store.GetInt(TutorialController.upgradeTutorialPassedPrefsKey, 0));
        Assert.Equal(1, g.Count("TutorialCompleted_Upgrade"));
        g.host.RunFor(0.6);
        Assert.False(g.Ui.upgradeButtonHighlight.gameObject.ActiveSelf);
    }

    [Theory]
    // what covers the close view when the coins arrive; whether the button and its ring then show
    [InlineData("nothing", true)]
    [InlineData("upgrade window", false)]
    [InlineData("left for the workshop", false)]
    public void Coins_arriving_in_a_close_view_bring_the_upgrade_button_and_its_tutorial_as_if_just_opened(string cover, bool shown)
    {
        // Without coins the close-up shows neither button nor tutorial while the upgrade tutorial
        // is still open. Once it is passed the button shows even at zero coins.
        using var g = new NavigationGame(unlocked: [0, 1], tutorialsPassed: false, firstTwoPassed: true, coins: 0);
        g.Flow.OnMachineClicked(g.Machine(Hanger));
        g.host.RunFor(0.6);
        Assert.False(g.Ui.upgradeButon.ActiveSelf);
        Assert.False(g.Tutorial.isUpgradeTutorialStarted);
        if (cover == "upgrade window")
        {
            // The button is hidden at this point, so the window is opened through the flow instead
            // of by a click.
            g.Flow.ShowUpgradeWindowForActiveMachine();
            g.host.RunFor(0.4);
        }
        if (cover == "left for the workshop")
        {
            g.host.Click("WorkshopButtonInMachine");
            g.host.RunFor(0.5);
        }

        // The coins arrive after the view has settled or been covered. Only an uncovered close-up
        // may react; otherwise the tutorial would start under the window or in the workshop.
        InventoryManager.instance.IncreaseCoins(1000);
        g.host.RunFor(0.6);

        Assert.Equal(shown, g.Tutorial.isUpgradeTutorialStarted);
        Assert.Equal(shown, g.Ui.upgradeButon.ActiveSelf);
        Assert.Equal(shown, g.Ui.upgradeButtonHighlight.gameObject.ActiveSelf);
        if (!shown) return;
        Assert.True(Shown(g, "UpgradeButton/Exclamation"));
        // Waits out the click obstacle that the tutorial puts up, since a click on the button
        // before then would not get through.
        g.host.RunFor(1.0);
        g.host.Click("UpgradeButton");
        g.host.RunFrames(2);
        Assert.True(g.Tutorial.isUpgradeTutorialPassed);
    }

    [Fact]
    public void Coins_spent_or_earned_in_a_close_view_keep_the_mark_on_the_upgrade_button_true()
    {
        using var g = new NavigationGame(coins: 0);
        g.Flow.OnMachineClicked(g.Machine(PaperClip));
        g.host.RunFor(0.3);
        // The tutorials are passed here, so the button shows without coins and only its mark
        // depends on them.
        Assert.True(g.Ui.upgradeButon.ActiveSelf);
        Assert.False(Shown(g, "UpgradeButton/Exclamation"));
        InventoryManager.instance.IncreaseCoins(1000);
        g.host.RunFrames(2);
        Assert.True(Shown(g, "UpgradeButton/Exclamation"));
        // Spends the same thousand again, so the mark has to go out as well as come on while the
        // view stays open.
        InventoryManager.instance.DecreaseCoins(1000);
        g.host.RunFrames(2);
        Assert.False(Shown(g, "UpgradeButton/Exclamation"));
    }

    [Fact]
    public void A_player_who_leaves_the_upgrade_tutorial_unopened_still_finds_the_button_and_passes_it_later()
    {
        using var g = new NavigationGame(unlocked: [0, 1], tutorialsPassed: false, firstTwoPassed: true, coins: 100);
        g.Flow.OnMachineClicked(g.Machine(PaperClip));
        // Long enough for the tutorial to release the screen, so that the workshop button can be
        // clicked with the upgrade button left alone.
        g.host.RunFor(1.6);
        g.host.Click("WorkshopButtonInMachine");
        g.host.RunFor(0.5);

        g.Flow.OnMachineClicked(g.Machine(Hanger));
        g.host.RunFor(0.3);
        // Checked after just 0.3 seconds and on another machine: a tutorial begun but not finished
        // must not hide the button, and a later click still completes it.
        Assert.True(g.Ui.upgradeButon.ActiveSelf);
        g.host.Click("UpgradeButton");
        g.host.RunFrames(2);
        Assert.True(g.Tutorial.isUpgradeTutorialPassed);
    }

    [Fact]
    public void The_combo_reward_puts_every_open_machine_not_yet_in_combo_into_combo_and_hides_the_button()
    {
        using var g = new NavigationGame(unlocked: [0, 1, 2], soldOffers: 4);
        g.Flow.GoToWorkshop(0);
        // One machine being ready for the rewarded combo is enough to bring up the shared combo
        // button.
        g.Machine(Hanger).EnableRewardedCombo();
        g.host.RunFrames(1);
        Assert.True(g.Ui.comboButton.ActiveSelf);

        // A failed or abandoned advertisement passes false: no machine enters combo and the button
        // stays, so the player can try again.
        g.Flow.HandleComboRewardedAdCompleted(false);
        Assert.False(g.Machine(PaperClip).isInCombo);
        Assert.True(g.Ui.comboButton.ActiveSelf);

        g.Flow.HandleComboRewardedAdCompleted(true);
        // The reward reaches PaperClip and HairPin too, although only Hanger was made ready for
        // it. Nail is locked and must be left out.
        Assert.True(g.Machine(PaperClip).isInCombo && g.Machine(HairPin).isInCombo && g.Machine(Hanger).isInCombo);
        Assert.False(g.Machine(Nail).isInCombo);
        Assert.False(g.Ui.comboButton.ActiveSelf);
    }

    // ---- Interruptions -----------------------------------------------------------------------

    public static TheoryData<string> Interruptions() =>
    [
        "window closed during its fly-in",
        "window opened again during its fly-out",
        "escape during the fly-in",
        "buy panel shown again during its hide",
        "buy panel hidden twice",
        "rewarded unlock after a coin unlock",
        "rewarded level after the top was bought",
        "second click on the window's unlock during the flight",
        "second click on the buy panel during its hide",
    ];

    /// <summary>
    /// Each name has to match a case in the switch below; there is no default, so an unmatched name
    /// would just check an untouched game. A case performs the interruption and records the
    /// expected result, and the checks after the switch are shared.
    /// </summary>
    [Theory]
    [MemberData(nameof(Interruptions))]
    public void Interrupted_purchases_come_to_rest_as_a_player_expects(string interruption)
    {
        using var g = new NavigationGame(coins: 5000);
        var ui = g.Ui;
        int offerLevel = g.game.store.GetInt(OfferManager.offerLevelPrefsKey, 0);
        // Expectations start from a game in which nothing was bought and nothing is open; each
        // case changes only what it affects. A popup scale left null is not checked.
        bool windowOpen = false, panelShown = false, hangerOpen = false;
        float? popupScale = null;
        int coins = 5000;
        int unlockPrice = Prices.GetMachineUnlockPrice(Hanger);

        switch (interruption)
        {
            case "window closed during its fly-in":
                g.Flow.OnMachineClicked(g.Machine(PaperClip));
                g.host.Click("UpgradeButton");
                // Closes the window a tenth of a second into its growth. The closing must win over
                // the opening still under way and bring the popup to 0.
                g.host.RunFor(0.1);
                ui.OnUpgradeCloseClicked();
                popupScale = 0f;
                break;
            case "window opened again during its fly-out":
                OpenWindow(g);
                ui.OnUpgradeCloseClicked();
                g.host.RunFor(0.1);
                // The reverse: the opening must win, with the popup at full size and the group
                // accepting input, not switched off by the end of the earlier closing.
                ui.OnUpgradeClicked();
                windowOpen = true;
                popupScale = 1f;
                break;
            case "escape during the fly-in":
                g.Flow.OnMachineClicked(g.Machine(PaperClip));
                g.host.Click("UpgradeButton");
                // Escape is not taken as a request to close while the window is still growing, so
                // it is expected to end up open.
                g.host.Key(KeyCode.Escape);
                windowOpen = true;
                popupScale = 1f;
                break;
            case "buy panel shown again during its hide":
                StopAt(g, Hanger);
                ui.HideBuyMachineButton();
                g.host.RunFor(0.05);
                // Showing the panel 0.05 seconds into its hide must cancel that hide; if it ran to
                // its end, the panel would vanish afterwards.
                ui.ShowBuyMachineButton();
                panelShown = true;
                break;
            case "buy panel hidden twice":
                StopAt(g, Hanger);
                ui.HideBuyMachineButton();
                g.host.RunFor(0.05);
                // A second hide on top of the first must still end with the panel gone and the
                // fading flag cleared, which is checked below.
                ui.HideBuyMachineButton();
                break;
            case "rewarded unlock after a coin unlock":
                StopAt(g, Hanger);
                g.host.Click("BuyMachineButton/Unlock/UnlockFree");
                g.game.kit.Close();
                g.host.RunFor(0.3);
                // The first reward is delivered by hand and makes the count one of two. The second
                // advertisement is closed with its reward held back until the coins have bought
                // the machine.
                g.Flow.HandleMachineUnlockRewardedAdCompleted(true);
                g.host.Click("BuyMachineButton/Unlock/UnlockFree");
                g.game.kit.Close();
                g.host.RunFor(0.3);
                // Bought with coins while the second advertisement played; its reward comes after.
                g.host.Click("BuyMachineButton/Unlock/UnlockWithCoins");
                g.Flow.HandleMachineUnlockRewardedAdCompleted(true);
                // The late reward finds the machine already unlocked and must not count: it stays
                // at 1, and the unlock is neither repeated nor reported twice.
                Assert.Equal(1, g.Machine(Hanger).watchedAdToUnlock);
                hangerOpen = true;
                coins -= unlockPrice;
                break;
            case "rewarded level after the top was bought":
                // One level below the top, so the advertisement and the coins compete for the same
                // last step. The coins take it first, and the reward then finds nothing left to
                // raise.
                SetLevels(g.Machine(PaperClip), 17, 0);
                SetCoins(1000000);
                coins = 1000000 - Prices.GetSpeedPrice(ProductType.PaperClip, 18);
                OpenWindow(g);
                ui.OnUpgradeSpeedForFreeClicked(PaperClip);
                g.game.kit.Close();
                ui.OnUpgradeSpeedClicked(PaperClip);
                g.Flow.HandleSpeedUpgradeRewardedAdCompleted(true);
                windowOpen = true;
                popupScale = 1f;
                break;
            case "second click on the window's unlock during the flight":
                OpenWindow(g);
                g.host.Click(Row(Hanger) + "Locked/Unlock/UnlockWithCoins");
                // The handler is called directly, once at once and once during the flight, as the
                // row's button may no longer be there to click. The price must be taken a single
                // time.
                ui.OnBuyMachineOnUpgradeScreenClicked(Hanger);
                g.host.RunFor(0.2);
                ui.OnBuyMachineOnUpgradeScreenClicked(Hanger);
                hangerOpen = true;
                popupScale = 0f;
                coins -= unlockPrice;
                break;
            case "second click on the buy panel during its hide":
                StopAt(g, Hanger);
                g.host.Click("BuyMachineButton/Unlock/UnlockWithCoins");
                // Comes right after the click that bought the machine, while the panel is still on
                // its way out; a second charge would show in the coins below.
                ui.OnBuyMachineClicked();
                hangerOpen = true;
                coins -= unlockPrice;
                break;
        }
        // Lets animations and flights finish, so that the checks below see the state of rest and
        // not a moment in between.
        g.Settle();

        Assert.Equal(windowOpen, WindowOpen(g));
        if (popupScale is float scale) Assert.Equal(scale, ui.upgradePopup.localScale.X, 3);
        if (windowOpen) Assert.True(ui.upgradeGroup.interactable);
        // The cases that end in the workshop have no machine buttons to compare, so these checks
        // apply only to a close-up.
        bool inCloseUp = g.Cam.currentState == CameraState.Machine1;
        if (inCloseUp)
        {
            // The machine view's buttons are back exactly when the window is closed.
            Assert.Equal(!windowOpen, ui.upgradeButon.ActiveSelf);
            Assert.Equal(!windowOpen, ui.workshopButtonInMachine.ActiveSelf);
            Assert.Equal(windowOpen, g.Machine(PaperClip).transform.Find("ClickObstacle")!.GetComponent<Collider>()!.enabled);
        }
        Assert.Equal(panelShown, ui.buyMachineGroup.gameObject.ActiveSelf && ui.buyMachineGroup.alpha > 0f);
        // The scale matters only for a shown panel, which must be back at full size; for a hidden
        // one both sides are the same value.
        Assert.Equal(panelShown ? 1f : ui.buyMachineButton.localScale.X, ui.buyMachineButton.localScale.X, 3);
        Assert.False(ui.isBuyMachineButtonFadingOut);
        Assert.Equal(hangerOpen, g.Machine(Hanger).isUnlocked);
        Assert.Equal(coins, Coins);
        Assert.Equal(hangerOpen ? 1 : 0, g.Count("Hanger"));
        // The offer level, the event and the unlock sound each go with one real unlock, so a
        // purchase handled twice would show in at least one of them.
        Assert.Equal(offerLevel + (hangerOpen ? 1 : 0), g.game.store.GetInt(OfferManager.offerLevelPrefsKey, 0));
        Assert.Equal(hangerOpen ? 1 : 0, AudioManager.instance.calls.Calls.Count(c => c == "PlayClip(UnlockMachine)"));
        Assert.True(g.Machine(PaperClip).machineUpgradeData.speedLevel <= 18);
        // A level bought both by coins and by reward may be reported once at most.
        Assert.True(Upgrades(g).Count <= 1);
    }

    // ---- Saved --------------------------------------------------------------------------------

    [Fact]
    public void Unlocks_and_levels_are_there_on_the_next_run()
    {
        var store = new MemoryPreferenceStore();
        // The first game is disposed at the end of this block, before the second starts, since
        // both use the same static instances.
        using (var g = new NavigationGame(coins: 5000))
        {
            OpenWindow(g);
            g.host.Click(Row(PaperClip) + "Unlocked/SpeedUpgrade/UpgradeWithCoins");
            g.host.Click(Row(PaperClip) + "Unlocked/StorageUpgrade/UpgradeWithCoins");
            g.host.Click(Row(Hanger) + "Locked/Unlock/UnlockWithCoins");
            // Only these keys are carried into the new store, so the second game knows nothing
            // else of the first. Machine and coin keys are written out in full, so a renamed key
            // makes the test fail. The tutorial flags come along to keep the next run out of the
            // tutorials.
            foreach (var key in new[] { "MACHINE_SPEED_PaperClip", "MACHINE_STORAGE_PaperClip", "MACHINE_UNLOCKED_Hanger", "AMOUNT_OF_COIN",
                TutorialController.firstTutorialPassedPrefsKey, TutorialController.machineBuyTutorialPassedPrefsKey,
                TutorialController.upgradeTutorialPassedPrefsKey, TutorialController.workerTutorialPassedPrefsKey })
                store.SetInt(key, g.game.store.GetInt(key, 0));
        }
        using var again = new TestGame(store: store).StartToMain();
        var machines = GameController.instance.machines;
        Assert.True(machines[Hanger].isUnlocked);
        // Each track was raised once from 0, so both levels must be read back as 1.
        Assert.Equal((1, 1), (machines[PaperClip].machineUpgradeData.speedLevel, machines[PaperClip].machineUpgradeData.storageLevel));
        Assert.Equal(Prices.GetStorageValue(ProductType.PaperClip, 1), machines[PaperClip].currentStorage);
    }
}

/// <summary>
/// Measures the two purchase panels after their animations have ended: the corners must lie within
/// the canvas and the smallest visible text must keep a minimum height in real screen pixels.
/// </summary>
public class PurchaseLayoutTests
{
    /// <summary>The smallest text under <paramref name="root"/> that shows, in screen pixels.</summary>
    static float SmallestTextPixels(GameObject root, float canvasScale)
    {
        // Stays at this value when no text shows, so the result means something only for a panel
        // that is visible.
        float smallest = float.MaxValue;
        foreach (var text in root.GetComponentsInChildren<Text>())
        {
            // Hidden and empty texts are passed over, as the player cannot see them and their size
            // would distort the minimum.
            if (!text.gameObject.ActiveInHierarchy || text.text.Length == 0) continue;
            float scale = text.transform.lossyScale.Y;
            // Uses the size the layout settled on, then applies the object's scale and the canvas
            // scale. A font size of 30 at scale 1 on a canvas factor of 0.5 makes 15 pixels:
            // enough for the window's limit of 12, too small for the panel's 20.
            smallest = MathF.Min(smallest, text.Layout().fontSize * scale * canvasScale);
        }
        return smallest;
    }

    static void AssertInside(RectTransform rt, System.Numerics.Vector2 canvasSize)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rt.GetWorldCorners(corners);
        foreach (var c in corners)
        {
            // Corners are compared in canvas units, with half a unit of slack for rounding at the
            // edges.
            Assert.InRange(c.X, -0.5f, canvasSize.X + 0.5f);
            Assert.InRange(c.Y, -0.5f, canvasSize.Y + 0.5f);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void The_buy_panel_and_the_upgrade_window_fit_the_window_and_stay_readable(int width, int height)
    {
        using var g = new NavigationGame(unlocked: [0, 1], coins: 500);
        // The size changes after the game has started, so two frames pass for the canvas to adapt
        // before its scale factor is read.
        g.host.engine.input.screenSize = new System.Numerics.Vector2(width, height);
        g.host.RunFrames(2);
        var canvas = g.Ui.GetComponent<Canvas>()!;
        // Turns pixels into canvas units, the measure of the corners: with a factor of 0.5, 540 by
        // 960 pixels would be 1080 by 1920 units.
        var canvasSize = new System.Numerics.Vector2(width, height) / canvas.scaleFactor;

        // Station 2 is locked while its predecessor is open, so the panel appears in its buying
        // form, with prices and buttons to measure.
        g.Cam.SetWorkshopCameraByMachineIndex(2);
        g.Flow.GoToWorkshop(2);
        g.Flow.OnWorkshopViewLockedMachine(2);
        g.host.RunFor(0.5);
        AssertInside(g.Ui.buyMachineButton, canvasSize);
        Assert.True(SmallestTextPixels(g.Ui.buyMachineButton.gameObject, canvas.scaleFactor) >= 20f, $"panel {SmallestTextPixels(g.Ui.buyMachineButton.gameObject, canvas.scaleFactor)} scale {canvas.scaleFactor}");

        g.Flow.OnMachineClicked(g.Machine(0));
        g.host.RunFor(0.3);
        g.Ui.OnUpgradeClicked();
        // The popup grows from nothing, so measuring before it has reached full size would make it
        // seem to fit and its text seem too small.
        g.host.RunFor(0.5);
        AssertInside(g.Ui.upgradePopup, canvasSize);
        // Captions are the smallest words of the window; they stay at the size of small print.
        Assert.True(SmallestTextPixels(g.Ui.upgradePopup.gameObject, canvas.scaleFactor) >= 12f, $"window {SmallestTextPixels(g.Ui.upgradePopup.gameObject, canvas.scaleFactor)} scale {canvas.scaleFactor}");
        // The buttons of every row can be pressed where they show.
        g.host.Click("Machines/Machine1/Unlocked/SpeedUpgrade/UpgradeWithCoins");
        // Row 1 is pressed from the close-up of machine 0, so the level must go to the machine of
        // the row and not to the one in view.
        Assert.Equal(1, g.Machine(1).machineUpgradeData.speedLevel);
    }
}

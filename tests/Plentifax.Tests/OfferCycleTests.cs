/*
 * Starts the game in a test host and checks how a customer offer moves through it: shown,
 * rejected, accepted, sold, then replaced. A test seeds a preference store, builds a TestGame,
 * calls StartToMain, acts through the static managers and lets host time pass. It then reads the
 * managers, the store and the recorded calls. Where the moment of an event matters, a Timeline is
 * created just before the action and turns recorded calls and visible changes into timed events.
 */
using Plentifax.Engine;

namespace Plentifax.Tests;

public class OfferCycleTests
{
    /// <summary>
    /// These are properties, not fields, so the instance is looked up at each use. A stored
    /// reference would still point at the game of an earlier test.
    /// </summary>
    static GameController Game => GameController.instance;
    static OfferManager Offers => OfferManager.instance;
    static UIController Ui => UIController.instance;
    static InventoryData Stock => InventoryManager.instance.inventory;

    /// <summary>A player past the first two tutorials.</summary>
    static MemoryPreferenceStore Returning(bool machineBuyPassed = true)
    {
        // Tests that need coins, stock, settings or unlocked machines add those keys to this store
        // before they build the TestGame, so the values are present when the game starts.
        var store = new MemoryPreferenceStore();
        store.SetInt("FIRST_TUTORIAL_PASSED", 1);
        if (machineBuyPassed) store.SetInt("MACHINE_BUY_TUTORIAL_PASSED", 1);
        return store;
    }

    /// <summary>
    /// The line price is fixed at 1 and has no bearing on what the tests expect to be paid: selling
    /// Offer(15, PaperClip x3) must bring 15 coins, not 3.
    /// </summary>
    static OfferData Offer(int totalPrice, params (ProductType type, int amount)[] lines)
    {
        var offer = new OfferData { totalPrice = totalPrice, quality = OfferQuality.Normal };
        foreach (var (type, amount) in lines) offer.items.Add(new OfferItemData { type = type, amount = amount, price = 1f });
        return offer;
    }

    /// <summary>
    /// What the flow asked of the panels and the speakers (their call records, in order), and what
    /// the factory showed: customers turning to leave, the camera arriving at a workshop station,
    /// the workshop button ringed, a tutorial saved as passed; each with the seconds since the
    /// timeline began.
    /// </summary>
    sealed class Timeline
    {
        readonly TestGame game;
        readonly double start = Time.timeAsDouble;
        /// <summary>
        /// Holds customers already reported as leaving. They stay in the scene for a while after
        /// turning, so without this set they would be reported again on later frames.
        /// </summary>
        readonly HashSet<CustomerController> leaving = new();
        /// <summary>
        /// Taken before the constructor body runs, as the baseline for Collect. Something already
        /// true at this point, such as a tutorial saved earlier, is therefore not reported as an
        /// event.
        /// </summary>
        string camera = CameraAt(), ring = Ring(), saved = Saved();
        public readonly List<(double at, string what)> events = new();

        /// <summary>
        /// Throws away the calls recorded so far and marks customers already on their way out as
        /// known, so only what follows counts. Create it right before the action under test:
        /// anything done earlier is lost from the events, and the cleared records are lost to the
        /// test as well.
        /// </summary>
        public Timeline(TestGame game)
        {
            this.game = game;
            Ui.calls.Clear();
            AudioManager.instance.calls.Clear();
            foreach (var c in GameObject.FindObjectsOfType<CustomerController>())
                if (Screen.Leaving(c) != null) leaving.Add(c);
        }

        /// <summary>
        /// An empty string means there is nothing to report, which is the case in any state other
        /// than Workshop. Ring and Saved follow the same convention, and Watch relies on it.
        /// </summary>
        static string CameraAt() => CameraController.instance.currentState == CameraState.Workshop
            ? Screen.CameraStation(CameraController.instance).ToString() : "";

        static string Ring() => Ui.workshopButtonHighlight.gameObject.ActiveSelf ? "workshop button ringed" : "";

        static string Saved() => Prefs.GetInt(TutorialController.firstTutorialPassedPrefsKey, 0) == 1
            ? "first tutorial saved as passed" : "";

        /// <summary>
        /// Moves the new calls into events and empties the records, so a call is reported once. The
        /// time is that of the collection, not of the call, so it is only as fine as one frame.
        /// Calls from one source keep their order, but interface calls come before sounds and
        /// sounds before customers, whatever the real order was.
        /// </summary>
        public void Collect()
        {
            double at = Time.timeAsDouble - start;
            foreach (var call in Ui.calls.Calls) events.Add((at, "ui:" + call));
            Ui.calls.Clear();
            foreach (var call in AudioManager.instance.calls.Calls)
                if (call.StartsWith("PlayClip(")) events.Add((at, "audio:" + call));
            AudioManager.instance.calls.Clear();
            // Add is reached only for a customer who is leaving, so one who is still waiting stays
            // out of the set and can be reported later. It returns false for a known customer,
            // which stops a second event.
            foreach (var c in GameObject.FindObjectsOfType<CustomerController>())
                if (Screen.Leaving(c) is { } how && leaving.Add(c)) events.Add((at, "customers:" + how));
            // Reports a change to a new non-empty value. The last value is updated even when it
            // becomes empty, so a ring that goes away and comes back is reported twice.
            void Watch(ref string last, string now, string source)
            {
                if (now != last && now != "") events.Add((at, source + now));
                last = now;
            }
            Watch(ref camera, CameraAt(), "camera:");
            Watch(ref ring, Ring(), "tutorial:");
            Watch(ref saved, Saved(), "tutorial:");
        }

        /// <summary>
        /// Collects once before the first frame, so that calls the test has just made are stamped
        /// at the time of the action and not one frame late. The frame count is rounded up: with a
        /// step of 0.02, 1.25 seconds gives 62.5 and runs 63 frames.
        /// </summary>
        public void Run(double seconds)
        {
            Collect();
            for (int i = 0; i < Math.Ceiling(seconds / game.host.step); i++)
            {
                game.host.Frame();
                Collect();
            }
        }

        /// <summary>What happened at that moment, sorted: calls to different listeners in one frame have no order here.</summary>
        public IEnumerable<string> At(double seconds) =>
            events.Where(e => e.at >= seconds - 1e-6 && e.at < seconds + game.host.step * 1.5).Select(e => e.what).Order(StringComparer.Ordinal);

        /// <summary>
        /// Single throws when the event is missing or occurs twice, so asking for the time also
        /// checks that it happened exactly once.
        /// </summary>
        public double When(string what) => events.Single(e => e.what == what).at;

        public bool Has(string what) => events.Any(e => e.what == what);
    }

    /// <summary>
    /// An event can be seen only at a frame, so it may come up to one and a half steps late, but
    /// not early beyond rounding. With a step of 0.02, an event expected at 1.25 passes from 1.25
    /// to 1.28.
    /// </summary>
    static void AssertAt(double expected, double actual, TestGame game) =>
        Assert.InRange(actual, expected - 1e-6, expected + game.host.step * 1.5);

    [Fact]
    public void A_new_player_starts_at_the_first_machine_with_the_first_tutorial_offer()
    {
        using var game = new TestGame().StartToMain();

        Assert.Same(Offers.tutorialOffers[0], Offers.currentOffer);
        Assert.Same(Offers.currentOffer, Ui.filledOffer);
        // The generated offer was made and thrown away.
        Assert.Equal(1, Offers.offerCountThisSession);
        Assert.Contains("HideNavigationArrows()", Ui.calls.Calls);
        // The card text reads product, amount and total price, so the first tutorial offer asks
        // for three paper clips and pays 18.
        Assert.Equal("PaperClip x3 = 18", Screen.OfferCard(Ui));
        Assert.All(new[] { Ui.workshopButton, Ui.workshopButtonInMachine, Ui.upgradeButon, Ui.workersBtn }, b => Assert.False(b.ActiveSelf));
        Assert.True(TutorialController.instance.isFirstTutorialStarted);
        Assert.False(TutorialController.instance.isMachineBuyTutorialStarted);
        Assert.Equal(3, CustomerManager.instance.customers.Count);

        // Three seconds is well past the one second after which a returning player's offer slides
        // in, so a card still at its initial place means that no show was scheduled for a new
        // player.
        game.host.RunFor(3);
        Assert.False(Ui.navigationArrows!.gameObject.ActiveSelf);
        Assert.True(Screen.CardAt(Ui, Ui.offerPopupInitLocation));
        Assert.DoesNotContain("ShowOffer()", Ui.calls.Calls);
    }

    [Fact]
    public void A_returning_player_gets_a_fresh_offer_shown_one_second_after_the_start()
    {
        using var game = new TestGame(store: Returning()).StartToMain();

        Assert.DoesNotContain(Offers.currentOffer, Offers.tutorialOffers);
        Assert.Same(Offers.currentOffer, Ui.filledOffer);
        Assert.False(TutorialController.instance.isFirstTutorialStarted);
        Assert.Equal(Screen.OfferCard(Ui), Screen.Describe(Offers.currentOffer));
        Assert.DoesNotContain("HideNavigationArrows()", Ui.calls.Calls);
        Assert.True(Ui.workshopButton.ActiveSelf);

        // The two runs straddle the one second mark: at 0.95 the card has not moved, at 1.05 it is
        // on its way, and at 2.05 it has arrived.
        game.host.RunFor(0.95);
        Assert.True(Screen.CardAt(Ui, Ui.offerPopupInitLocation));
        game.host.RunFor(0.1);
        Assert.False(Screen.CardAt(Ui, Ui.offerPopupInitLocation));
        game.host.RunFor(1);
        Assert.True(Screen.CardAt(Ui, Ui.offerPopupShowLocation));
        // This form of Single counts only entries equal to the given text, so other interface
        // calls may be present.
        Assert.Single(Ui.calls.Calls, "ShowOffer()");
    }

    /// <summary>
    /// The last row mixes the two settings, sound off with vibration on, to show that neither
    /// follows the other.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1f, "SoundOn", true)]
    [InlineData(0, 0, 0f, "SoundOff", false)]
    [InlineData(0, 1, 0f, "SoundOff", true)]
    public void The_saved_sound_and_vibration_apply_from_the_start(int sound, int vibration, float volume, string reported, bool vibrates)
    {
        var store = Returning();
        store.SetInt("soundEnabled", sound);
        store.SetInt("vibrationEnabled", vibration);
        using var game = new TestGame(store: store).StartToMain();

        Assert.Equal(volume, GlobalAudio.volume);
        Assert.Equal(vibrates, VibrationController.instance.vibrationEnabled);
        // The whole list of click reports is compared, so the start must report the sound setting
        // once and the vibration setting not at all.
        var clicks = game.analytics.Of(AnalyticsServiceNames.ProductAnalytics).Where(r => r.name.StartsWith("button_click_")).Select(r => r.name);
        Assert.Equal(new[] { "button_click_" + reported }, clicks);
    }

    [Fact]
    public void Rejecting_sends_the_customer_off_at_once_and_shows_the_next_offer_at_1_25_seconds()
    {
        using var game = new TestGame(store: Returning()).StartToMain();
        // Lets the show that the start schedules at one second pass first. Otherwise it would land
        // in the timeline as an extra ShowOffer.
        game.host.RunFor(1.5);
        var rejected = Offers.currentOffer;
        var t = new Timeline(game);

        Game.RejectCurrentOffer();
        t.Run(2);

        Assert.Equal(new[] { "customers:leaves angry", "ui:HideOffer()" }, t.At(0));
        var fill = t.events.Single(e => e.what.StartsWith("ui:FillOffer"));
        AssertAt(1.0, fill.at, game);
        AssertAt(1.25, t.When("ui:ShowOffer()"), game);
        // The four are the customer leaving, the hide, the fill and the show. An extra sound,
        // camera move or interface call would fail here.
        Assert.Equal(4, t.events.Count);
        Assert.NotSame(rejected, Offers.currentOffer);
        Assert.Equal(2, Offers.offerCountThisSession);
        Assert.Contains(game.analytics.Of(AnalyticsServiceNames.ProductAnalytics), r => r.name == "OfferDeclined");
    }

    [Fact]
    public void Rejecting_during_the_first_tutorial_counts_a_new_offer_but_serves_the_tutorial_offer_again()
    {
        using var game = new TestGame().StartToMain();

        Game.RejectCurrentOffer();
        // Long enough for the replacement, which is filled one second after a rejection. The
        // counter reaches 2 because an offer is generated even though the tutorial offer takes its
        // place.
        game.host.RunFor(1.3);

        Assert.Equal(2, Offers.offerCountThisSession);
        Assert.Same(Offers.tutorialOffers[0], Offers.currentOffer);
        Assert.Equal("PaperClip x3 = 18", Screen.OfferCard(Ui));
    }

    [Fact]
    public void The_offer_is_not_shown_away_from_the_desk()
    {
        using var game = new TestGame(store: Returning()).StartToMain();
        // Set before the first second is over, so both shows fall due away from the desk: the one
        // from the start and the one 1.25 seconds after the rejection. Neither may be recorded,
        // which is why the single ShowOffer at the end must come from the explicit call.
        CameraController.instance.currentState = CameraState.Workshop;
        game.host.RunFor(1.5);
        Game.RejectCurrentOffer();
        game.host.RunFor(2);
        Assert.True(Screen.CardAt(Ui, Ui.offerPopupHideLocation));

        CameraController.instance.currentState = CameraState.Desk;
        Game.ShowOffer();
        game.host.RunFor(1);
        Assert.True(Screen.CardAt(Ui, Ui.offerPopupShowLocation));
        Assert.Single(Ui.calls.Calls, "ShowOffer()");
    }

    [Theory]
    [InlineData(3, 5, 0)]  // nothing short: the first machine
    [InlineData(0, 0, 1)]  // both short: the last short line decides (Hanger)
    [InlineData(2, 5, 2)]  // only HairPin short
    [InlineData(3, 4, 1)]  // only Hanger short
    public void Accepting_sends_the_camera_to_the_machine_of_the_last_short_line(int hairPins, int hangers, int index)
    {
        using var game = new TestGame(store: Returning()).StartToMain();
        var offer = Offer(100, (ProductType.HairPin, 3), (ProductType.Hanger, 5));
        Offers.currentOffer = offer;
        // The offer wants 3 hair pins and 5 hangers, and a stock equal to the wanted amount is not
        // short. With 2 and 5 only the hair pins are short, so the camera goes to index 2; with 3
        // and 5 nothing is short and it goes to index 0.
        Stock.SetProductAmount(ProductType.HairPin, hairPins);
        Stock.SetProductAmount(ProductType.Hanger, hangers);
        var t = new Timeline(game);

        Game.AcceptCurrentOffer();
        Assert.True(offer.isAccepted);
        t.Run(1.5);

        // The camera goes to the machine at once, as the workshop takes over the screen.
        Assert.Contains("camera:" + index, t.At(0));
        Assert.Equal(CameraState.Workshop, CameraController.instance.currentState);
        Assert.Contains("ui:HideOffer()", t.At(0));
        AssertAt(1.0, t.When("ui:FillOffer(HairPin x3 + Hanger x5 = 100 accepted)"), game);
        // Accepting keeps the offer. The fill at one second draws the same object again, now
        // marked as accepted, and no new offer replaces it.
        Assert.Same(offer, Offers.currentOffer);
        Assert.Contains(game.analytics.Of(AnalyticsServiceNames.ProductAnalytics), r => r.name == "OfferAccepted");
    }

    [Fact]
    public void Selling_pays_at_once_reports_after_the_payment_and_shows_the_next_offer_at_2_25_seconds()
    {
        var store = Returning();
        // Starting values for the sums checked below: 6 sold offers become 7, 40 coins plus 15
        // become 55, and 5 paper clips less 3 leave 2.
        store.SetInt("soldOfferCount", 6);
        store.SetInt("AMOUNT_OF_COIN", 40);
        store.SetInt("AMOUNT_OF_PaperClip", 5);
        using var game = new TestGame(store: store).StartToMain();
        game.host.RunFor(1.5);
        var offer = Offer(15, (ProductType.PaperClip, 3));
        Offers.currentOffer = offer;
        var t = new Timeline(game);

        Game.SellProductsToCurrentOffer();
        // No frame has run since the sale, so what is collected here happened inside the call
        // itself. The store checks below likewise prove that the new counts are saved before the
        // first frame.
        t.Collect();

        Assert.Equal(new[]
        {
            "audio:PlayClip(CashRegister)", "customers:cheers and leaves",
            "ui:MarkOfferApproved()", "ui:OnCoinIncrement(15, 55)", "ui:OnProductIncrement(PaperClip, -3)", "ui:UpdateProductAmount(PaperClip, 2)",
        }, t.At(0));
        // The screen hears of the products before the coins and stamps the offer last.
        Assert.Equal(new[] { "ui:UpdateProductAmount(PaperClip, 2)", "ui:OnProductIncrement(PaperClip, -3)", "ui:OnCoinIncrement(15, 55)", "ui:MarkOfferApproved()" },
            t.events.Select(e => e.what).Where(w => w.StartsWith("ui:")));
        Assert.Equal(7, store.GetInt("soldOfferCount"));
        Assert.Equal(2, store.GetInt("AMOUNT_OF_PaperClip"));
        var level = Assert.Single(game.analytics.Of(AnalyticsServiceNames.PublisherKit), r => r.name == LocalPublisherAnalytics.LevelCompleteEvent);
        Assert.Equal("7", level.parameters["level"]);
        Assert.Equal("55", level.parameters["score"]);
        Assert.Contains(game.analytics.Of(AnalyticsServiceNames.ProductAnalytics), r => r.kind == "progression" && r.name == "7");

        t.Run(3);
        AssertAt(1.0, t.When("ui:HideOffer()"), game);
        var fill = t.events.Single(e => e.what.StartsWith("ui:FillOffer"));
        AssertAt(2.0, fill.at, game);
        AssertAt(2.25, t.When("ui:ShowOffer()"), game);
        Assert.NotSame(offer, Offers.currentOffer);
        // Both tutorials are already passed in this store, so an ordinary sale must neither block
        // clicks nor start a tutorial step.
        Assert.DoesNotContain(t.events, e => e.what.StartsWith("ui:ToggleClickObstacle") || e.what.StartsWith("tutorial:"));
    }

    [Fact]
    public void The_first_sale_blocks_clicks_until_the_machine_buy_tutorial_starts_and_does_not_show_the_next_offer()
    {
        using var game = new TestGame().StartToMain();
        // Exactly the three paper clips that the first tutorial offer asks for.
        Stock.SetProductAmount(ProductType.PaperClip, 3);
        var t = new Timeline(game);

        Game.SellProductsToCurrentOffer();
        t.Collect();
        Assert.Contains("tutorial:first tutorial saved as passed", t.At(0));
        // The obstacle is up before anything of the sale reaches the screen.
        Assert.Equal("ui:ToggleClickObstacle(True)", t.events.First(e => e.what.StartsWith("ui:")).what);
        Assert.Equal(1, game.store.GetInt("FIRST_TUTORIAL_PASSED"));
        Assert.True(Ui.clickObstacle.ActiveSelf);

        t.Run(3);
        // The click block ends in the same step that rings the workshop button, at 2.25 seconds.
        // That is the moment at which an ordinary sale shows the next offer, so the tutorial takes
        // the place of that show.
        AssertAt(2.25, t.When("ui:ToggleClickObstacle(False)"), game);
        AssertAt(2.25, t.When("tutorial:workshop button ringed"), game);
        Assert.False(Ui.clickObstacle.ActiveSelf);
        Assert.False(t.Has("ui:ShowOffer()"));
        Assert.True(Screen.CardAt(Ui, Ui.offerPopupHideLocation));
        // The next offer is a generated one: the first tutorial is over.
        Assert.DoesNotContain(Offers.currentOffer, Offers.tutorialOffers);
    }

    [Fact]
    public void A_second_sale_of_an_offer_whose_sale_is_running_is_ignored()
    {
        var store = Returning();
        // Nine paper clips would cover all three attempts, so a refused sale cannot be put down to
        // missing stock.
        store.SetInt("AMOUNT_OF_PaperClip", 9);
        using var game = new TestGame(store: store).StartToMain();
        game.host.RunFor(1.5);
        Offers.currentOffer = Offer(15, (ProductType.PaperClip, 3));

        Game.SellProductsToCurrentOffer();
        Game.SellProductsToCurrentOffer();
        // Back from the workshop while the sale runs: the card is shown again and pressed again.
        game.host.RunFor(1.5);
        // At 1.5 seconds the card is already hidden but the replacement comes only at 2.0, so the
        // current offer is still the sold one. The remaining second takes the sale to 2.5, past
        // the show at 2.25.
        Game.SellProductsToCurrentOffer();
        game.host.RunFor(1);

        // One sale's worth: 15 coins from none, and 9 paper clips less 3.
        Assert.Equal(1, store.GetInt("soldOfferCount"));
        Assert.Equal(15, store.GetInt("AMOUNT_OF_COIN"));
        Assert.Equal(6, store.GetInt("AMOUNT_OF_PaperClip"));
        Assert.Equal(new[] { "PlayClip(CashRegister)" }, AudioManager.instance.calls.Calls.Where(c => c.StartsWith("PlayClip(")));
        // One customer cheered and left, and a newcomer took the place.
        Assert.Single(GameObject.FindObjectsOfType<CustomerController>(), c => Screen.Leaving(c) != null);
        Assert.Equal(3, CustomerManager.instance.customers.Count);
        // The start's show and the one sale's show.
        Assert.Equal(2, Ui.calls.Calls.Count(c => c == "ShowOffer()"));

        // The offer that replaced it sells as usual.
        Offers.currentOffer = Offer(20, (ProductType.PaperClip, 3));
        Game.SellProductsToCurrentOffer();
        Assert.Equal(2, store.GetInt("soldOfferCount"));
        // 15 coins from the first sale plus 20 from this one. The guard must not outlast the offer
        // it was set for.
        Assert.Equal(35, store.GetInt("AMOUNT_OF_COIN"));
    }

    /// <summary>
    /// The coins are compared after the sale has paid: 785 plus 15 just covers the 800 for HairPin,
    /// while 784 plus 15 is one coin short and shows nothing. In the second row Hanger is locked
    /// too, yet index 1 is passed over and index 2 is shown.
    /// </summary>
    [Theory]
    // Order 0: PaperClip, Hanger, HairPin (800 coins), Nail (6000), Star, Product6.
    [InlineData(new[] { "Hanger" }, 800, 2)]
    [InlineData(new string[0], 800, 2)]           // the tutorial's machine at index 1 is never the one shown
    [InlineData(new[] { "Hanger" }, 799, -1)]
    [InlineData(new[] { "Hanger", "HairPin" }, 6000, 3)]
    [InlineData(new[] { "Hanger", "HairPin", "Nail", "Star" }, 1000000, -1)] // the last machine is never for sale
    public void After_a_sale_the_camera_flies_once_to_the_first_locked_machine_the_coins_cover(string[] unlocked, int coinsAfterSale, int shown)
    {
        var store = Returning();
        foreach (var p in unlocked) store.SetInt("MACHINE_UNLOCKED_" + p, 1);
        // The sale below pays 15, so the player starts with that much less and ends on the row's
        // amount.
        store.SetInt("AMOUNT_OF_COIN", coinsAfterSale - 15);
        store.SetInt("AMOUNT_OF_PaperClip", 10);
        using var game = new TestGame(store: store).StartToMain();
        game.host.RunFor(1.5);
        var camera = CameraController.instance;

        Offers.currentOffer = Offer(15, (ProductType.PaperClip, 3));
        Game.SellProductsToCurrentOffer();
        // The camera must still be at the desk at 2.2 seconds and may have left at 2.3, which
        // places the flight between the two, around the usual 2.25.
        game.host.RunFor(2.2);
        Assert.Equal(CameraState.Desk, camera.currentState);
        game.host.RunFor(0.1);

        var highlighted = Game.machines.Where(m => m.isHighlighted).Select(m => Game.machines.IndexOf(m)).ToArray();
        if (shown < 0)
        {
            Assert.Equal(CameraState.Desk, camera.currentState);
            Assert.Empty(highlighted);
            // Rows that expect no machine end here; the rest checks that a shown machine is not
            // shown a second time.
            return;
        }
        Assert.Equal(CameraState.Workshop, camera.currentState);
        Assert.Equal(shown, Screen.CameraStation(camera));
        Assert.Equal(new[] { shown }, highlighted);
        Assert.Equal(1, store.GetInt("IS_BUY_HIGHLIGHTED_" + Game.machines[shown].product));

        // Not bought: the next sale leaves the camera where the player put it.
        Game.GoToDesk();
        // The player can still afford the machine, for example 800 plus 15 coins for HairPin, and
        // has 7 paper clips left. A camera that stays at the desk is therefore due to the earlier
        // showing, not to a lack of coins or stock.
        Offers.currentOffer = Offer(15, (ProductType.PaperClip, 3));
        Game.SellProductsToCurrentOffer();
        game.host.RunFor(2.5);
        Assert.Equal(CameraState.Desk, camera.currentState);
    }

    [Theory]
    [InlineData(AdReadiness.Always, true, true)]
    [InlineData(AdReadiness.Always, false, false)]  // closed before the end: no reward
    [InlineData(AdReadiness.Never, true, false)]
    public void A_premium_offer_is_accepted_only_when_its_advertisement_is_watched(AdReadiness readiness, bool watchToEnd, bool accepted)
    {
        using var game = new TestGame(store: Returning(), readiness: readiness).StartToMain();
        var offer = Offer(30, (ProductType.PaperClip, 3));
        offer.isPremium = true;
        offer.quality = OfferQuality.Premium;
        Offers.currentOffer = offer;
        // Puts the replaced offer on the card, so that the change of its text after the
        // advertisement can be checked.
        Ui.FillOffer(offer);
        Assert.Equal("PaperClip x3 = 30 premium", Screen.OfferCard(Ui));

        Game.AcceptPremiumOffer();
        Assert.Contains(game.analytics.Of(AnalyticsServiceNames.ProductAnalytics), r => r.name == "PremiumOfferAccepted");
        if (readiness == AdReadiness.Always) Assert.Equal((AdKind.Rewarded, "AcceptPremiumOffer"), (game.kit.showing!.kind, game.kit.showing.placement));
        else
        {
            // With no advertisement ready, a notice fades in instead; after 0.3 seconds it must be
            // more than half visible.
            game.host.RunFor(0.3);
            Assert.True(Ui.adNotReadyGroup.alpha > 0.5f);
        }
        if (!watchToEnd)
        {
            // One second in, the advertisement is still running, so closing it now counts as
            // leaving before the end.
            game.host.RunFor(1);
            game.kit.Close();
        }
        game.host.RunUntil(() => game.kit.showing == null, 600);
        // The reward is delivered by a task outside the frame loop, so the test waits for it and
        // then runs two frames to let the game act on it. The task is null if no reward was sent.
        // If the wait runs out, the check of isAccepted fails.
        game.kit.lastRewardDelivery?.Wait(TimeSpan.FromSeconds(5), TestContext.Current.CancellationToken);
        game.host.RunFrames(2);

        Assert.Equal(accepted, offer.isAccepted);
        // Once accepted, the offer loses its premium mark on the card while amount and price stay
        // the same.
        Assert.Equal(accepted ? "PaperClip x3 = 30" : "PaperClip x3 = 30 premium", Screen.OfferCard(Ui));
    }

    [Fact]
    public void A_finished_product_is_counted_up_to_the_storage_and_refreshes_the_offer()
    {
        var store = Returning();
        store.SetInt("AMOUNT_OF_PaperClip", 9);
        using var game = new TestGame(store: store).StartToMain();
        Assert.Equal(10, Game.machinesByProduct[ProductType.PaperClip].currentStorage);
        Offers.currentOffer = Offer(30, (ProductType.PaperClip, 12));
        Ui.FillOffer(Offers.currentOffer);
        // The side card shows stock against the wanted amount, here 9 of 12, whereas the amount
        // text checked below shows stock against storage.
        Assert.Equal(new[] { "9/12" }, Screen.SideCard(Ui));

        Game.OnProductFinished(ProductType.PaperClip);
        Assert.Equal(new[] { "10/12" }, Screen.SideCard(Ui));
        Assert.Equal("10/10", Ui.paperClipAmountTxts[0].text);
        // The storage of 10 is full by now, so this product is not counted. The offer wants 12,
        // more than the storage holds, so the card must stop at 10/12.
        Game.OnProductFinished(ProductType.PaperClip);

        Assert.Equal(10, InventoryManager.instance.GetProductAmount(ProductType.PaperClip));
        Assert.Equal(new[] { "10/12" }, Screen.SideCard(Ui));
        Assert.Same(Offers.currentOffer, Ui.filledOffer);
    }

    [Theory]
    [InlineData("Hanger", 0)]
    [InlineData("HairPin", 1)]
    [InlineData("Nail", 0)]
    public void Unlocking_a_machine_serves_its_tutorial_offer_marks_it_and_asks_for_a_review_after_the_hair_pins(string product, int reviews)
    {
        var store = Returning();
        store.SetInt("OFFER_LEVEL", 1);
        using var game = new TestGame(store: store).StartToMain();
        var type = Enum.Parse<ProductType>(product);
        var machine = Game.machinesByProduct[type];
        var first = Game.machines[0];
        // Switched on by hand, so that finding it off later proves that the unlocking cleared the
        // marker of a machine the new offer does not need.
        first.zoneParticle!.SetActive(true);

        UpgradeManager.instance.UnlockMachine(type);

        Assert.True(machine.isUnlocked);
        Assert.Equal(2, store.GetInt("OFFER_LEVEL"));
        Assert.Equal(2, Offers.offerLevel);
        Assert.Same(Offers.GetTutorialOfferForProduct(type), Offers.currentOffer);
        // The order matters: the amount text of the new machine is updated first, and the offer is
        // filled after it.
        Assert.Equal(new[] { $"UpdateProductAmount({type}, 0)", $"FillOffer({type} x3 = {Offers.currentOffer.totalPrice})" },
            Ui.calls.Calls.TakeLast(2));
        Assert.Equal($"{type} x3 = {Offers.currentOffer.totalPrice}", Screen.OfferCard(Ui));
        Assert.Equal("0/" + machine.currentStorage, Ui.amountTextsByProduct[type][0].text);
        Assert.True(machine.zoneParticle!.ActiveSelf);
        Assert.False(first.zoneParticle.ActiveSelf);
        Assert.Equal(reviews, game.kit.reviewRequests);
        Assert.Equal(new[] { "PlayClip(UnlockMachine)" }, AudioManager.instance.calls.Calls.Where(c => c.StartsWith("PlayClip(")));
    }

    [Fact]
    public void Markers_follow_the_offer_on_open_machines_and_stay_as_they_are_on_locked_ones()
    {
        var store = Returning();
        store.SetInt("MACHINE_UNLOCKED_Hanger", 1);
        using var game = new TestGame(store: store).StartToMain();
        GameObject Marker(ProductType p) => Game.machinesByProduct[p].zoneParticle!;
        // One marker is lit on an open machine and one on a locked machine, neither of them in the
        // offer. The update must switch off the first and leave the second lit, while the unlit
        // marker of the locked HairPin stays off.
        Marker(ProductType.PaperClip).SetActive(true);
        Marker(ProductType.Nail).SetActive(true);

        Offers.currentOffer = Offer(10, (ProductType.Hanger, 3));
        Game.UpdateMachineZones();

        Assert.False(Marker(ProductType.PaperClip).ActiveSelf);
        Assert.True(Marker(ProductType.Hanger).ActiveSelf);
        Assert.True(Marker(ProductType.Nail).ActiveSelf);
        Assert.False(Marker(ProductType.HairPin).ActiveSelf);
    }

    [Fact]
    public void A_break_point_tries_an_interstitial_and_reports_the_attempt()
    {
        using var game = new TestGame(store: Returning()).StartToMain();

        Game.OnInterstitialBreakPoint();
        Assert.Empty(game.kit.showRequests); // the ad placements hold interstitials back at first
        KavroAdManager.instance.canShowInterstitial = true;
        Game.OnInterstitialBreakPoint();

        Assert.Equal(new[] { AdKind.Interstitial }, game.kit.showRequests.Select(r => r.kind));
        // Both calls are reported although only the second reached the advertising kit, so the
        // event counts attempts and not advertisements shown.
        Assert.Equal(2, game.analytics.Of(AnalyticsServiceNames.ProductAnalytics).Count(r => r.name == "interstitial_show_attempt"));
    }
}

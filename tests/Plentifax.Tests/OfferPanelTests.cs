/*
 * Checks the offer card and the side card on a running game: what they show for an offer, how they
 * move, and what their buttons ask for. Desk starts the game with a given stock and puts a
 * RecordingFlow in place of the scene's own flow, so a press is written down and not carried out.
 * A test usually fills the cards with a handmade offer, shows them, lets the animation time pass,
 * and then presses or reads objects found by their path. The waiting matters, because positions
 * and fades settle over several frames.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Tests;

public class OfferPanelTests
{
    /// <summary>Stands in for the game flow and writes down what the panels ask of it.</summary>
    sealed class RecordingFlow : IOfferFlow
    {
        /// <summary>
        /// Holds the calls in the order they came, so a test can check the sequence as well as the
        /// content. Since nothing is carried out, stock and offer stay as the test set them.
        /// </summary>
        public readonly List<string> calls = new();
        public void AcceptCurrentOffer() => calls.Add(nameof(AcceptCurrentOffer));
        public void RejectCurrentOffer() => calls.Add(nameof(RejectCurrentOffer));
        public void SellProductsToCurrentOffer() => calls.Add(nameof(SellProductsToCurrentOffer));
        public void AcceptPremiumOffer() => calls.Add(nameof(AcceptPremiumOffer));
        public void GoToDesk() => calls.Add(nameof(GoToDesk));
        public void OnInterstitialBreakPoint() => calls.Add(nameof(OnInterstitialBreakPoint));
        public void ShowWorkerTutorialIfPossible() => calls.Add(nameof(ShowWorkerTutorialIfPossible));
    }

    /// <summary>The factory with the given stock, its screen pressable, and the panels' clicks recorded.</summary>
    sealed class Desk : IDisposable
    {
        public readonly TestGame game;
        public readonly RecordingFlow flow = new();
        /// <summary>
        /// The flow the scene was built with, kept before it is replaced so that a test can still
        /// check its type.
        /// </summary>
        public readonly IOfferFlow sceneFlow;
        public UIController ui => UIController.instance;

        public Desk(int paperClips = 0, int hangers = 0)
        {
            // The stock goes in through the saved values, so it has to be written before the game
            // starts and reads them.
            var store = new MemoryPreferenceStore();
            store.SetInt("AMOUNT_OF_PaperClip", paperClips);
            store.SetInt("AMOUNT_OF_Hanger", hangers);
            game = new TestGame(store: store).StartToMain();
            game.host.UseUi();
            sceneFlow = ui.offerFlow;
            ui.offerFlow = flow;
        }

        /// <summary>
        /// Paths are relative to the card. A wrong path ends in an exception, so a renamed object
        /// cannot pass for a hidden one.
        /// </summary>
        public GameObject Card(string path) => ui.offerGroup.transform.Find(path)!.gameObject;
        public GameObject Side(string path) => ui.sideOfferGroup.transform.Find(path)!.gameObject;
        /// <summary>
        /// Looks at the object's own switch; an inactive parent does not change the answer.
        /// </summary>
        public bool Shown(string path) => Card(path).ActiveSelf;
        public Text Txt(GameObject row, string child) => row.transform.Find(child)!.GetComponent<Text>()!;

        public void Dispose() => game.Dispose();
    }

    /// <summary>
    /// Price and quality are fixed because the panels just display them. The order of the arguments
    /// is the order of the rows.
    /// </summary>
    static OfferData Offer(params (ProductType type, int amount)[] lines)
    {
        var offer = new OfferData { totalPrice = 1234, quality = OfferQuality.Normal };
        foreach (var (type, amount) in lines) offer.items.Add(new OfferItemData { type = type, amount = amount });
        return offer;
    }

    [Theory]
    // stock of paper clips against 3 asked; premium; accepted; then what the card offers
    [InlineData(3, false, false, "sell")]
    [InlineData(2, false, false, "accept")]
    [InlineData(5, true, false, "premium")]
    [InlineData(2, true, false, "premium")]
    [InlineData(3, true, true, "sell")]
    [InlineData(2, true, true, "accept")]
    public void The_card_offers_one_action_that_fits_the_stock_and_the_premium_state(int owned, bool premium, bool accepted, string action)
    {
        // The rule behind the cases: a premium offer not yet accepted shows the premium button
        // whatever the stock. Otherwise 3 or more clips against 3 asked give sell, and fewer give
        // accept.
        using var d = new Desk(paperClips: owned);
        var offer = Offer((ProductType.PaperClip, 3));
        offer.isPremium = premium;
        offer.isAccepted = accepted;
        d.ui.FillOffer(offer);
        // Gives the completed mark on the side card time to reach its final alpha, which is
        // checked below.
        d.game.host.RunFor(0.3);

        Assert.Equal(action == "sell", d.Shown("StandartOffer/SellButton"));
        Assert.Equal(action == "accept", d.Shown("StandartOffer/AcceptButton"));
        Assert.Equal(action == "premium", d.Shown("PremiumOffer"));
        // A premium offer keeps its own background after it was accepted.
        Assert.Equal(premium, d.Shown("PremiumBg"));
        // The card's own image and the premium background exclude each other, or both would be
        // drawn at once.
        Assert.Equal(!premium, d.ui.offerGroup.GetComponent<Image>()!.enabled);

        bool covered = owned >= 3;
        // The glint follows the stock, even while the premium button hides the sell button.
        Assert.Equal(covered, d.ui.sellButtonShine.gameObject.ActiveSelf);
        if (action == "sell") Assert.True(d.Card("StandartOffer/SellButton").GetComponent<Button>()!.IsInteractable());
        var done = d.ui.sideOfferCompletedGroup;
        // The mark must have settled completely: switched on at full alpha when the stock covers
        // the offer, switched off at 0 when it does not.
        Assert.Equal(covered, done.gameObject.ActiveSelf);
        Assert.Equal(covered ? 1f : 0f, done.alpha);
    }

    [Fact]
    public void One_and_two_line_offers_fill_the_rows_and_size_the_side_card()
    {
        using var d = new Desk(paperClips: 2, hangers: 9);
        // Rows are addressed by position: child 0 shows the first item of the offer, child 1 the
        // second.
        var items = d.Card("StandartOffer/OfferItems").transform;
        var sideItems = (RectTransform)d.Side("OfferItems").transform;

        d.ui.FillOffer(Offer((ProductType.PaperClip, 3), (ProductType.Hanger, 4)));
        Assert.Equal(new[] { true, true }, Enumerable.Range(0, 2).Select(i => items.GetChild(i).gameObject.ActiveSelf));
        Assert.Equal(UIController.SideOfferTwoLineHeight, sideItems.rect.height, 3);
        var first = items.GetChild(0).gameObject;
        Assert.Equal("3", d.Txt(first, "ItemAmountTxt").text);
        Assert.Equal(Palette.TextOf(ProductType.PaperClip), d.Txt(first, "ItemAmountTxt").color);
        Assert.Same(Icons.PaperClip, first.transform.Find("ItemIcon")!.GetComponent<Image>()!.sprite);
        Assert.Same(Icons.Hanger, items.GetChild(1).Find("ItemIcon")!.GetComponent<Image>()!.sprite);
        // Owned over asked, and owning more than asked shows as it is.
        Assert.Equal("2/3", d.Txt(sideItems.GetChild(0).gameObject, "ItemAmountTxt").text);
        Assert.Equal("9/4", d.Txt(sideItems.GetChild(1).gameObject, "ItemAmountTxt").text);
        Assert.Equal(Palette.TextOf(ProductType.Hanger), d.Txt(sideItems.GetChild(1).gameObject, "ItemAmountTxt").color);
        Assert.Equal("1234", d.Card("StandartOffer/OfferPrice/CoinAmountTxt").GetComponent<Text>()!.text);

        // The same card is filled again with a shorter offer, so the second row of the previous
        // one has to disappear and the side card has to shrink.
        d.ui.FillOffer(Offer((ProductType.Hanger, 5)));
        Assert.Equal(new[] { true, false }, Enumerable.Range(0, 2).Select(i => items.GetChild(i).gameObject.ActiveSelf));
        Assert.Equal(new[] { true, false }, Enumerable.Range(0, 2).Select(i => sideItems.GetChild(i).gameObject.ActiveSelf));
        Assert.Equal(UIController.SideOfferOneLineHeight, sideItems.rect.height, 3);
        Assert.Equal("5", d.Txt(items.GetChild(0).gameObject, "ItemAmountTxt").text);
        // The first row now belongs to Hanger: 9 owned over 5 asked, with nothing left of the
        // paper clips it showed before.
        Assert.Equal("9/5", d.Txt(sideItems.GetChild(0).gameObject, "ItemAmountTxt").text);
    }

    /// <summary>
    /// The number is the badge's place among its siblings, so reordering the badges in the scene
    /// breaks the mapping. For None, -1 matches no place and all four stay dark.
    /// </summary>
    [Theory]
    [InlineData(OfferQuality.Bad, 0)]
    [InlineData(OfferQuality.Normal, 1)]
    [InlineData(OfferQuality.Good, 2)]
    [InlineData(OfferQuality.Premium, 3)]
    [InlineData(OfferQuality.None, -1)]
    public void The_quality_lights_its_badge_in_card_order(OfferQuality quality, int badge)
    {
        using var d = new Desk();
        var offer = Offer((ProductType.PaperClip, 1));
        offer.quality = quality;
        d.ui.FillOffer(offer);
        var badges = d.Card("StandartOffer/OfferQuality").transform;
        // Compares all four badges at once, so a second one left lit fails too.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == badge), Enumerable.Range(0, 4).Select(i => badges.GetChild(i).gameObject.ActiveSelf));
    }

    [Fact]
    public void The_card_flies_in_from_its_waiting_place_and_out_to_its_hide_place()
    {
        using var d = new Desk();
        var ui = d.ui;
        var card = ui.offerGroup.transform;
        var show = ui.offerPopupShowLocation.position;
        Assert.Equal(ui.offerPopupInitLocation.position, card.position);
        // Card and target share a parent, so they also share the coordinate space the movement
        // takes place in.
        Assert.Equal(card.parent, ui.offerPopupShowLocation.parent);

        ui.ShowOffer();
        // A little longer than the animation, so the last step has certainly been applied.
        d.game.host.RunFor(ui.offerShowAnimTime + 0.05);
        Assert.True(Vector3.Distance(show, card.position) < 0.01f);
        // For unit quaternions the dot product is the cosine of half the angle between them; above
        // 0.9999 the two rotations differ by less than 2 degrees.
        Assert.True(Quaternion.Dot(ui.offerPopupShowLocation.rotation, card.rotation) > 0.9999f);

        ui.HideOffer();
        d.game.host.RunFor(ui.offerShowAnimTime + 0.05);
        Assert.True(Vector3.Distance(ui.offerPopupHideLocation.position, card.position) < 0.01f);

        // Every show starts over from the waiting place, not from where the card left.
        ui.ShowOffer();
        // No frame has run since the call, so the jump back to the waiting place must happen
        // inside ShowOffer itself.
        Assert.Equal(ui.offerPopupInitLocation.position, card.position);
        d.game.host.RunFor(ui.offerShowAnimTime + 0.05);
        Assert.True(Vector3.Distance(show, card.position) < 0.01f);
    }

    [Fact]
    public void A_stamped_tick_stays_until_the_card_has_turned_away()
    {
        using var d = new Desk();
        var ui = d.ui;
        ui.ShowOffer();
        d.game.host.RunFor(1);
        var tick = ui.offerApprovedTick;

        ui.MarkOfferApproved();
        Assert.True(tick.gameObject.ActiveSelf);
        // The stamp begins invisible and at three times its size, then comes down to full alpha
        // and normal size.
        Assert.Equal((0f, 3f), (tick.color.a, tick.transform.localScale.X));
        // The card is sent away in the same moment, so the stamp has to finish while the card is
        // already moving.
        ui.HideOffer();
        d.game.host.RunFor(0.3);
        Assert.Equal((1f, 1f), (tick.color.a, tick.transform.localScale.X));
        // Together with the 0.3 s above this is 0.05 s before the card has gone, when the tick
        // must still be there. The next 0.1 s crosses that point.
        d.game.host.RunFor(ui.offerShowAnimTime - 0.35);
        Assert.True(tick.gameObject.ActiveSelf);
        d.game.host.RunFor(0.1);
        Assert.False(tick.gameObject.ActiveSelf);
    }

    [Fact]
    public void Pressing_accept_on_the_shown_card_reaches_the_game_flow()
    {
        using var d = new Desk();
        // Checked on the saved reference, because the recorder has already taken its place in the
        // UI.
        Assert.IsType<GameControllerOfferFlow>(d.sceneFlow);
        d.ui.FillOffer(Offer((ProductType.PaperClip, 3)));
        d.ui.ShowOffer();
        d.game.host.RunFor(1);

        d.game.host.Click("StandartOffer/AcceptButton");
        // The stock is empty, so accept is the button on show. The offer is accepted first and the
        // worker tutorial follows.
        Assert.Equal(new[] { "AcceptCurrentOffer", "ShowWorkerTutorialIfPossible" }, d.flow.calls);
    }

    [Fact]
    public void Reject_and_sell_answer_once_until_the_next_show()
    {
        using var d = new Desk(paperClips: 3);
        d.ui.FillOffer(Offer((ProductType.PaperClip, 3)));
        d.ui.ShowOffer();
        d.game.host.RunFor(1);

        d.game.host.Click("StandartOffer/SellButton");
        Assert.Equal(new[] { "SellProductsToCurrentOffer" }, d.flow.calls);
        // The first press locks the whole card, so the reject press that follows cannot add a
        // second answer.
        Assert.False(d.ui.offerGroup.interactable);
        d.game.host.Click("OfferPopup/RejectButton");
        Assert.Single(d.flow.calls);

        // Showing the card again unlocks it, which the recorded reject press below confirms.
        d.ui.ShowOffer();
        d.game.host.RunFor(1);
        d.flow.calls.Clear();
        d.game.host.Click("OfferPopup/RejectButton");
        // Rejecting also counts as a break point for an interstitial, whereas selling above
        // recorded no such call.
        Assert.Equal(new[] { "RejectCurrentOffer", "OnInterstitialBreakPoint" }, d.flow.calls);
        Assert.False(d.ui.offerGroup.interactable);
    }

    [Fact]
    public void A_premium_offer_is_taken_through_its_own_button()
    {
        // There is no stock at all, yet the offer can be taken: the premium button does not depend
        // on owning the products.
        using var d = new Desk();
        var offer = Offer((ProductType.PaperClip, 3));
        offer.isPremium = true;
        d.ui.FillOffer(offer);
        d.ui.ShowOffer();
        d.game.host.RunFor(1);
        d.game.host.Click("PremiumOffer/AcceptPremiumButton");
        Assert.Equal(new[] { "AcceptPremiumOffer" }, d.flow.calls);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(1, true)]
    public void The_side_card_goes_to_the_desk_and_counts_a_break_only_when_nothing_can_be_sold(int owned, bool isBreak)
    {
        using var d = new Desk(paperClips: owned);
        // The press is expected to fade the navigation arrows out, so the test supplies a group of
        // its own to watch.
        var arrows = GameObject.CreateUI("NavigationArrows", d.ui.transform).AddComponent<CanvasGroup>();
        d.ui.navigationArrows = arrows;
        d.ui.FillOffer(Offer((ProductType.PaperClip, 3)));
        d.ui.ShowSideOffer();
        d.game.host.RunFor(0.5);
        Assert.True(Vector3.Distance(d.ui.sideOfferPopupShowLocation.position, d.ui.sideOfferGroup.transform.position) < 0.01f);
        // Emptied after the card has been shown, so that the records below come from the press.
        d.game.analytics.Clear();

        d.game.host.Click("SideOfferPopup/OfferItems");
        // With 3 of 3 clips the player goes to the desk to sell, and that is no break. With 1 of 3
        // there is nothing to sell, so the break is counted as well.
        var expected = isBreak ? new[] { "GoToDesk", "OnInterstitialBreakPoint" } : new[] { "GoToDesk" };
        Assert.Equal(expected, d.flow.calls);
        // Accepts the label in the name of the event or among its values, so the check does not
        // depend on how the event is laid out.
        Assert.Equal(isBreak, d.game.analytics.Records.Any(r => r.name.Contains("SideOffer") || r.parameters.Values.Contains("SideOffer")));
        // The arrows stop taking input at once, while they need the following 0.3 s to vanish.
        Assert.False(arrows.interactable);
        d.game.host.RunFor(0.3);
        Assert.False(arrows.gameObject.ActiveSelf);

        d.ui.HideSideOffer();
        d.game.host.RunFor(0.3);
        Assert.True(Vector3.Distance(d.ui.sideOfferPopupHideLocation.position, d.ui.sideOfferGroup.transform.position) < 0.01f);
    }

    [Fact]
    public void The_ring_shrinks_onto_the_side_card_and_blows_away()
    {
        using var d = new Desk();
        var ring = d.ui.sideOfferHighlight;
        Assert.False(ring.gameObject.ActiveSelf);
        d.ui.HighlightSideOffer();
        Assert.True(ring.gameObject.ActiveSelf);
        d.game.host.RunFor(0.55);
        Assert.Equal(Vector3.One, ring.transform.localScale);

        d.ui.UnhighlightSideOffer();
        // The two waits enclose the end of the animation: the ring is still there after 0.45 s and
        // gone after 0.55 s.
        d.game.host.RunFor(0.45);
        Assert.True(ring.gameObject.ActiveSelf);
        d.game.host.RunFor(0.1);
        Assert.False(ring.gameObject.ActiveSelf);
        // The ring is left at its large size, ready to shrink onto the card again.
        Assert.Equal(new Vector3(12f), ring.transform.localScale);
    }
}

/*
 * Checks how offers are drawn: which products are asked for, how many of each, at what quality and
 * price, and how often a premium offer comes. Each test starts a whole game with Start, shapes the
 * stock, open machines, prices or weights through the small helpers, then draws and inspects the
 * result. The helpers reach the managers through static instances, so they may be used once Start
 * has run. Chance is tamed in three ways: large samples with a tolerance, a seed set again to
 * replay the same draws, and a scripted queue in place of the uniform numbers.
 */
using Plentifax.Engine;

namespace Plentifax.Tests;

public class OfferGenerationTests
{
    /// <summary>
    /// Looked up at each use and not kept in a field, because one test may start a second game and
    /// must then reach the current manager.
    /// </summary>
    static OfferManager Offers => OfferManager.instance;
    static List<MachineController> Machines => GameController.instance.machines;

    /// <summary>
    /// The setting offerAmountType = 1 selects the statistical amounts. Passing the same store to
    /// two starts lets the second game read what the first one saved.
    /// </summary>
    static TestGame Start(bool statistical = false, MemoryPreferenceStore? store = null) =>
        new TestGame(statistical ? new Dictionary<string, string> { ["offerAmountType"] = "1" } : null, store: store).StartToMain();

    /// <summary>Opens exactly the machines of <paramref name="products"/>, with nothing in stock.</summary>
    static void OpenOnly(params ProductType[] products)
    {
        foreach (var m in Machines)
        {
            // Machines that are not listed are locked explicitly, so one that is open from the
            // start cannot slip into the draw.
            if (products.Contains(m.product)) m.Unlock();
            else m.Lock();
            // Stock is emptied for locked machines too, so Stock has to be called after OpenOnly
            // or its amount is lost.
            InventoryManager.instance.inventory.SetProductAmount(m.product, 0);
        }
    }

    static void Stock(ProductType p, int amount) => InventoryManager.instance.inventory.SetProductAmount(p, amount);

    /// <summary>
    /// Both the weight of a product in the draw and the price of its offer line follow this value.
    /// </summary>
    static void SellPrice(ProductType p, int price) => UpgradeManager.instance.upgradeDataByMachine[p].productSellPrice = price;

    /// <summary>
    /// The three numbers are relative weights and need not add up to 1: a single 5 beside two zeros
    /// means certainty.
    /// </summary>
    static void Weights(float bad, float average, float good)
    {
        Offers.offerConfig.badOfferChance = bad;
        Offers.offerConfig.averageOfferChance = average;
        Offers.offerConfig.goodOfferChance = good;
    }

    [Fact]
    public void With_no_machine_open_an_offer_asks_for_nothing_and_a_premium_one_still_pays_10()
    {
        using var game = Start();
        OpenOnly();

        // With no product to ask for, the worth is 0 and a plain price is not raised to any
        // minimum. The quality is still drawn at random, hence the three accepted values.
        var plain = Offers.GetSingleOffer(false);
        Assert.Empty(plain.items);
        Assert.Equal(0, plain.totalPrice);
        Assert.False(plain.isPremium);
        Assert.Contains(plain.quality, new[] { OfferQuality.Bad, OfferQuality.Normal, OfferQuality.Good });
        // An offer without items has nothing that could be missing, so it counts as fulfilled.
        Assert.True(plain.IsFulfilled());

        // The premium price is a base raised to 10 plus twice the worth: 10 + 2 x 0 = 10.
        var premium = Offers.GetSingleOffer(true);
        Assert.Empty(premium.items);
        Assert.Equal(10, premium.totalPrice);
        Assert.Equal(OfferQuality.Premium, premium.quality);
        Assert.True(premium.isPremium);
        Assert.False(premium.isAccepted);
    }

    [Fact]
    public void Candidates_of_weight_zero_are_taken_in_workshop_order()
    {
        using var game = Start();
        OpenOnly(ProductType.PaperClip, ProductType.Hanger);
        // A sell price of 1 with nothing owned weighs (1 x 1) / 2 = 0.
        SellPrice(ProductType.PaperClip, 1);
        // Both weights are now 0, so there is no proportion to draw by and the order of the
        // machines has to decide.
        SellPrice(ProductType.Hanger, 1);

        var offers = Enumerable.Range(0, 200).Select(_ => Offers.GetSingleOffer(false)).ToList();
        Assert.All(offers, o => Assert.Equal(ProductType.PaperClip, o.items[0].type));
        var pairs = offers.Where(o => o.items.Count == 2).ToList();
        // About half the offers have a second line. Of 200 that is 100 with a standard deviation
        // near 7, so the range allows some four deviations each way.
        Assert.InRange(pairs.Count, 70, 130);
        // The first pick is taken out before the second, which leaves Hanger as the one candidate.
        Assert.All(pairs, o => Assert.Equal(ProductType.Hanger, o.items[1].type));
    }

    [Fact]
    public void Products_are_drawn_by_the_worth_of_their_stock_and_never_twice_in_one_offer()
    {
        using var game = Start();
        OpenOnly(ProductType.PaperClip, ProductType.Hanger, ProductType.HairPin);
        // Weights 5 x 40 / 2 = 100, 20 x 1 / 2 = 10 (nothing owned counts as one), 70 x 20 / 2 = 700.
        Stock(ProductType.PaperClip, 40);
        Stock(ProductType.HairPin, 20);

        // The weights add up to 810. With 3000 draws HairPin should come first about 2593 times,
        // PaperClip 370 times and Hanger 37 times.
        var offers = Enumerable.Range(0, 3000).Select(_ => Offers.GetSingleOffer(false)).ToList();
        double Share(ProductType p) => offers.Count(o => o.items[0].type == p) / (double)offers.Count;
        Assert.InRange(Share(ProductType.PaperClip), 100 / 810.0 - 0.03, 100 / 810.0 + 0.03);
        // The share is close to 0, so the band is narrow: the lower bound of 0.0023 still demands
        // at least 8 Hangers among the 3000.
        Assert.InRange(Share(ProductType.Hanger), 10 / 810.0 - 0.01, 10 / 810.0 + 0.015);
        Assert.InRange(Share(ProductType.HairPin), 700 / 810.0 - 0.03, 700 / 810.0 + 0.03);
        Assert.All(offers, o =>
        {
            Assert.InRange(o.items.Count, 1, 2);
            Assert.Equal(o.items.Count, o.items.Select(i => i.type).Distinct().Count());
        });
        // The second pick is among what is left, by weight: after HairPin, PaperClip is ten times as likely as Hanger.
        var afterHairPin = offers.Where(o => o.items.Count == 2 && o.items[0].type == ProductType.HairPin).ToList();
        // Some 1300 of the 3000 offers start with HairPin and have a second line, enough for a
        // band of 0.05.
        double paperClipSecond = afterHairPin.Count(o => o.items[1].type == ProductType.PaperClip) / (double)afterHairPin.Count;
        Assert.InRange(paperClipSecond, 100 / 110.0 - 0.05, 100 / 110.0 + 0.05);
    }

    /// <summary>
    /// Refresh n is premium when n is a multiple of the frequency. A frequency of 0 turns premium
    /// offers off and must not end in a division by zero.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 5, 10 })]
    [InlineData(3, new[] { 3, 6, 9 })]
    [InlineData(1, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 })]
    [InlineData(0, new int[0])]
    public void Every_nth_offer_of_a_run_is_premium(int frequency, int[] premiumRefreshes)
    {
        using var game = Start();
        KavroAdManager.instance.premiumOfferFrequency = frequency;
        // Starting the game has already drawn and counted one offer. Without this reset the first
        // refresh would be number 2 and the expected lists would be shifted by one.
        Offers.offerCountThisSession = 0;

        var premium = new List<int>();
        for (int n = 1; n <= 11; n++)
        {
            Offers.RefreshOffers();
            Assert.Equal(n, Offers.offerCountThisSession);
            var offer = Offers.currentOffer;
            // The flag and the quality are two marks of the same thing and must agree for plain
            // offers as well.
            Assert.Equal(offer.isPremium, offer.quality == OfferQuality.Premium);
            if (offer.isPremium) premium.Add(n);
        }
        Assert.Equal(premiumRefreshes, premium);
    }

    [Fact]
    public void Offers_drawn_at_refreshes_are_the_offers_fresh_draws_give_and_the_last_two_stay_as_they_were()
    {
        using var game = Start();
        // The count stands at 1 after the start, so the 2nd, 5th and 8th of the nine refreshes
        // reach 3, 6 and 9 and are premium.
        KavroAdManager.instance.premiumOfferFrequency = 3;
        Stock(ProductType.PaperClip, 40);
        // Writes the offer out as text. The snapshot then keeps its values even when the object
        // itself is filled again later.
        static string Of(OfferData o) =>
            $"{o.quality} {o.isPremium} {o.isAccepted} {o.totalPrice}: " + string.Join(", ", o.items.Select(i => $"{i.type} {i.amount} at {i.price}"));

        // The seed is set after the game has started, so draws made during the start do not shift
        // the sequence that is replayed below.
        Rng.InitState(7);
        var refreshed = new List<string>();
        var held = new List<(OfferData offer, string was)>();
        for (int n = 0; n < 9; n++)
        {
            Offers.currentOffer.isAccepted = true; // as a premium offer's reward leaves it
            // The acceptance just set changes the newest offer, so its snapshot is taken again.
            // Otherwise the comparison after the refresh would fail on the test's own change.
            if (held.Count > 0) held[^1] = (held[^1].offer, Of(held[^1].offer));
            Offers.RefreshOffers();
            refreshed.Add(Of(Offers.currentOffer));
            held.Add((Offers.currentOffer, refreshed[^1]));
            // The offer just replaced and the one before it are untouched by this draw.
            foreach (var (offer, was) in held.TakeLast(3)) Assert.Equal(was, Of(offer));
            // SkipLast removes the offer just drawn; it must be a different object from the two
            // before it, since those may still be in use while the new one is filled.
            Assert.DoesNotContain(Offers.currentOffer, held.SkipLast(1).TakeLast(2).Select(h => h.offer));
        }

        // The same seed gives the same random numbers, so fresh draws in the same order must
        // repeat the refreshed offers, provided both ways consume the numbers alike.
        Rng.InitState(7);
        // This query is lazy: the draws happen while Assert.Equal walks through it. Nothing may
        // draw from Rng in between, and it must not be enumerated beforehand. The text tells
        // whether a premium offer is to be drawn.
        var fresh = refreshed.Select(r => Of(Offers.GetSingleOffer(r.Contains(" True "))));
        Assert.Equal(refreshed, fresh);
        // Makes sure the comparison covered the premium branch and not just plain offers.
        Assert.Contains(refreshed, r => r.StartsWith("Premium"));
        // Refreshes take their offers from a few kept ones.
        Assert.InRange(held.Select(h => h.offer).Distinct(ReferenceEqualityComparer.Instance).Count(), 3, 4);
    }

    [Fact]
    public void The_first_offer_of_a_run_is_counted_and_the_count_starts_again_with_the_next_run()
    {
        var store = new MemoryPreferenceStore();
        using (var first = Start(store: store))
        {
            Assert.Equal(1, Offers.offerCountThisSession);
            // One offer from the start and four refreshes make 5, the number at which a premium
            // offer is due here. It would come one refresh later if the first offer were not
            // counted.
            for (int i = 0; i < 4; i++) Offers.RefreshOffers();
            Assert.True(Offers.currentOffer.isPremium);
        }
        // The store carries over, so a count that had been saved would show up as more than 1.
        using var second = Start(store: store);
        Assert.Equal(1, Offers.offerCountThisSession);
    }

    [Theory]
    [InlineData(4, 18)]   // 10 + 2 x 4: the base is raised to 10, the bonus is not
    [InlineData(10, 30)]
    [InlineData(12, 36)]  // 12 + 2 x 12
    public void A_premium_offer_pays_its_base_raised_to_10_plus_twice_its_worth(int worth, int total)
    {
        using var game = Start();
        OpenOnly(ProductType.PaperClip);
        // OpenOnly leaves no stock, so the amount is raised to this minimum. At 1 piece the worth
        // of the offer equals the sell price.
        Offers.offerConfig.minOfferAmount = 1;
        SellPrice(ProductType.PaperClip, worth);

        var offer = Offers.GetSingleOffer(true);
        var line = Assert.Single(offer.items);
        Assert.Equal((ProductType.PaperClip, 1, (float)worth), (line.type, line.amount, line.price));
        Assert.Equal(total, offer.totalPrice);
    }

    [Theory]
    [InlineData(250, 25)]
    [InlineData(10, 3)]     // a tenth is 1: raised to the smallest amount
    [InlineData(0, 3)]
    [InlineData(5000, 100)] // a tenth is 500: cut to the largest
    public void Amounts_drawn_from_the_stock_are_a_tenth_of_it_within_3_and_100(int owned, int amount)
    {
        using var game = Start();
        OpenOnly(ProductType.Hanger);
        Stock(ProductType.Hanger, owned);

        // Quality and price still vary from draw to draw, but the amount depends on the stock
        // alone and has to stay the same.
        for (int i = 0; i < 20; i++) Assert.Equal(amount, Assert.Single(Offers.GetSingleOffer(false).items).amount);
    }

    [Fact]
    public void Statistical_amounts_below_the_smallest_amount_stay_at_it()
    {
        using var game = Start(statistical: true);
        Assert.Equal(OfferSystem.StatisticallyRandom, Offers.offerSystem);
        Assert.NotNull(Offers.statisticallyRandomValue);
        // Capacity 10 and nothing owned: the upper bound (10 + 0) / 4 = 2 is below 3, so the range is 3 to 4.
        OpenOnly(ProductType.PaperClip);
        // Pins the capacity on which the bound above is worked out.
        Assert.Equal(10, Machines[0].currentStorage);

        // The amount is 3 + count / 30 x 1, cut to a whole number, so any count below 30 gives 3.
        var amounts = Enumerable.Range(0, 300).Select(_ => Assert.Single(Offers.GetSingleOffer(false).items).amount).Distinct();
        Assert.Equal(new[] { 3 }, amounts);
    }

    [Fact]
    public void Statistical_amounts_follow_the_scripted_count_over_capacity_and_stock()
    {
        using var game = Start(statistical: true);
        OpenOnly(ProductType.PaperClip);
        // The stock may exceed the capacity of 10; here it serves to push the upper bound to
        // exactly 100.
        Stock(ProductType.PaperClip, 130);
        var source = Offers.statisticallyRandomValue!;
        var script = new Queue<double>(new[] { 0.3, 0.0 });
        // Each call takes the next scripted number. One call too many throws on the empty queue,
        // and one too few is caught by the check for emptiness at the end.
        source.uniform = script.Dequeue;

        // Mean 9: u = 0.3 falls between the sums up to 6 (0.207) and 7 (0.324), so the count is 7.
        // The range is 3 to (10 + 3 x 130) / 4 = 100: 3 + 7/30 x 97 = 25.6.
        Assert.Equal(25, Assert.Single(Offers.GetSingleOffer(false).items).amount);
        // u = 0 takes count 0: the smallest amount.
        Assert.Equal(3, Assert.Single(Offers.GetSingleOffer(false).items).amount);
        Assert.Empty(script);
    }

    [Fact]
    public void A_uniform_number_that_rounds_up_to_1_is_drawn_again_and_counts_past_30_are_thrown_away()
    {
        using var game = Start(statistical: true);
        var source = Offers.statisticallyRandomValue!;

        // Mean 0.3: the running sum stops short of 1, so 0.99999999 (1 in single precision) could never be passed.
        var script = new Queue<double>(new[] { 0.99999999, 0.5 });
        source.uniform = script.Dequeue;
        // The mean is 30 times the ratio, here 0.3. Count 0 has a probability of e^-0.3 = 0.741,
        // above 0.5, so the result is the smallest amount.
        Assert.Equal(3, Offers.GetRandomOfferAmount(0.01f, 3, 33));
        Assert.Empty(script);

        // Mean 30: u = 0.9 lands beyond 30 and is replaced by the next number.
        source.uniform = new Queue<double>(new[] { 0.3 }).Dequeue;
        // Records what 0.3 gives when it is the first number, as the measure for the run in which
        // a rejected 0.9 comes before it.
        int alone = Offers.GetRandomOfferAmount(1f, 0, 30);
        script = new Queue<double>(new[] { 0.9, 0.3 });
        source.uniform = script.Dequeue;
        Assert.Equal(alone, Offers.GetRandomOfferAmount(1f, 0, 30));
        Assert.Empty(script);
        // Over a range of 0 to 30 the amount follows the count directly, and u = 0.3 picks a count
        // a little below the mean of 30.
        Assert.InRange(alone, 20, 30);

        // A ratio of 0 is taken as a mean of 0.1: count 0 for u = 0.5 (e^-0.1 = 0.905).
        source.uniform = new Queue<double>(new[] { 0.5 }).Dequeue;
        Assert.Equal(7, Offers.GetRandomOfferAmount(0f, 7, 50));
    }

    [Fact]
    public void Tutorial_offers_ask_three_of_each_machine_in_workshop_order_at_a_clamped_price()
    {
        using var game = Start();
        // The scene's own: 3 x 5 coins, a fifth more.
        Assert.Equal(Machines.Select(m => m.product), Offers.tutorialOffers.Select(o => Assert.Single(o.items).type));
        Assert.Equal(18, Offers.tutorialOffers[0].totalPrice);

        SellPrice(Machines[0].product, 400);
        SellPrice(Machines[1].product, 1);
        // Takes chance out of the price, so the totals below follow from amount, sell price and
        // limits alone.
        Offers.offerConfig.priceRandomization = 0f;
        // The start has already prepared these offers. The list is emptied so that it holds one
        // set, made with the new prices.
        Offers.tutorialOffers.Clear();
        Offers.PrepareTutorialOffers();

        Assert.Equal(Machines.Count, Offers.tutorialOffers.Count);
        Assert.All(Offers.tutorialOffers, o =>
        {
            Assert.Equal(3, o.items[0].amount);
            Assert.Equal(OfferQuality.Good, o.quality);
            Assert.False(o.isPremium);
            Assert.False(o.isAccepted);
        });
        // The limits apply to the total; the price of a single piece is left as it is.
        Assert.Equal(400f, Offers.tutorialOffers[0].items[0].price);
        Assert.Equal(1000, Offers.tutorialOffers[0].totalPrice);  // 1200, cut
        Assert.Equal(10, Offers.tutorialOffers[1].totalPrice);    // 3, raised

        Assert.Same(Offers.tutorialOffers[2], Offers.GetTutorialOfferForProduct(Machines[2].product));
        Assert.Null(Offers.GetTutorialOfferForProduct(ProductType.None));
    }

    [Fact]
    public void An_offer_is_fulfilled_with_exactly_the_asked_amounts_and_not_one_short()
    {
        using var game = Start();
        var offer = new OfferData
        {
            items =
            {
                new OfferItemData { type = ProductType.PaperClip, amount = 3 },
                new OfferItemData { type = ProductType.Hanger, amount = 5 },
            },
        };
        Stock(ProductType.PaperClip, 3);
        Stock(ProductType.Hanger, 5);
        Assert.True(offer.IsFulfilled());
        Stock(ProductType.Hanger, 4);
        Assert.False(offer.IsFulfilled());
        // Plenty of one product does not make up for a single missing piece of the other.
        Stock(ProductType.Hanger, 50);
        Stock(ProductType.PaperClip, 2);
        Assert.False(offer.IsFulfilled());
    }

    /// <summary>
    /// A quality of weight 0 must not come up even at the ends of the random range. When the
    /// weights are all 0 the draw falls back to Bad.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, OfferQuality.Good)]
    [InlineData(0f, 5f, 0f, OfferQuality.Normal)]
    [InlineData(5f, 0f, 0f, OfferQuality.Bad)]
    [InlineData(0f, 0f, 0f, OfferQuality.Bad)]
    public void A_single_weighted_quality_is_always_drawn(float bad, float average, float good, OfferQuality quality)
    {
        using var game = Start();
        Weights(bad, average, good);
        Assert.All(Enumerable.Range(0, 500), _ => Assert.Equal(quality, Offers.GetRandomOfferQuality()));
    }

    [Fact]
    public void Qualities_come_in_proportion_to_their_weights_and_set_the_price()
    {
        using var game = Start();
        OpenOnly(ProductType.PaperClip);
        Stock(ProductType.PaperClip, 1000); // 100 asked at 5: worth 500
        // The price ranges below rest on this fifth: a worth of 500 may move between 400 and 600.
        Assert.Equal(0.2f, Offers.offerConfig.priceRandomization);

        var offers = Enumerable.Range(0, 4000).Select(_ => Offers.GetSingleOffer(false)).ToList();
        double Share(OfferQuality q) => offers.Count(o => o.quality == q) / (double)offers.Count;
        // The expected shares are a quarter, a half and a quarter. With 4000 draws the standard
        // deviation is below 0.01, so 0.03 is a wide margin.
        Assert.InRange(Share(OfferQuality.Bad), 0.22, 0.28);
        Assert.InRange(Share(OfferQuality.Normal), 0.47, 0.53);
        Assert.InRange(Share(OfferQuality.Good), 0.22, 0.28);

        IEnumerable<int> Totals(OfferQuality q) => offers.Where(o => o.quality == q).Select(o => o.totalPrice);
        // The qualities divide the span of 400 to 600: Bad takes the lowest quarter, Normal the
        // middle half, Good the top quarter. The bounds 449 and 549 leave one coin for rounding.
        Assert.All(Totals(OfferQuality.Bad), t => Assert.InRange(t, 400, 450));
        Assert.All(Totals(OfferQuality.Good), t => Assert.InRange(t, 549, 600));
        Assert.All(Totals(OfferQuality.Normal), t => Assert.InRange(t, 449, 550));
        // These two show that Normal prices spread to both sides of the worth and do not just sit
        // at 500.
        Assert.Contains(Totals(OfferQuality.Normal), t => t < 480);
        Assert.Contains(Totals(OfferQuality.Normal), t => t > 520);
    }

    [Fact]
    public void The_offer_level_is_saved_and_read_back()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("OFFER_LEVEL", 2);
        using (var first = Start(store: store))
        {
            Assert.Equal(2, Offers.offerLevel);
            Offers.IncreaseOfferLevel();
            // Read while the first game is still running: the level is stored by the increase
            // itself and does not wait for the game to end.
            Assert.Equal(3, store.GetInt("OFFER_LEVEL"));
        }
        using var second = Start(store: store);
        Assert.Equal(3, Offers.offerLevel);
    }

    [Fact]
    public void Machines_take_the_catalogue_name_into_their_saved_keys()
    {
        using var game = Start();
        var hairPin = GameController.instance.machinesByProduct[ProductType.HairPin];
        Assert.Equal("HairPin", hairPin.productName);
        // The display name contains a space and is for the player; the saved key below is built
        // from productName. Changing productName would detach players from their saved values.
        Assert.Equal("Hair Pin", Offers.productConfig.Find(ProductType.HairPin)!.displayName);
        hairPin.isHighlighted = true;
        Assert.Equal(1, game.store.GetInt("IS_BUY_HIGHLIGHTED_HairPin"));
        Assert.All(Machines, m => Assert.Equal(m.product.ToString(), m.productName));
    }
}

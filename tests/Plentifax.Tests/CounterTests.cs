/*
 * Checks what the interface shows for coins, product storage, gains and losses, and the counter
 * used for recording. Counters starts a game with a known balance, collects the chime pitches and
 * samples the coin text around each frame. Tests change the balance through InventoryManager or
 * call UIController directly, then step the host so that coins and texts can move. The last test
 * builds a small scene of its own on a HeadlessHost instead.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Tests;

public class CounterTests
{
    /// <summary>The factory with 100 coins, the coin counter watched frame by frame.</summary>
    sealed class Counters : IDisposable
    {
        public readonly TestGame game;
        /// <summary>
        /// Filled by the chime callback in the order the coins land, so both the count and the
        /// order can be checked.
        /// </summary>
        public readonly List<float> pitches = new();
        public UIController ui => UIController.instance;
        public InventoryManager inventory => InventoryManager.instance;

        public Counters(int coins = 100)
        {
            // The balance is put in the store before the game starts, because the game takes its
            // opening amount from there.
            var store = new MemoryPreferenceStore();
            store.SetInt("AMOUNT_OF_COIN", coins);
            game = new TestGame(store: store).StartToMain();
            // The interface exists only once the main scene runs, so the chime can be redirected
            // to the list no earlier than here.
            ui.playCoinChime = pitches.Add;
        }

        public string CoinText => ui.coinAmountTxts[0].text;

        /// <summary>Runs for a while and returns each new value the coin counter showed, in order.</summary>
        public List<int> Watch(double seconds, Action<double>? at = null)
        {
            var seen = new List<int>();
            string last = CoinText;
            // Rounded up, so a duration that is not a whole number of frames still gets its last
            // one.
            long frames = (long)Math.Ceiling(seconds / game.host.step);
            for (long i = 0; i < frames; i++)
            {
                // The callback runs before the frame and gets the time at which that frame begins.
                // The text is compared once after the callback and once after the frame, so an
                // immediate change and an animated one are both recorded. Several changes within
                // one of these steps show only as the last value.
                at?.Invoke(i * game.host.step);
                if (CoinText != last) seen.Add(int.Parse(last = CoinText));
                game.host.Frame();
                if (CoinText != last) seen.Add(int.Parse(last = CoinText));
            }
            return seen;
        }

        public void Dispose() => game.Dispose();
    }

    /// <summary>
    /// In these rows at most ten coins fly, each worth the increment divided by the coins, rounded
    /// down; what is left over comes with a last step. For 25 that is ten steps of 2 up to 120,
    /// then 5 more to 125.
    /// </summary>
    public static TheoryData<int, int, int[]> Showers => new()
    {
        // increment, coins flown, the counter's steps from 100
        { 1, 1, [101] },
        { 5, 5, [101, 102, 103, 104, 105] },
        { 15, 10, [101, 102, 103, 104, 105, 106, 107, 108, 109, 110, 115] },
        { 25, 10, [102, 104, 106, 108, 110, 112, 114, 116, 118, 120, 125] },
    };

    [Theory]
    [MemberData(nameof(Showers))]
    public void The_counter_climbs_coin_by_coin_and_lands_on_the_balance(int increment, int flown, int[] steps)
    {
        using var c = new Counters();
        Assert.Equal(MainSceneUi.CoinPoolSize, c.ui.coins.Length);
        c.inventory.IncreaseCoins(increment);
        Assert.Equal(flown, c.ui.coins.Count(coin => coin.gameObject.ActiveSelf));
        // The balance has already grown, but the text still reads 100: it climbs only as coins
        // arrive.
        Assert.Equal("100", c.CoinText);

        Assert.Equal(steps, c.Watch(2.5));
        Assert.Equal((100 + increment).ToString(), c.CoinText);
        // One chime per coin, each a little higher.
        Assert.Equal(Enumerable.Range(0, flown).Select(i => 0.9f + 0.02f * i), c.pitches);
        // Landed coins are inactive again, which leaves the whole pool free for the next shower.
        Assert.All(c.ui.coins, coin => Assert.False(coin.gameObject.ActiveSelf));
    }

    [Fact]
    public void Coins_spent_while_a_shower_flies_show_at_once_and_the_shower_lands_on_the_new_balance()
    {
        using var c = new Counters();
        c.inventory.IncreaseCoins(10);
        c.game.host.RunFor(0.8);
        c.inventory.DecreaseCoins(30);
        // The inventory does not wait for the animation: 100 + 10 - 30 = 80 at once, while the
        // text is 10 behind for the coins in flight.
        Assert.Equal(80, c.inventory.GetCoinAmount());
        // Ten coins are still in the air: the counter drops by what was spent and climbs from there.
        Assert.Equal("70", c.CoinText);

        var seen = c.Watch(2);
        Assert.Equal(Enumerable.Range(71, 10), seen);
        Assert.Equal("80", c.CoinText);
    }

    [Fact]
    public void Overlapping_showers_never_count_down_and_end_on_the_balance()
    {
        using var c = new Counters();
        c.inventory.IncreaseCoins(10);
        var seen = c.Watch(3, t =>
        {
            // Frame times are products of a floating-point step, hence the tolerance. The second
            // shower starts only if a frame begins at 0.5 seconds; otherwise the balance below
            // would be 110 and not 130.
            if (Math.Abs(t - 0.5) < 1e-9) c.inventory.IncreaseCoins(20);
        });
        Assert.Equal(130, c.inventory.GetCoinAmount());
        // Comparing with a sorted copy proves that no value is lower than the one before it.
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.Equal(130, seen[^1]);
        Assert.Equal("130", c.CoinText);
    }

    [Fact]
    public void Spending_shows_the_loss_beside_the_counter()
    {
        using var c = new Counters();
        c.inventory.DecreaseCoins(30);
        var loss = c.ui.coinDecrementTxt;
        Assert.Equal("70", c.CoinText);
        Assert.Equal(("-30", loss.negativeColor), (loss.txt.text, loss.txt.color));
        Assert.True(loss.gameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(9, "9/10", false)]
    [InlineData(10, "10/10", true)]
    [InlineData(0, "0/10", false)]
    public void Storage_counters_read_owned_over_capacity_and_turn_at_capacity(int amount, string text, bool full)
    {
        using var c = new Counters();
        var machine = GameController.instance.machinesByProduct[ProductType.PaperClip];
        // The expected texts and the turning point in the rows above rest on this capacity of 10.
        Assert.Equal(10, machine.currentStorage);
        c.ui.UpdateProductAmount(ProductType.PaperClip, amount);
        var label = c.ui.paperClipAmountTxts[0];
        Assert.Equal(text, label.text);
        Assert.Equal(full ? c.ui.storageFullTxtColor : c.ui.normalStorageTxtColor, label.color);
        // Without this the colour check above would pass even if full and normal looked the same.
        Assert.NotEqual(c.ui.storageFullTxtColor, c.ui.normalStorageTxtColor);
    }

    [Fact]
    public void A_product_s_counters_hide_and_show_with_its_machine()
    {
        using var c = new Counters();
        // The object that is hidden is the label's parent, not the label itself.
        var pill = c.ui.nailAmountTxts[0].transform.parent!.gameObject;
        c.ui.ToggleProductAmountTxts(ProductType.Nail, false);
        Assert.False(pill.ActiveSelf);
        c.ui.ToggleProductAmountTxts(ProductType.Nail, true);
        Assert.True(pill.ActiveSelf);
        // These calls have nothing to assert: the test passes if Product6 and None go through
        // without an exception.
        c.ui.ToggleProductAmountTxts(ProductType.Product6, false);
        c.ui.UpdateProductAmount(ProductType.Product6, 3);
        c.ui.OnProductIncrement(ProductType.None, 3);
    }

    [Theory]
    [InlineData(4, "+4", true)]
    [InlineData(-3, "-3", false)]
    [InlineData(0, "0", false)]
    public void A_floating_text_rises_shows_for_a_second_and_fades(int change, string text, bool gain)
    {
        using var c = new Counters();
        // A product's counters show while its machine is open; the hanger machine opens here.
        ProductionKit.Open(ProductType.Hanger);
        c.game.host.Frame();
        var floating = c.ui.hangerIncrementTxts[0];
        Assert.Equal(0f, floating.group.alpha);
        c.game.host.RunFor(0.3);
        // The text has switched itself off by now, so the call below must also bring it back.
        Assert.False(floating.gameObject.ActiveSelf);

        c.ui.OnProductIncrement(ProductType.Hanger, change);
        Assert.Equal(text, floating.txt.text);
        Assert.Equal(gain ? floating.positiveColor : floating.negativeColor, floating.txt.color);
        // The text starts from its initial position at the call itself and has reached its upper
        // position 0.3 seconds later, fully opaque.
        Assert.Equal(new Vector2(floating.initPos.X, floating.initPos.Y), floating.rectTransform.anchoredPosition);
        c.game.host.RunFor(0.3);
        Assert.Equal(new Vector2(floating.toAnchoredPos.X, floating.toAnchoredPos.Y), floating.rectTransform.anchoredPosition);
        Assert.Equal(1f, floating.group.alpha);
        c.game.host.RunFor(1.0);
        Assert.Equal(0f, floating.group.alpha);
        // The text has faded but its object is still active at this point, so visibility has to be
        // judged by alpha and not by ActiveSelf.
        Assert.True(floating.gameObject.ActiveSelf);
        // The counter it belongs to pulsed and settled.
        Assert.Equal(Vector3.One, c.ui.hangerAmountTxts[0].transform.localScale);
    }

    [Fact]
    public void The_recording_counter_adds_its_amount_on_each_press_of_space()
    {
        using var host = new HeadlessHost();
        // Assigned by the scene builder, which runs during Load; it must not be read before that.
        FakeCoinCounter counter = null!;
        host.engine.scenes.Register(0, "Recording", _ =>
        {
            var canvas = GameObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            var badge = GameObject.CreateUI("FakeCoin", canvas.transform);
            // A position other than the origin, so that the return to the start on the second
            // press can be told from a reset to zero.
            badge.rectTransform!.anchoredPosition = new Vector2(10, 20);
            badge.AddComponent<CanvasGroup>();
            counter = badge.AddComponent<FakeCoinCounter>();
            counter.totalAmount = GameObject.CreateUI("Total", canvas.transform).AddComponent<Text>();
        });
        host.Load(0);
        // One frame lets the components start before the first key press.
        host.Frame();

        host.Key(KeyCode.Space);
        host.RunFor(1.2);
        Assert.Equal("100", counter.totalAmount.text);
        Assert.Equal(new Vector2(FakeCoinCounter.TargetX, FakeCoinCounter.TargetY), counter.rectTransform.anchoredPosition);

        host.Key(KeyCode.Space);
        // A new press puts the badge back at its start before it travels to the target again.
        Assert.Equal(new Vector2(10, 20), counter.rectTransform.anchoredPosition);
        host.RunFor(1.2);
        Assert.Equal("200", counter.totalAmount.text);
        // The amount holds the running total, 100 for each of the two presses.
        Assert.Equal(200f, counter.amount);
    }
}

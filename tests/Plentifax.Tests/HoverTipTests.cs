/*
 * Tests the tooltip by resting a simulated mouse on a storage counter and on a coin price and
 * reading the card. ScreenCentre finds where to point, Shown reads the visible text, and Seconds
 * turns that text back into a number, so that the promise can be held against the real stock.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Plentifax.Engine;

namespace Plentifax.Tests;

/// <summary>The tooltips a mouse finds on the counters and on coin prices.</summary>
public class HoverTipTests
{
    static Vector2 ScreenCentre(NavigationGame g, Transform t)
    {
        // Corners 0 and 2 lie opposite each other, so their mean is the centre. The canvas scale
        // factor then turns canvas units into the screen pixels the pointer uses.
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)t).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f) * g.Ui.GetComponent<Canvas>()!.scaleFactor;
    }

    static string? Shown(NavigationGame g)
    {
        var tip = Tooltip.instance!;
        // A hidden card gives null, so text left over from an earlier tip is not taken for a
        // visible one.
        return tip.card.gameObject.ActiveInHierarchy ? tip.label.text : null;
    }

    static float Seconds(string text)
    {
        // Both parts are optional and tied to the end of the text: "Full in 2 min 30 s" gives 150
        // and "Full" gives 0. Hours are not read, so this only suits waits under an hour.
        var m = Regex.Match(text, @"(?:(\d+) min)?\s*(?:(\d+) s)?$");
        return (m.Groups[1].Success ? int.Parse(m.Groups[1].Value) * 60 : 0) + (m.Groups[2].Success ? int.Parse(m.Groups[2].Value) : 0);
    }

    /// <summary>
    /// Units below the two largest are dropped and a zero second unit is left out: 3900.2 is 1 h, 5
    /// min and a fraction that does not show.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 s")]
    [InlineData(45f, "45 s")]
    [InlineData(150f, "2 min 30 s")]
    [InlineData(120f, "2 min")]
    [InlineData(3900.2f, "1 h 5 min")]
    public void Durations_read_in_their_two_largest_units(float seconds, string expected) =>
        Assert.Equal(expected, TipTexts.Duration(seconds));

    [Fact]
    public void Resting_on_a_storage_counter_tells_when_it_will_be_full_and_the_store_is_full_by_then()
    {
        using var g = new NavigationGame(unlocked: [0]);
        g.host.engine.input.screenSize = new Vector2(540, 960);
        g.host.RunFor(0.5);
        var machine = g.Machine(0);
        var pill = g.Ui.transform.Find("SafeArea/TopBar/ProductCounters/" + machine.product + "Counter")!;
        g.host.PointerHover(ScreenCentre(g, pill));
        g.host.RunFrames(2);
        var first = Shown(g);
        Assert.Matches(@"^Full in (\d+ min )?(\d+ s)?$", first ?? "");

        // It counts down as the machine works, and the store is full when it said.
        g.host.RunFor(10);
        Assert.True(Seconds(Shown(g)!) < Seconds(first!), $"{first} then {Shown(g)}");
        // The extra three seconds are slack for the rounding of the text and the end of the last
        // cycle.
        g.host.RunFor(Seconds(Shown(g)!) + 3);
        Assert.Equal(machine.currentStorage, InventoryManager.instance.GetProductAmount(machine.product));
        Assert.Equal("Full", Shown(g));

        // The mouse moves off: the tip goes.
        g.host.PointerHover(new Vector2(270, 480));
        g.host.RunFrames(2);
        Assert.Null(Shown(g));
    }

    [Fact]
    public void Resting_on_a_price_out_of_reach_tells_when_it_can_be_paid_once_sales_set_a_pace()
    {
        using var g = new NavigationGame(unlocked: [0], coins: 0);
        g.host.engine.input.screenSize = new Vector2(540, 960);
        g.Cam.SetWorkshopCameraByMachineIndex(1);
        g.Flow.GoToWorkshop(1);
        g.Flow.OnWorkshopViewLockedMachine(1);
        g.host.RunFor(0.6);
        var button = g.Ui.buyMachineButton.Find("Unlock/UnlockWithCoins")!;
        g.host.PointerHover(ScreenCentre(g, button));
        g.host.RunFrames(2);
        // No sale yet: no pace to tell by, so no promise.
        Assert.Null(Shown(g));

        // The price is read from the button, so the test holds when prices change. With no coins
        // in hand the whole price is missing, and at a coin a second the wait in seconds equals
        // the price.
        int price = int.Parse(button.Find("UnlockPrice/PriceTxt")!.GetComponent<Text>()!.text);
        EarningRate.instance!.Record(60);
        g.host.RunFor(1);
        // 60 coins over the shortest span of a minute: a coin a second.
        Assert.Equal("Affordable in " + TipTexts.Duration(price), Shown(g));

        InventoryManager.instance.IncreaseCoins(price);
        g.host.RunFrames(2);
        Assert.Null(Shown(g));
    }
}

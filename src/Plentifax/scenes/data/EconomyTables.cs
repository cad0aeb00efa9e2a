namespace Plentifax;

public enum EconomyVariant { Default = 0, Faster = 1, Slower = 2 }

/// <summary>
/// Every machine economy table of the game, built from one rule. Fixed and deterministic: the
/// same numbers on every run and machine.
///
/// The rule, for the machine at workshop position p (0 is the machine every game starts with; the
/// Product6 machine, never for sale, continues the rows as position 5):
/// <list type="bullet">
/// <item>Sell price per unit 5, 20, 70, 250, 900 (3000): at level 0 each machine earns about three
///   times as much per second as the one before it, so every unlock is worth saving for.</item>
/// <item>Seconds per product fall in a straight line from 20 + 6p at level 0 to 2 + p at level 18.
///   Every level takes off at least a whole second, and because output is 1/seconds, the late
///   levels give the biggest jumps, which is what their price asks for.</item>
/// <item>Storage starts at 10, 8, 6, 5, 4 (3) units and rises by half that per level, to ten times
///   the start at level 18: bigger offers and longer unattended runs.</item>
/// <item>Unlock price 0, 100, 800, 6000, 40000: the second machine is bought in the tutorial after
///   a few sales; each later one costs some ten minutes of everything before it.</item>
/// <item>Speed price of level l (1 to 19) runs geometrically from 15, 50, 300, 2000, 10000 at level 1
///   to 15000, 60000, 180000, 400000, 700000 at level 19, rounded to two significant digits. Each
///   step costs a quarter to a half more than the last (the first machines climb steepest), so a
///   level always competes with the next machine and with the other track. Storage levels cost 80 % of the speed level of the same number.</item>
/// <item>Faster makes every price (unlock, speed, storage) 30 % cheaper, Slower 40 % dearer; values
///   and sell prices stay. Even the dearest price stays under the 1000000 coin cap.</item>
/// <item>The table family of a machine-order group applies the rule to that group's workshop order,
///   so prices follow the position, whichever product stands there.</item>
/// <item>Product6: the position-5 row, an unlock price of 1000000 on its buy button, no unlock by
///   advertisements.</item>
/// </list>
/// </summary>
public static class EconomyTables
{
    public const int valueCount = 19;   // levels 0 to 18
    public const int priceCount = 20;   // index = level reached; 0 unused, 19 shown only

    static readonly int[] sellPrice = { 5, 20, 70, 250, 900, 3000 };
    static readonly int[] unlockPrice = { 0, 100, 800, 6000, 40000, 1000000 };
    static readonly int[] storageBase = { 10, 8, 6, 5, 4, 3 };
    static readonly int[] firstSpeedPrice = { 15, 50, 300, 2000, 10000, 50000 };
    static readonly int[] lastSpeedPrice = { 15000, 60000, 180000, 400000, 700000, 900000 };
    static readonly int[] rewardedAdPrice = { 2, 2, 2, 3, 3, 3 };
    const double storagePriceShare = 0.8;

    public static double PriceFactor(EconomyVariant v) => v switch
    {
        EconomyVariant.Faster => 0.7,
        EconomyVariant.Slower => 1.4,
        _ => 1.0,
    };

    /// <summary>The table of <paramref name="product"/> standing at workshop position <paramref name="position"/>.</summary>
    public static MachineUpgradeConfig Build(ProductType product, int position, EconomyVariant variant, string name)
    {
        double factor = PriceFactor(variant);
        var c = new MachineUpgradeConfig
        {
            name = name,
            machineType = product,
            unlockPrice = Nice(unlockPrice[position] * factor),
            productSellPrice = sellPrice[position],
            rewardedAdPrice = rewardedAdPrice[position],
            isUnlockableWithRewarded = true,
        };

        int fastest = 2 + position, slowest = 20 + 6 * position, span = slowest - fastest;
        for (int level = 0; level < valueCount; level++)
        {
            // Straight line, rounded half up, in integers only.
            c.speedValues.Add(slowest - (2 * span * level + valueCount - 1) / (2 * (valueCount - 1)));
            c.storageValues.Add((storageBase[position] * (2 + level) + 1) / 2);
        }

        double growth = Math.Pow((double)lastSpeedPrice[position] / firstSpeedPrice[position], 1.0 / (priceCount - 2));
        c.speedPrices.Add(0);
        c.storagePrices.Add(0);
        double raw = firstSpeedPrice[position];
        for (int level = 1; level < priceCount; level++)
        {
            c.speedPrices.Add(Nice(raw * factor));
            c.storagePrices.Add(Nice(raw * storagePriceShare * factor));
            raw *= growth;
        }
        return c;
    }

    /// <summary>The five tables of a variant in the order paper clip, coat hanger, hair pin, nail, star.</summary>
    public static MachineUpgradeConfig[] Variant(EconomyVariant variant, int family)
    {
        var order = WorkshopOrders.Of(family);
        var products = new[] { ProductType.PaperClip, ProductType.Hanger, ProductType.HairPin, ProductType.Nail, ProductType.Star };
        return products.Select(p => Build(p, IndexOf(order, p), variant, $"{p} {variant}_{family}")).ToArray();
    }

    public static MachineUpgradeConfig Product6()
    {
        var c = Build(ProductType.Product6, 5, EconomyVariant.Default, "Product6");
        c.isUnlockableWithRewarded = false;
        return c;
    }

    /// <summary>Puts all thirty variant tables into the A/B manager; the selected ones start as Default_0.</summary>
    public static void Fill(ABTestManager ab)
    {
        var d0 = Variant(EconomyVariant.Default, 0);
        var f0 = Variant(EconomyVariant.Faster, 0);
        var s0 = Variant(EconomyVariant.Slower, 0);
        var d1 = Variant(EconomyVariant.Default, 1);
        var f1 = Variant(EconomyVariant.Faster, 1);
        var s1 = Variant(EconomyVariant.Slower, 1);
        (ab.paperClipConfigDefault_0, ab.coatHangerConfigDefault_0, ab.hairPinConfigDefault_0, ab.nailConfigDefault_0, ab.starConfigDefault_0) = (d0[0], d0[1], d0[2], d0[3], d0[4]);
        (ab.paperClipConfigFaster_0, ab.coatHangerConfigFaster_0, ab.hairPinConfigFaster_0, ab.nailConfigFaster_0, ab.starConfigFaster_0) = (f0[0], f0[1], f0[2], f0[3], f0[4]);
        (ab.paperClipConfigSlower_0, ab.coatHangerConfigSlower_0, ab.hairPinConfigSlower_0, ab.nailConfigSlower_0, ab.starConfigSlower_0) = (s0[0], s0[1], s0[2], s0[3], s0[4]);
        (ab.paperClipConfigDefault_1, ab.coatHangerConfigDefault_1, ab.hairPinConfigDefault_1, ab.nailConfigDefault_1, ab.starConfigDefault_1) = (d1[0], d1[1], d1[2], d1[3], d1[4]);
        (ab.paperClipConfigFaster_1, ab.coatHangerConfigFaster_1, ab.hairPinConfigFaster_1, ab.nailConfigFaster_1, ab.starConfigFaster_1) = (f1[0], f1[1], f1[2], f1[3], f1[4]);
        (ab.paperClipConfigSlower_1, ab.coatHangerConfigSlower_1, ab.hairPinConfigSlower_1, ab.nailConfigSlower_1, ab.starConfigSlower_1) = (s1[0], s1[1], s1[2], s1[3], s1[4]);
        (ab.paperClipConfig, ab.coatHangerConfig, ab.hairPinConfig, ab.nailConfig, ab.starConfig) = (d0[0], d0[1], d0[2], d0[3], d0[4]);
    }

    static int IndexOf(IReadOnlyList<ProductType> order, ProductType p)
    {
        for (int i = 0; i < order.Count; i++)
            if (order[i] == p) return i;
        throw new ArgumentException($"{p} is not in the workshop order.");
    }

    /// <summary>Rounds to two significant digits (whole coins below 100), half away from zero.</summary>
    static int Nice(double v)
    {
        if (v < 100) return (int)Math.Round(v, MidpointRounding.AwayFromZero);
        double unit = Math.Pow(10, Math.Floor(Math.Log10(v)) - 1);
        return (int)(Math.Round(v / unit, MidpointRounding.AwayFromZero) * unit);
    }
}

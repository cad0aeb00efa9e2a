/*
 * Checks the price and value tables of the machines: their shape, the relations between variants
 * and families, and a set of fixed figures. A table is chosen by variant and by family, which sets
 * the order of the workshop, and Product6 has one of its own outside both. The first three tests
 * check rules that must survive rebalancing, while the last compares literal numbers and must be
 * updated with any intended change.
 */
namespace Plentifax.Tests;

public class EconomyTablesTests
{
    /// <summary>
    /// Yields five tables for each variant and family, then the one for Product6: with three
    /// variants that is 3 * 2 * 5 + 1 = 31.
    /// </summary>
    static IEnumerable<MachineUpgradeConfig> AllTables()
    {
        foreach (var v in Enum.GetValues<EconomyVariant>())
            for (int family = 0; family < 2; family++)
                foreach (var t in EconomyTables.Variant(v, family)) yield return t;
        yield return EconomyTables.Product6();
    }

    [Fact]
    public void Every_table_has_the_full_shape_and_every_level_is_worth_something()
    {
        // Kept in an array because the sequence is gone through several times and would otherwise
        // be built anew each time.
        var tables = AllTables().ToArray();
        Assert.Equal(31, tables.Length);
        Assert.Equal(31, tables.Select(t => t.name).Distinct().Count());
        foreach (var t in tables)
        {
            // Values have 19 entries, indexes 0 to 18, while prices have 20. Code that walks both
            // with one index must stop at 18 for the values.
            Assert.Equal(19, t.speedValues.Count);
            Assert.Equal(19, t.storageValues.Count);
            Assert.Equal(20, t.speedPrices.Count);
            Assert.Equal(20, t.storagePrices.Count);
            for (int l = 1; l < 19; l++)
            {
                // Speed values must fall and storage values rise: for speed, the smaller number is
                // the better one.
                Assert.True(t.speedValues[l] < t.speedValues[l - 1], $"{t}: speed at {l}");
                Assert.True(t.storageValues[l] > t.storageValues[l - 1], $"{t}: storage at {l}");
            }
            Assert.True(t.speedValues[18] >= 1, t.name);
            // Starts at 2 because entry 0 is not part of the rising curve; entry 1 is covered by
            // the check that it is above zero.
            for (int l = 2; l < 20; l++)
            {
                Assert.True(t.speedPrices[l] > t.speedPrices[l - 1], $"{t}: speed price at {l}");
                Assert.True(t.storagePrices[l] > t.storagePrices[l - 1], $"{t}: storage price at {l}");
            }
            // Every price can be paid under the coin cap.
            Assert.True(t.speedPrices.Max() <= InventoryManager.maxCoinAmount, t.name);
            Assert.True(t.storagePrices.Max() <= InventoryManager.maxCoinAmount, t.name);
            Assert.True(t.unlockPrice <= InventoryManager.maxCoinAmount, t.name);
            Assert.True(t.speedPrices[1] > 0 && t.storagePrices[1] > 0, t.name);
        }
    }

    [Fact]
    public void Faster_is_cheaper_and_slower_dearer_on_the_same_curves()
    {
        for (int family = 0; family < 2; family++)
        {
            var d = EconomyTables.Variant(EconomyVariant.Default, family);
            var f = EconomyTables.Variant(EconomyVariant.Faster, family);
            var s = EconomyTables.Variant(EconomyVariant.Slower, family);
            // The variants are compared by index, which relies on each listing its machines in the
            // same order.
            for (int i = 0; i < 5; i++)
            {
                Assert.Equal(d[i].speedValues, f[i].speedValues);
                Assert.Equal(d[i].storageValues, s[i].storageValues);
                Assert.Equal(d[i].productSellPrice, s[i].productSellPrice);
                // Entry 0 is left out: it is 0 in the default paper clip table, so a strictly
                // lower price there would have to be negative.
                for (int l = 1; l < 20; l++)
                {
                    Assert.True(f[i].speedPrices[l] < d[i].speedPrices[l] && d[i].speedPrices[l] < s[i].speedPrices[l], $"{d[i]} speed {l}");
                    Assert.True(f[i].storagePrices[l] < d[i].storagePrices[l] && d[i].storagePrices[l] < s[i].storagePrices[l], $"{d[i]} storage {l}");
                }
                // A machine that is free by default has nothing to be made cheaper, so its unlock
                // price is not compared.
                if (d[i].unlockPrice > 0) Assert.True(f[i].unlockPrice < d[i].unlockPrice && d[i].unlockPrice < s[i].unlockPrice);
            }
        }
    }

    [Fact]
    public void Prices_follow_the_workshop_position_in_each_family()
    {
        foreach (var v in Enum.GetValues<EconomyVariant>())
        {
            // Keyed by machine, because the comparison goes by workshop position and not by the
            // order of the tables. ToDictionary throws if a machine appears twice in one variant
            // and family.
            var byProduct0 = EconomyTables.Variant(v, 0).ToDictionary(t => t.machineType);
            var byProduct1 = EconomyTables.Variant(v, 1).ToDictionary(t => t.machineType);
            var order0 = WorkshopOrders.Of(0);
            var order1 = WorkshopOrders.Of(1);
            for (int position = 0; position < 5; position++)
            {
                // The position gives the product in each family's order, and the product gives the
                // table. Two different machines may therefore be compared, and their prices must
                // match because they stand at the same place.
                var a = byProduct0[order0[position]];
                var b = byProduct1[order1[position]];
                Assert.Equal(a.unlockPrice, b.unlockPrice);
                Assert.Equal(a.productSellPrice, b.productSellPrice);
                Assert.Equal(a.speedValues, b.speedValues);
                Assert.Equal(a.speedPrices, b.speedPrices);
                Assert.Equal(a.storagePrices, b.storagePrices);
            }
            // The first machine in the workshop costs nothing to unlock, in each variant.
            Assert.Equal(0, byProduct0[order0[0]].unlockPrice);
        }
    }

    [Fact]
    public void The_tables_are_fixed()
    {
        // Literal figures catch a change in the curves that keeps all the relations checked above,
        // such as every price rising by the same share.
        var d0 = EconomyTables.Variant(EconomyVariant.Default, 0).ToDictionary(t => t.machineType);
        var paperClip = d0[ProductType.PaperClip];
        Assert.Equal("PaperClip Default_0", paperClip.name);
        Assert.Equal((0, 5), (paperClip.unlockPrice, paperClip.productSellPrice));
        // Falls by 1 a level from 20 to 2; storage rises by 5 a level from 10 to 100.
        Assert.Equal(Enumerable.Range(0, 19).Select(l => 20 - l), paperClip.speedValues);
        Assert.Equal(Enumerable.Range(0, 19).Select(l => 10 + 5 * l), paperClip.storageValues);
        Assert.Equal(new[] { 0, 15, 22, 32, 47, 70, 100, 150, 220, 320, 470, 700, 1000, 1500, 2200, 3200, 4700, 7000, 10000, 15000 }, paperClip.speedPrices);
        Assert.Equal(new[] { 0, 12, 18, 26, 38, 56, 82, 120, 180, 260, 380, 560, 820, 1200, 1800, 2600, 3800, 5600, 8200, 12000 }, paperClip.storagePrices);

        var star = d0[ProductType.Star];
        Assert.Equal((40000, 900, 3), (star.unlockPrice, star.productSellPrice, star.rewardedAdPrice));
        // Only the two ends of the star's curves are fixed here; the rules above cover the levels
        // between them.
        Assert.Equal((44, 6), (star.speedValues[0], star.speedValues[18]));
        Assert.Equal((4, 40), (star.storageValues[0], star.storageValues[18]));
        Assert.Equal((10000, 700000), (star.speedPrices[1], star.speedPrices[19]));

        var slowerStar = EconomyTables.Variant(EconomyVariant.Slower, 0)[4];
        // Each figure is 1.4 times the default star's: 40000 becomes 56000, 10000 becomes 14000
        // and 700000 becomes 980000.
        Assert.Equal((56000, 14000, 980000), (slowerStar.unlockPrice, slowerStar.speedPrices[1], slowerStar.speedPrices[19]));
        // Read by index, so this also fixes the hanger as the second table of the list, as the
        // star above is the fifth.
        var fasterHanger = EconomyTables.Variant(EconomyVariant.Faster, 0)[1];
        Assert.Equal((70, 35), (fasterHanger.unlockPrice, fasterHanger.speedPrices[1]));
    }
}

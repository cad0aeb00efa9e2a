namespace Plentifax;

/// <summary>
/// Collecting what the factory made while the player was away: the products go into the storages,
/// the wages come out of the coins, and a rewarded advertisement triples the products first.
/// </summary>
public sealed partial class GameController
{
    public const string tripleOfflineEarningsPlacement = "TripleOfflineEarnings";

    static OfflineEarningsManager Away => OfflineEarningsManager.instance;

    /// <summary>Adds the products made while away, each within its machine's free storage; a second call adds nothing.</summary>
    public void GetOfflineEarningsRewards()
    {
        var products = Away.calculatedProducts;
        // The list is let go before anything is added, so collecting again finds nothing to add.
        Away.calculatedProducts = new List<OfferItemData>();
        foreach (var entry in products)
        {
            if (!machinesByProduct.TryGetValue(entry.type, out var machine)) continue;
            int add = Math.Clamp(entry.amount, 0, Math.Max(0, machine.currentStorage - Inventory.GetProductAmount(entry.type)));
            Inventory.IncreaseProducts(entry.type, add);
            machine.UpdateStorage();
        }
        Ui.FillOffer(Offers.currentOffer);
    }

    /// <summary>
    /// Whether tripling adds anything over plain collecting: some product whose tripled amount still
    /// has free storage beyond what plain collecting fills.
    /// </summary>
    public bool TriplingAddsProducts()
    {
        foreach (var entry in Away.calculatedProducts)
        {
            if (!machinesByProduct.TryGetValue(entry.type, out var machine)) continue;
            long free = Math.Max(0L, (long)machine.currentStorage - Inventory.GetProductAmount(entry.type));
            long plain = Math.Clamp(entry.amount, 0L, free);
            long tripled = Math.Clamp(3L * entry.amount, 0L, free);
            if (tripled > plain) return true;
        }
        return false;
    }

    /// <summary>Takes the wages earned while away from the coins; workers go unpaid when nothing is left.</summary>
    public void PayCalculatedWages()
    {
        int wage = Away.calculatedTotalWage;
        // Paid once: the next check works out what is owed next time.
        Away.calculatedTotalWage = 0;
        Away.calculatedWages = new List<EmployeeData>();
        if (wage < 1) return;
        Inventory.DecreaseCoins(wage);
        if (Inventory.GetCoinAmount() == 0)
            foreach (var avatar in EmployeeManager.instance.spawnedEmployees) avatar.SetState(EmployeeState.NotPaid);
    }

    /// <summary>The offline window's advertisement button: watched to the end, the products are tripled and collected.</summary>
    public void DoubleOfflineEarnings()
    {
        // Nothing to gain from the advertisement: the products are collected as they are.
        if (!TriplingAddsProducts())
        {
            Ui.OnOfflineEarningGetClicked();
            return;
        }
        var ads = KavroAdManager.instance;
        ads.SetRewardHandler(HandleDoubleOfflineEarningsRewardedAdCompleted);
        ads.ShowRewardedAd(tripleOfflineEarningsPlacement);
        AnalyticsController.instance.LogOfflineEarningsDoubleClicked();
    }

    public void HandleDoubleOfflineEarningsRewardedAdCompleted(bool isReceivedReward)
    {
        // A reward that arrives after the products were collected has nothing left to triple.
        if (!isReceivedReward || Away.calculatedProducts.Count == 0) return;
        foreach (var entry in Away.calculatedProducts) entry.amount = (int)Math.Min(3L * entry.amount, int.MaxValue);
        Ui.OnOfflineEarningGetClicked();
    }
}

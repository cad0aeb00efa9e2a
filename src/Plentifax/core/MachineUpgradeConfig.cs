namespace Plentifax;

/// <summary>
/// The economy table of one machine in one A/B variant. Values are read at levels 0 to 18; prices at
/// the level to be reached, 1 to 19 (the entry at 0 is never read, the one at 19 only shown).
/// </summary>
public sealed class MachineUpgradeConfig
{
    /// <summary>The asset's name, for example "PaperClip Slower_1".</summary>
    public string name = "";
    public ProductType machineType;
    public int unlockPrice;
    public int productSellPrice;
    public int rewardedAdPrice = 2;
    public bool isUnlockableWithRewarded = true;
    /// <summary>Seconds one product takes at each speed level.</summary>
    public List<int> speedValues = new();
    public List<int> speedPrices = new();
    /// <summary>Storage capacity in units at each storage level.</summary>
    public List<int> storageValues = new();
    public List<int> storagePrices = new();

    public override string ToString() => name;
}

using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Answers every price and value of the machines from the tables of this run's economy group, and
/// keeps the unlock flags. The tables are chosen once, when the main scene is created.
/// </summary>
public sealed class UpgradeManager : Component
{
    public static UpgradeManager instance = null!;
    public static string machineUnlockedPrefsKey = "MACHINE_UNLOCKED_";

    public MachineUpgradeConfig paperClipMachineUpgradeData = null!;
    public MachineUpgradeConfig hangerMachineUpgradeData = null!;
    public MachineUpgradeConfig hairPinUpgradeData = null!;
    public MachineUpgradeConfig nailUpgradeData = null!;
    public MachineUpgradeConfig starUpgradeData = null!;
    public MachineUpgradeConfig machine6UpgradeData = null!;
    public Dictionary<ProductType, MachineUpgradeConfig> upgradeDataByMachine = new();

    protected override void Awake()
    {
        instance = this;
        GetUpgradeDataFromAbConfig();
        upgradeDataByMachine = new Dictionary<ProductType, MachineUpgradeConfig>
        {
            [ProductType.PaperClip] = paperClipMachineUpgradeData,
            [ProductType.Hanger] = hangerMachineUpgradeData,
            [ProductType.HairPin] = hairPinUpgradeData,
            [ProductType.Nail] = nailUpgradeData,
            [ProductType.Star] = starUpgradeData,
            [ProductType.Product6] = machine6UpgradeData,
        };
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    public void GetUpgradeDataFromAbConfig()
    {
        var ab = ABTestManager.instance;
        paperClipMachineUpgradeData = ab.paperClipConfig;
        hangerMachineUpgradeData = ab.coatHangerConfig;
        hairPinUpgradeData = ab.hairPinConfig;
        nailUpgradeData = ab.nailConfig;
        starUpgradeData = ab.starConfig;
    }

    public bool IsMachineUnlocked(ProductType product) => Prefs.GetInt(machineUnlockedPrefsKey + product, 0) == 1;

    /// <summary>The flag is saved before the machine opens, so a crash in between still keeps the purchase.</summary>
    public void UnlockMachine(ProductType product)
    {
        Prefs.SetInt(machineUnlockedPrefsKey + product, 1);
        GameController.instance.OnMachineUnlocked(product);
    }

    /// <summary>By position in the workshop, not by product: the price belongs to the place in the order.</summary>
    public int GetMachineUnlockPrice(int index) => upgradeDataByMachine[GameController.instance.machines[index].product].unlockPrice;

    public int GetProductSellPrice(ProductType product) => upgradeDataByMachine[product].productSellPrice;

    public int GetRewardedAdPrice(ProductType product) => upgradeDataByMachine[product].rewardedAdPrice;

    public bool IsUnlockableWithAd(ProductType product) => upgradeDataByMachine[product].isUnlockableWithRewarded;

    public int GetSpeedValue(ProductType product, int level) => upgradeDataByMachine[product].speedValues[level];

    public int GetSpeedPrice(ProductType product, int level) => upgradeDataByMachine[product].speedPrices[level];

    public int GetStorageValue(ProductType product, int level) => upgradeDataByMachine[product].storageValues[level];

    public int GetStoragePrice(ProductType product, int level) => upgradeDataByMachine[product].storagePrices[level];
}

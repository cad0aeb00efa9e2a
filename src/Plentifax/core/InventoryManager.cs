using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The one door through which coins and products change. Each change is saved first and shown
/// second, so the counters never show a value the store does not hold.
/// </summary>
public sealed class InventoryManager : Component
{
    public const int maxCoinAmount = 1000000;

    public static InventoryManager instance = null!;
    public InventoryData inventory = null!;

    protected override void Awake()
    {
        instance = this;
        inventory = new InventoryData();
    }

    protected override void Start()
    {
        KeepStockWithinStorage();
        // The screen exists by now; give every counter its starting value.
        UIController.instance.UpdateCoinAmount(inventory.ownedCoinAmount);
        foreach (var p in inventory.listOfProducts) UIController.instance.UpdateProductAmount(p, inventory.GetProductAmount(p));
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    // Sums are taken in 64 bits before clamping, so a huge amount cannot wrap round to a small balance.
    static int Clamp(long v, int lo, int hi) => StoredValue.Clamp(v, lo, hi);

    /// <summary>A saved stock above what its machine can hold (a damaged save) is cut back to the storage.</summary>
    void KeepStockWithinStorage()
    {
        var machines = GameController.instance?.machinesByProduct;
        if (machines == null) return;
        foreach (var p in inventory.listOfProducts)
        {
            if (!machines.TryGetValue(p, out var machine) || !machine.isUnlocked) continue;
            int owned = inventory.GetProductAmount(p);
            if (owned <= machine.currentStorage) continue;
            Log.Warning($"Saved value \"{InventoryData.playerPrefsKeyPrefix}{p}\" = {owned} is more than the storage of {machine.currentStorage}; {machine.currentStorage} is used instead.");
            inventory.SetProductAmount(p, machine.currentStorage);
        }
    }

    public void IncreaseCoins(int amount)
    {
        int next = Clamp((long)inventory.ownedCoinAmount + amount, 0, maxCoinAmount);
        inventory.SetCoinAmount(next);
        UIController.instance.OnCoinIncrement(amount, next);
    }

    public void DecreaseCoins(int amount)
    {
        int next = Clamp((long)inventory.ownedCoinAmount - amount, 0, maxCoinAmount);
        inventory.SetCoinAmount(next);
        UIController.instance.OnCoinDecrement(amount, next);
    }

    public void IncreaseProducts(ProductType type, int amount)
    {
        int capacity = GameController.instance.machinesByProduct[type].currentStorage;
        int next = Clamp((long)inventory.GetProductAmount(type) + amount, 0, capacity);
        inventory.SetProductAmount(type, next);
        UIController.instance.UpdateProductAmount(type, next);
        // The counter animates the amount asked for, not what fitted.
        UIController.instance.OnProductIncrement(type, amount);
    }

    public void DecreaseProducts(ProductType type, int amount)
    {
        // The sale only takes what is in stock; a stock never goes below 0.
        int next = Clamp((long)inventory.GetProductAmount(type) - amount, 0, int.MaxValue);
        inventory.SetProductAmount(type, next);
        UIController.instance.UpdateProductAmount(type, next);
        UIController.instance.OnProductIncrement(type, -amount);
    }

    public int GetProductAmount(ProductType product) => inventory.GetProductAmount(product);

    public int GetCoinAmount() => inventory.ownedCoinAmount;
}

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
        // The screen exists by now; give every counter its starting value.
        UIController.instance.UpdateCoinAmount(inventory.ownedCoinAmount);
        foreach (var p in inventory.listOfProducts) UIController.instance.UpdateProductAmount(p, inventory.GetProductAmount(p));
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    // Sums are taken in 64 bits before clamping, so a huge amount cannot wrap round to a small balance.
    static int Clamp(long v, int lo, int hi) => v < lo ? lo : v > hi ? hi : (int)v;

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
        int next = inventory.GetProductAmount(type) - amount;
        inventory.SetProductAmount(type, next);
        UIController.instance.UpdateProductAmount(type, next);
        UIController.instance.OnProductIncrement(type, -amount);
    }

    public int GetProductAmount(ProductType product) => inventory.GetProductAmount(product);

    public int GetCoinAmount() => inventory.ownedCoinAmount;
}

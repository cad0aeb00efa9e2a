/*
 * Holds the coin and stock balances in memory and copies each change to the preference store.
 * Construction lists the products, then loads their saved amounts; after that the getters answer
 * from memory alone. The setters store whatever they are given, so InventoryManager clamps amounts
 * before calling them.
 */
using Plentifax.Engine;

namespace Plentifax;

/// <summary>The player's coins and products, mirrored in the preference store value by value.</summary>
public sealed class InventoryData
{
    public static string playerPrefsKeyPrefix = "AMOUNT_OF_";
    public const string coinKeyName = "COIN";

    public Dictionary<ProductType, int> ownedProductAmounts = new();
    public int ownedCoinAmount;
    public List<ProductType> listOfProducts = new();

    public InventoryData()
    {
        // Loading walks this list, so an amount set for a type outside it is saved but not read
        // back.
        listOfProducts.AddRange(new[] { ProductType.Hanger, ProductType.PaperClip, ProductType.HairPin, ProductType.Nail, ProductType.Star });
        foreach (var p in listOfProducts) ownedProductAmounts[p] = 0;
        GetDataFromLocalSave();
    }

    public void GetDataFromLocalSave()
    {
        // Stock is brought within its machine's storage once the machines exist (InventoryManager.Start).
        foreach (var p in listOfProducts) ownedProductAmounts[p] = StoredValue.Count(playerPrefsKeyPrefix + p);
        // A stored 2000000 is read as 1000000 and -5 as 0, and the store is corrected to match.
        ownedCoinAmount = StoredValue.Read(playerPrefsKeyPrefix + coinKeyName, 0, 0, InventoryManager.maxCoinAmount);
    }

    public int GetCoinAmount() => ownedCoinAmount;

    public void SetCoinAmount(int newAmount)
    {
        ownedCoinAmount = newAmount;
        Prefs.SetInt(CoinKey(), newAmount);
    }

    // The store's key of each product's amount, made once per prefix: amounts are written on every product made.
    static readonly Dictionary<ProductType, (string prefix, string key)> amountKeys = new();

    static (string prefix, string key) coinKey;

    static string CoinKey()
    {
        var kept = coinKey;
        // The kept prefix starts out null, so the first call builds the key.
        if (!ReferenceEquals(kept.prefix, playerPrefsKeyPrefix)) coinKey = kept = (playerPrefsKeyPrefix, playerPrefsKeyPrefix + coinKeyName);
        return kept.key;
    }

    /// <summary>
    /// Must give the same text as the key GetDataFromLocalSave builds, or saved stock is not found.
    /// </summary>
    static string AmountKey(ProductType type)
    {
        lock (amountKeys)
        {
            if (!amountKeys.TryGetValue(type, out var kept) || !ReferenceEquals(kept.prefix, playerPrefsKeyPrefix))
                amountKeys[type] = kept = (playerPrefsKeyPrefix, playerPrefsKeyPrefix + EnumNames.Of(type));
            return kept.key;
        }
    }

    /// <summary>
    /// A type with no entry counts as 0 instead of throwing.
    /// </summary>
    public int GetProductAmount(ProductType type) => ownedProductAmounts.TryGetValue(type, out var v) ? v : 0;

    public void SetProductAmount(ProductType type, int newAmount)
    {
        ownedProductAmounts[type] = newAmount;
        Prefs.SetInt(AmountKey(type), newAmount);
    }
}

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
        listOfProducts.AddRange(new[] { ProductType.Hanger, ProductType.PaperClip, ProductType.HairPin, ProductType.Nail, ProductType.Star });
        foreach (var p in listOfProducts) ownedProductAmounts[p] = 0;
        GetDataFromLocalSave();
    }

    public void GetDataFromLocalSave()
    {
        foreach (var p in listOfProducts) ownedProductAmounts[p] = Prefs.GetInt(playerPrefsKeyPrefix + p, 0);
        ownedCoinAmount = Prefs.GetInt(playerPrefsKeyPrefix + coinKeyName, 0);
    }

    public int GetCoinAmount() => ownedCoinAmount;

    public void SetCoinAmount(int newAmount)
    {
        ownedCoinAmount = newAmount;
        Prefs.SetInt(playerPrefsKeyPrefix + coinKeyName, newAmount);
    }

    public int GetProductAmount(ProductType type) => ownedProductAmounts.TryGetValue(type, out var v) ? v : 0;

    public void SetProductAmount(ProductType type, int newAmount)
    {
        ownedProductAmounts[type] = newAmount;
        Prefs.SetInt(playerPrefsKeyPrefix + type, newAmount);
    }
}

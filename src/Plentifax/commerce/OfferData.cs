namespace Plentifax;

public enum OfferQuality { None = 0, Normal = 1, Bad = 2, Good = 3, Premium = 4 }

/// <summary>One line of an offer: a product, how many, and the coins per unit when the offer was made.</summary>
[Serializable]
public sealed class OfferItemData
{
    public ProductType type;
    public int amount;
    public float price;
}

/// <summary>What a customer at the desk asks for and pays.</summary>
[Serializable]
public sealed class OfferData
{
    public List<OfferItemData> items = new();
    public bool isAccepted;
    public int totalPrice;
    public OfferQuality quality;
    public bool isPremium;

    /// <summary>True when the stock covers every line; an offer without lines is covered.</summary>
    public bool IsFulfilled()
    {
        foreach (var item in items)
            if (InventoryManager.instance.GetProductAmount(item.type) < item.amount) return false;
        return true;
    }
}

namespace Plentifax;

/// <summary>
/// One product of the catalogue. <see cref="name"/> goes into saved keys after a prefix
/// ("IS_BUY_HIGHLIGHTED_" + name), so it is the product's enumeration name, like every other
/// per-product key of the game; what the player reads is <see cref="displayName"/>.
/// </summary>
[Serializable]
public sealed class ProductData
{
    public ProductType type;
    public string name = "";
    public string displayName = "";
}

/// <summary>The product catalogue: one entry per product that has a machine.</summary>
public sealed class ProductConfig
{
    public List<ProductData> products = new();

    /// <summary>The entry of <paramref name="type"/>, or null when the catalogue has none.</summary>
    public ProductData? Find(ProductType type)
    {
        foreach (var p in products)
            if (p.type == type) return p;
        return null;
    }
}

namespace Plentifax;

/// <summary>The game's product catalogue and offer settings, as the factory scenes use them.</summary>
public static class CommerceAssets
{
    public static ProductConfig Products() => new()
    {
        products =
        {
            new ProductData { type = ProductType.Hanger, name = nameof(ProductType.Hanger), displayName = "Coat Hanger" },
            new ProductData { type = ProductType.PaperClip, name = nameof(ProductType.PaperClip), displayName = "Paper Clip" },
            new ProductData { type = ProductType.HairPin, name = nameof(ProductType.HairPin), displayName = "Hair Pin" },
            new ProductData { type = ProductType.Nail, name = nameof(ProductType.Nail), displayName = "Nail" },
            new ProductData { type = ProductType.Star, name = nameof(ProductType.Star), displayName = "Star" },
            // The last machine of the workshop is shown but never sold.
            new ProductData { type = ProductType.Product6, name = nameof(ProductType.Product6), displayName = "Coming Soon" },
        },
    };

    /// <summary>
    /// Totals move by up to a fifth of the goods' worth: a normal offer stays within a tenth either
    /// way, a bad one pays 10 to 20 % less and a good one 10 to 20 % more. Half of the customers are
    /// normal and the other half split evenly, so rejecting a bad offer is a real choice without
    /// being the usual one.
    /// </summary>
    public static OfferConfig Offers() => new()
    {
        priceRandomization = 0.2f,
        badOfferChance = 1f,
        averageOfferChance = 2f,
        goodOfferChance = 1f,
    };
}

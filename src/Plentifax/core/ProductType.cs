namespace Plentifax;

/// <summary>What a machine makes. The names are part of saved keys and analytics events.</summary>
public enum ProductType
{
    None = 0,
    Hanger = 1,
    PaperClip = 2,
    HairPin = 3,
    Nail = 4,
    Star = 5,
    /// <summary>The last machine of the workshop, shown but never for sale.</summary>
    Product6 = 6,
}

/// <summary>How offer amounts are drawn (the offer-amount A/B group chooses).</summary>
public enum OfferSystem
{
    StatisticallyRandom = 0,
    RandomBasedOnOwnedAmount = 1,
}

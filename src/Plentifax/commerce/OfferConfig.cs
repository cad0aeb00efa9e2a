namespace Plentifax;

/// <summary>How offers are drawn and priced. The fields left at 0 here are set by the game's asset (<see cref="CommerceAssets"/>).</summary>
public sealed class OfferConfig
{
    /// <summary>Mean of the statistical amount draw, as a share of its range.</summary>
    public float offerAmountLambdaRatio = 0.3f;
    /// <summary>Upper bound of the stock-based amount draw, as a share of the stock.</summary>
    public float offerAmountMaxMultiplier = 0.1f;
    /// <summary>Lower bound of the stock-based amount draw, as a share of the stock; not above the upper one.</summary>
    public float offerAmountMinMultiplier = 0.1f;
    public int minOfferAmount = 3;
    /// <summary>Largest amount of a line under the stock-based draw.</summary>
    public int maxOfferAmount = 100;
    /// <summary>How far a total may move off the products' worth, as a share of it.</summary>
    public float priceRandomization;
    public float badOfferChance;
    public float averageOfferChance;
    public float goodOfferChance;
    public int tutorialOfferAmount = 3;
    public int minTutorialOfferTotalPrice = 10;
    public float premiumOfferPriceMultiplier = 2f;
}

namespace Plentifax;

/// <summary>
/// The two workshop orders of the machine-order test. Order 1 swaps the first two machines, so the
/// player starts on coat hangers instead of paper clips; the rest of the road is the same.
/// </summary>
public static class WorkshopOrders
{
    static readonly ProductType[] order0 = { ProductType.PaperClip, ProductType.Hanger, ProductType.HairPin, ProductType.Nail, ProductType.Star };
    static readonly ProductType[] order1 = { ProductType.Hanger, ProductType.PaperClip, ProductType.HairPin, ProductType.Nail, ProductType.Star };

    /// <summary>The five product machines in workshop order; the Product6 machine always stands after them.</summary>
    public static IReadOnlyList<ProductType> Of(int family) => family == 0 ? order0 : order1;
}

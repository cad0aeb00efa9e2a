namespace Plentifax;

// Entry points the machines call on the screen, waiting for the counters that answer them.
public sealed partial class UIController
{
    /// <summary>Shows or hides the counters of a product (its machine opened or closed).</summary>
    public void ToggleProductAmountTxts(ProductType product, bool value) { }
}

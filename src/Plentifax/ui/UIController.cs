using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The screen controller. So far it holds only the counter and notice entry points that the
/// inventory and the ad placements call; it keeps what it was told until the panels that show it
/// are built on this class.
/// </summary>
public sealed partial class UIController : Component
{
    public static UIController instance = null!;

    /// <summary>Every call received, in order, written as "Method(arg, arg)".</summary>
    public readonly List<string> received = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    public void UpdateCoinAmount(int amount) => received.Add($"UpdateCoinAmount({amount})");

    public void OnCoinIncrement(int amount, int newAmount) => received.Add($"OnCoinIncrement({amount}, {newAmount})");

    public void OnCoinDecrement(int amount, int newAmount) => received.Add($"OnCoinDecrement({amount}, {newAmount})");

    public void UpdateProductAmount(ProductType type, int amount) => received.Add($"UpdateProductAmount({type}, {amount})");

    public void OnProductIncrement(ProductType type, int amount) => received.Add($"OnProductIncrement({type}, {amount})");

    /// <summary>The notice that no advertisement is available.</summary>
    public void ShowAdNotReady() => received.Add("ShowAdNotReady()");
}

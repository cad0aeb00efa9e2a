using Plentifax.Engine;

namespace Plentifax;

// What the offline earnings window reads, waiting for the offline earnings manager.
// Whoever builds it deletes this placeholder.
public sealed partial class OfflineEarningsManager : Component
{
    public static OfflineEarningsManager instance = null!;

    /// <summary>Wages owed for the time away, already cut to the coins owned.</summary>
    public int calculatedTotalWage;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }
}

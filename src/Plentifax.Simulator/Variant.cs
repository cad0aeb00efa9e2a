using System.Globalization;

namespace Plentifax.Simulator;

/// <summary>How a bot plays.</summary>
public enum Policy
{
    /// <summary>Sells what it can, never touches a machine, buys nothing.</summary>
    Idle,
    /// <summary>Sells, buys the cheapest affordable level or machine each minute, hires when it can.</summary>
    Casual,
    /// <summary>Plays as the casual bot and also drives the machine in view by hand, a drag every few seconds.</summary>
    Active,
    /// <summary>Plays casual bouts of five minutes with an hour away between them.</summary>
    Away,
}

/// <summary>The three A/B values of one run.</summary>
public readonly record struct Variant(int economyType, int machineOrderType, int offerAmountType)
{
    public static readonly int[] EconomyTypes = [0, 1, 2];
    public static readonly int[] MachineOrderTypes = [0, 1];
    public static readonly int[] OfferAmountTypes = [0, 1];

    public string Name => $"e{economyType}-m{machineOrderType}-o{offerAmountType}";

    public string EconomyName => economyType switch { 0 => "Default", 1 => "Faster", 2 => "Slower", _ => economyType.ToString(CultureInfo.InvariantCulture) };

    public override string ToString() => Name;

    /// <summary>Every combination of the given values, economy first.</summary>
    public static List<Variant> All(IEnumerable<int> economy, IEnumerable<int> order, IEnumerable<int> offers) =>
        (from e in economy from m in order from o in offers select new Variant(e, m, o)).ToList();
}

/// <summary>One run: a variant, a policy, a seed, how long to play and where to write its minutes.</summary>
public sealed record RunPlan(Variant variant, Policy policy, int seed, double durationSeconds, string csvPath, bool adsWatched)
{
    public string Name => $"{variant.Name}-{policy.ToString().ToLowerInvariant()}-s{seed}";
}

namespace Plentifax.Simulator;

/// <summary>
/// Real time, for what the simulator says about itself (how long the runs took, how many times
/// faster than real time they played). The game inside never sees it: it runs on its fixed step.
/// </summary>
public sealed class RealTime
{
#pragma warning disable RS0030 // the simulator's own speed is measured in real time, outside the game
    readonly long start = System.Diagnostics.Stopwatch.GetTimestamp();

    public TimeSpan Elapsed => System.Diagnostics.Stopwatch.GetElapsedTime(start);
#pragma warning restore RS0030

    public static RealTime StartNew() => new();
}

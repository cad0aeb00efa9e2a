namespace Plentifax.Engine;

public enum ScheduledCallState { Waiting, Done, Cancelled }

/// <summary>Handle of a scheduled call; it refers to its own call only and never goes stale.</summary>
public sealed class ScheduledCall
{
    internal readonly Component? owner;
    internal readonly Action action;
    internal double due;
    internal readonly float rate;
    internal readonly bool repeating;
    internal readonly bool unscaled;
    /// <summary>When the call was made: the float rounding of its delays grows with the time waited since.</summary>
    internal readonly double scheduledAt;

    internal ScheduledCall(Component? owner, Action action, double scheduledAt, double due, float rate, bool repeating, bool unscaled)
    {
        this.scheduledAt = scheduledAt;
        this.owner = owner;
        this.action = action;
        this.due = due;
        this.rate = rate;
        this.repeating = repeating;
        this.unscaled = unscaled;
    }

    public ScheduledCallState State { get; internal set; } = ScheduledCallState.Waiting;

    public void Cancel()
    {
        if (State == ScheduledCallState.Waiting) State = ScheduledCallState.Cancelled;
    }
}

/// <summary>
/// Calls that fire once after a delay or repeatedly at a rate, in game time. They belong to a
/// component and die with it; they do not fire while the application is paused (the loop stops).
/// </summary>
public sealed class Scheduler
{
    readonly GameEngine engine;
    readonly List<ScheduledCall> calls = new();
    readonly List<ScheduledCall> due = new();

    internal Scheduler(GameEngine engine) => this.engine = engine;

    public int Count => calls.Count;

    public ScheduledCall Once(Component? owner, Action action, float delay, bool unscaled = false) =>
        Add(new ScheduledCall(owner, action, Now(unscaled), Now(unscaled) + Math.Max(0f, delay), 0f, false, unscaled));

    public ScheduledCall Repeating(Component? owner, Action action, float delay, float rate, bool unscaled = false)
    {
        if (rate <= 0f) throw new ArgumentOutOfRangeException(nameof(rate), "A repeating call needs a positive rate.");
        var call = Add(new ScheduledCall(owner, action, Now(unscaled), Now(unscaled) + Math.Max(0f, delay), rate, true, unscaled));
        return call;
    }

    ScheduledCall Add(ScheduledCall c)
    {
        calls.Add(c);
        return c;
    }

    double Now(bool unscaled) => unscaled ? engine.time.unscaledTime : engine.time.time;

    public void CancelAll(Component owner)
    {
        foreach (var c in calls)
            if (c.owner == owner) c.Cancel();
    }

    public void Cancel(Component owner, Action action)
    {
        foreach (var c in calls)
            if (c.owner == owner && c.action.Equals(action)) c.Cancel();
    }

    public bool IsScheduled(Component owner, Action action)
    {
        foreach (var c in calls)
            if (c.owner == owner && c.State == ScheduledCallState.Waiting && c.action.Equals(action)) return true;
        return false;
    }

    public bool HasAny(Component owner)
    {
        foreach (var c in calls)
            if (c.owner == owner && c.State == ScheduledCallState.Waiting) return true;
        return false;
    }

    internal void Tick()
    {
        due.Clear();
        foreach (var c in calls)
        {
            if (c.State != ScheduledCallState.Waiting) continue;
            if (c.owner != null && (c.owner.IsDestroyed)) { c.State = ScheduledCallState.Cancelled; continue; }
            if (GameTime.Reached(Now(c.unscaled), c.due, c.due - c.scheduledAt)) due.Add(c);
        }
        // Calls due in the same frame fire in the order of their due times.
        if (due.Count > 1) due.Sort(static (a, b) => a.due.CompareTo(b.due));
        foreach (var c in due)
        {
            if (c.State != ScheduledCallState.Waiting) continue;
            // A call fires even while its component is disabled or its object inactive; only destruction ends it.
            if (c.repeating) c.due += c.rate;
            else c.State = ScheduledCallState.Done;
            try { c.action(); }
            catch (Exception e) { engine.ReportError($"Scheduled call on '{c.owner?.gameObject.name}' failed", e); }
        }
        calls.RemoveAll(static c => c.State != ScheduledCallState.Waiting);
    }
}

namespace Plentifax.Engine;

public enum ScheduledCallState { Waiting, Done, Cancelled }

/// <summary>Handle of a scheduled call; it refers to its own call only and never goes stale.</summary>
public sealed class ScheduledCall
{
    internal Component? owner;
    internal Action action;
    internal double due;
    internal float rate;
    internal bool repeating;
    internal bool unscaled;
    /// <summary>When the call was made: the float rounding of its delays grows with the time waited since.</summary>
    internal double scheduledAt;
    /// <summary>No handle of this call was given out, so the scheduler may use the object again once it is over.</summary>
    internal bool recyclable;

    internal ScheduledCall(Component? owner, Action action, double scheduledAt, double due, float rate, bool repeating, bool unscaled) =>
        Renew(owner, action, scheduledAt, due, rate, repeating, unscaled);

    /// <summary>A spare made ahead, waiting for its first call.</summary>
    internal ScheduledCall() => action = null!;

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(action))]
    internal void Renew(Component? owner, Action action, double scheduledAt, double due, float rate, bool repeating, bool unscaled)
    {
        State = ScheduledCallState.Waiting;
        recyclable = false;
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
    // Room from the start, so a new high of calls waiting at once does not grow a list mid-game.
    readonly List<ScheduledCall> calls = new(Ahead * 2);
    readonly List<ScheduledCall> due = new(Ahead * 2);
    // Calls without a handle (OnceUnkept, RepeatingUnkept) that are over, ready to be used again.
    readonly Stack<ScheduledCall> spare = new(Ahead * 2);

    /// <summary>Calls without a handle made ahead: a factory's customers all moving up the queue at once
    /// each ask for one, and a new high of them would otherwise make a call in the middle of play.</summary>
    const int Ahead = 32;

    internal Scheduler(GameEngine engine)
    {
        this.engine = engine;
        for (int i = 0; i < Ahead; i++) spare.Push(new ScheduledCall());
    }

    public int Count => calls.Count;

    public ScheduledCall Once(Component? owner, Action action, float delay, bool unscaled = false) =>
        Add(new ScheduledCall(owner, action, Now(unscaled), Now(unscaled) + Math.Max(0f, delay), 0f, false, unscaled));

    /// <summary>
    /// As <see cref="Once"/>, for a call nobody needs a handle to (it can still be cancelled through
    /// its owner and action): the scheduler uses the same objects again, so it allocates nothing.
    /// </summary>
    public void OnceUnkept(Component? owner, Action action, float delay, bool unscaled = false)
    {
        double now = Now(unscaled), at = now + Math.Max(0f, delay);
        ScheduledCall call;
        if (spare.TryPop(out var kept)) { call = kept; call.Renew(owner, action, now, at, 0f, false, unscaled); }
        else call = new ScheduledCall(owner, action, now, at, 0f, false, unscaled);
        call.recyclable = true;
        Add(call);
    }

    public ScheduledCall Repeating(Component? owner, Action action, float delay, float rate, bool unscaled = false)
    {
        if (rate <= 0f) throw new ArgumentOutOfRangeException(nameof(rate), "A repeating call needs a positive rate.");
        var call = Add(new ScheduledCall(owner, action, Now(unscaled), Now(unscaled) + Math.Max(0f, delay), rate, true, unscaled));
        return call;
    }

    /// <summary>
    /// As <see cref="Repeating"/>, for a call nobody needs a handle to (it is cancelled through its
    /// owner and action): once cancelled, its object is used again for a later call.
    /// </summary>
    public void RepeatingUnkept(Component? owner, Action action, float delay, float rate, bool unscaled = false)
    {
        if (rate <= 0f) throw new ArgumentOutOfRangeException(nameof(rate), "A repeating call needs a positive rate.");
        double now = Now(unscaled), at = now + Math.Max(0f, delay);
        ScheduledCall call;
        if (spare.TryPop(out var kept)) { call = kept; call.Renew(owner, action, now, at, rate, true, unscaled); }
        else call = new ScheduledCall(owner, action, now, at, rate, true, unscaled);
        call.recyclable = true;
        Add(call);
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
        // Over calls leave the list, in order; those without a handle are kept for later calls.
        int kept = 0;
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.State == ScheduledCallState.Waiting) { calls[kept++] = c; continue; }
            if (c.recyclable)
            {
                c.owner = null;
                c.action = null!;
                spare.Push(c);
            }
        }
        calls.RemoveRange(kept, calls.Count - kept);
    }
}

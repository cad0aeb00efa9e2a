using System.Collections;

namespace Plentifax.Engine;

/// <summary>Handle of a running timed sequence. It stays tied to its own sequence for ever.</summary>
public sealed class Coroutine
{
    internal Component owner;
    // A field, not a property: its methods change it in place.
    internal RoutineStack stack;
    internal object? wait;
    internal double resumeAt;
    internal double waitLength;
    internal bool resumeUnscaled;
    internal Coroutine? waitingFor;
    internal int lastStepFrame = -1;
    /// <summary>Started without a handle: once over, the runner may use it for another sequence.</summary>
    internal bool recyclable;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    internal void Renew(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Clear();
        stack.Push(routine);
        wait = null;
        resumeAt = 0;
        waitLength = 0;
        resumeUnscaled = false;
        waitingFor = null;
        lastStepFrame = -1;
        IsRunning = true;
    }

    public bool IsRunning { get; internal set; } = true;
}

/// <summary>
/// The routines of one sequence, innermost on top. Most sequences never nest one, so the top is
/// kept apart and a stack for the ones below is made only when a routine nests another.
/// </summary>
internal struct RoutineStack
{
    IEnumerator? top;
    Stack<IEnumerator>? below;

    public readonly int Count => top == null ? 0 : 1 + (below?.Count ?? 0);

    public void Push(IEnumerator routine)
    {
        if (top != null) (below ??= new Stack<IEnumerator>()).Push(top);
        top = routine;
    }

    public readonly IEnumerator Peek() => top ?? throw new InvalidOperationException("No routine is running.");

    public void Pop() => top = below is { Count: > 0 } ? below.Pop() : null;

    public void Clear()
    {
        top = null;
        below?.Clear();
    }
}

/// <summary>Wait for seconds of game time (scaled).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float seconds = seconds;

    /// <summary>The same wait as <c>new WaitForSeconds(seconds)</c>, kept for the length: a wait is never changed, so one serves every sequence.</summary>
    public static WaitForSeconds Of(float seconds) => KeptWaits.Of(seconds, static s => new WaitForSeconds(s));
}

/// <summary>Wait for seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public readonly float seconds = seconds;

    /// <summary>The same wait as <c>new WaitForSecondsRealtime(seconds)</c>, kept for the length.</summary>
    public static WaitForSecondsRealtime Of(float seconds) => KeptWaits.Of(seconds, static s => new WaitForSecondsRealtime(s));
}

/// <summary>Waits by length, made once; at most <see cref="MaxKept"/> lengths of each kind are kept, further ones made afresh.</summary>
static class KeptWaits
{
    const int MaxKept = 256;

    public static T Of<T>(float seconds, Func<float, T> make) where T : class => Kept<T>.Of(seconds, make);

    static class Kept<T> where T : class
    {
        static readonly Dictionary<float, T> waits = new();

        public static T Of(float seconds, Func<float, T> make)
        {
            lock (waits)
            {
                if (waits.TryGetValue(seconds, out var wait)) return wait;
                wait = make(seconds);
                if (waits.Count < MaxKept && !float.IsNaN(seconds)) waits[seconds] = wait;
                return wait;
            }
        }
    }
}

/// <summary>Wait until the end of the current frame, after rendering.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Wait until after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Wait until the condition is true (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public readonly Func<bool> condition = condition;
}

/// <summary>Wait while the condition is true (checked once a frame).</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public readonly Func<bool> condition = condition;
}

/// <summary>
/// Runs timed sequences. A sequence resumes after the frame's updates (next frame, seconds,
/// condition), after a physics step, or at the end of the frame. It ends when it finishes, when it
/// is stopped by its handle, or when its owner is deactivated or destroyed.
/// </summary>
public sealed class SequenceRunner
{
    readonly GameEngine engine;
    readonly List<Coroutine> running = new();
    readonly List<Coroutine> endOfFrame = new();
    readonly List<Coroutine> afterFixed = new();
    readonly List<Coroutine> scratch = new();
    // Sequences started without a handle that are over, ready to be used again.
    readonly Stack<Coroutine> spare = new();

    internal SequenceRunner(GameEngine engine) => this.engine = engine;

    public int Count => running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        if (!owner.gameObject.ActiveInHierarchy || owner.IsDestroyed)
            throw new InvalidOperationException($"Sequence started on inactive or destroyed '{owner.gameObject.name}'.");
        var co = new Coroutine(owner, routine);
        running.Add(co);
        Step(co);
        return co;
    }

    /// <summary>
    /// As <see cref="Start"/>, for a sequence nobody needs a handle to (it still ends with its
    /// owner, or through <see cref="StopAll"/>): the runner uses the same bookkeeping again, so
    /// starting it allocates nothing.
    /// </summary>
    public void StartUnkept(Component owner, IEnumerator routine)
    {
        if (!owner.gameObject.ActiveInHierarchy || owner.IsDestroyed)
            throw new InvalidOperationException($"Sequence started on inactive or destroyed '{owner.gameObject.name}'.");
        Coroutine co;
        if (spare.TryPop(out var kept)) { co = kept; co.Renew(owner, routine); }
        else co = new Coroutine(owner, routine);
        co.recyclable = true;
        running.Add(co);
        Step(co);
    }

    public void Stop(Coroutine co)
    {
        if (!co.IsRunning) return;
        Finish(co);
    }

    public void StopAll(Component owner)
    {
        foreach (var co in running)
            if (co.owner == owner && co.IsRunning) Finish(co);
    }

    internal void StopAllOf(GameObject go)
    {
        foreach (var co in running)
            if (co.owner.gameObject == go && co.IsRunning) Finish(co);
    }

    void Finish(Coroutine co)
    {
        co.IsRunning = false;
        co.stack.Clear();
        co.wait = null;
    }

    /// <summary>Advances one sequence until its next wait.</summary>
    void Step(Coroutine co)
    {
        co.lastStepFrame = engine.time.frameCount;
        while (co.IsRunning)
        {
            var top = co.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Finish(co);
                engine.ReportError($"Sequence on '{co.owner.gameObject.name}' failed", e);
                return;
            }
            if (!co.IsRunning) return; // stopped from inside its own step
            if (!more)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) { Finish(co); return; }
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case Coroutine other:
                    co.wait = other;
                    co.waitingFor = other;
                    return;
                case WaitForSeconds w:
                    co.wait = w;
                    co.resumeAt = engine.time.time + w.seconds;
                    co.waitLength = w.seconds;
                    co.resumeUnscaled = false;
                    return;
                case WaitForSecondsRealtime w:
                    co.wait = w;
                    co.resumeAt = engine.time.unscaledTime + w.seconds;
                    co.waitLength = w.seconds;
                    co.resumeUnscaled = true;
                    return;
                case WaitForEndOfFrame:
                    co.wait = y;
                    endOfFrame.Add(co);
                    return;
                case WaitForFixedUpdate:
                    co.wait = y;
                    afterFixed.Add(co);
                    return;
                default:
                    co.wait = y; // null or anything else: the next frame
                    return;
            }
        }
    }

    bool Ready(Coroutine co)
    {
        switch (co.wait)
        {
            case WaitForSeconds:
                return GameTime.Reached(engine.time.time, co.resumeAt, co.waitLength);
            case WaitForSecondsRealtime:
                return GameTime.Reached(engine.time.unscaledTime, co.resumeAt, co.waitLength);
            case WaitUntil u:
                return u.condition();
            case WaitWhile w:
                return !w.condition();
            case Coroutine other:
                return !other.IsRunning;
            case WaitForEndOfFrame:
            case WaitForFixedUpdate:
                return false;
            default:
                return true;
        }
    }

    /// <summary>Resumes every sequence whose wait is over; runs after the frame's updates.</summary>
    internal void Tick(int frame)
    {
        scratch.Clear();
        foreach (var co in running)
            if (co.IsRunning && co.lastStepFrame != frame) scratch.Add(co);
        foreach (var co in scratch)
        {
            if (!co.IsRunning || co.wait is WaitForEndOfFrame or WaitForFixedUpdate) continue;
            bool ready;
            try { ready = Ready(co); }
            catch (Exception e)
            {
                Finish(co);
                engine.ReportError($"Sequence condition on '{co.owner.gameObject.name}' failed", e);
                continue;
            }
            if (ready) Step(co);
        }
        Compact();
    }

    internal void EndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        scratch.Clear();
        scratch.AddRange(endOfFrame);
        endOfFrame.Clear();
        foreach (var co in scratch)
            if (co.IsRunning && co.wait is WaitForEndOfFrame) Step(co);
        Compact();
    }

    internal void AfterFixedStep()
    {
        if (afterFixed.Count == 0) return;
        scratch.Clear();
        scratch.AddRange(afterFixed);
        afterFixed.Clear();
        foreach (var co in scratch)
            if (co.IsRunning && co.wait is WaitForFixedUpdate) Step(co);
    }

    void Compact()
    {
        endOfFrame.RemoveAll(static c => !c.IsRunning);
        foreach (var c in running)
            // One still listed for after a physics step is left to the collector.
            if (!c.IsRunning && c.recyclable && !afterFixed.Contains(c)) spare.Push(c);
        running.RemoveAll(static c => !c.IsRunning);
    }
}

namespace Plentifax.Engine;

/// <summary>
/// Runs every tween once a frame, after the frame's updates, sequences and scheduled calls. Tweens on
/// the same object run side by side until cancelled; a tween whose object is destroyed just stops.
/// Steps are applied in creation order, so of two tweens writing the same value the newer one wins.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    GameEngine engine = null!;
    /// <summary>Recyclable tweens made ahead when the system starts, and room for as many running: a busy moment of play (a coin shower during a sale during a fade) finds them ready instead of making them.</summary>
    public const int MadeAhead = 128;
    readonly List<Tweener> tweens = new(2 * MadeAhead);
    // Ended tweens whose handles nobody keeps, ready to be used again.
    readonly Stack<Tweener> spare = new(2 * MadeAhead);

    public TweenSystem()
    {
        for (int i = 0; i < MadeAhead; i++) spare.Push(new Tweener());
    }

    /// <summary>A new tween: a spare object made new, or a new one.</summary>
    internal Tweener Make(TweenKind kind, GameObject target, float duration)
    {
        if (!spare.TryPop(out var t)) return new Tweener(kind, target, duration);
        t.Renew(kind, target, duration);
        return t;
    }

    void IEngineSystem.Attached(GameEngine engine) => this.engine = engine;

    /// <summary>Tweens waiting for their delay or running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in tweens)
                if (t.IsActive) n++;
            return n;
        }
    }

    internal Tweener Add(Tweener t)
    {
        if (!t.IsActive) return t;
        t.createdScaled = engine.time.time;
        t.createdUnscaled = engine.time.unscaledTime;
        tweens.Add(t);
        return t;
    }

    public bool IsTweening(GameObject go)
    {
        foreach (var t in tweens)
            if (t.IsActive && t.target == go) return true;
        return false;
    }

    /// <summary>Cancels every tween of the object; none of their completions runs. Returns how many.</summary>
    public int Cancel(GameObject go)
    {
        int n = 0;
        foreach (var t in tweens)
        {
            if (!t.IsActive || t.target != go) continue;
            t.Cancel();
            n++;
        }
        return n;
    }

    public void Run(FramePhase phase)
    {
        if (phase != FramePhase.AfterUpdate) return;
        var time = engine.time;
        int n = tweens.Count; // tweens created by callbacks start counting from this frame
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!t.IsActive) continue;
            if (t.target.IsDestroyed) { t.Stop(); continue; }
            try { t.Step(time); }
            catch (Exception e)
            {
                // A broken tween stops rather than failing again every frame.
                t.Stop();
                engine.ReportError($"Tween on '{t.target.name}' failed", e);
            }
        }
        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsActive)
            {
                // Written back only once an earlier tween has left.
                if (kept != i) tweens[kept] = t;
                kept++;
            }
            else if (t.recyclable) spare.Push(t);
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    public void OnDestroyed(GameObject go)
    {
        foreach (var t in tweens)
            if (t.target == go) t.Stop();
    }
}

namespace Plentifax.Engine;

/// <summary>
/// Runs every tween once a frame, after the frame's updates, sequences and scheduled calls. Tweens on
/// the same object run side by side until cancelled; a tween whose object is destroyed just stops.
/// Steps are applied in creation order, so of two tweens writing the same value the newer one wins.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    GameEngine engine = null!;
    readonly List<Tweener> tweens = new();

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
        tweens.RemoveAll(static t => !t.IsActive);
    }

    public void OnDestroyed(GameObject go)
    {
        foreach (var t in tweens)
            if (t.target == go) t.Stop();
    }
}

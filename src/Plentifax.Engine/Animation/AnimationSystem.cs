/*
 * Steps timelines and animators in the AfterUpdate phase, on the clock of the engine it was
 * attached to. Both components register in OnEnable and unregister in OnDisable. Players run
 * before animators, so where both drive one transform the animator's pose stands.
 */
namespace Plentifax.Engine;

/// <summary>Advances the live timeline players and animators once a frame, after the components' updates.</summary>
public sealed class AnimationSystem : IEngineSystem
{
    readonly List<TimelinePlayer> players = new();
    readonly List<Animator> animators = new();
    TimelinePlayer[] playerScratch = [];
    Animator[] animatorScratch = [];
    GameEngine? engine;

    void IEngineSystem.Attached(GameEngine engine) => this.engine = engine;

    /// <summary>
    /// A second entry would advance the player twice a frame.
    /// </summary>
    internal void Register(TimelinePlayer p) { if (!players.Contains(p)) players.Add(p); }
    internal void Unregister(TimelinePlayer p) => players.Remove(p);
    internal void Register(Animator a) { if (!animators.Contains(a)) animators.Add(a); }
    internal void Unregister(Animator a) => animators.Remove(a);

    public void Run(FramePhase phase)
    {
        if (phase != FramePhase.AfterUpdate || engine == null) return;
        float dt = engine.time.deltaTime, udt = engine.time.unscaledDeltaTime;
        // Signals and stop handlers may switch players on or off: walk a copy.
        int n = Snapshot(players, ref playerScratch);
        for (int i = 0; i < n; i++)
            if (playerScratch[i].isActiveAndEnabled) playerScratch[i].Advance(dt, udt);
        Array.Clear(playerScratch, 0, n);
        // Copied only after the players ran, so an animator that a signal switches on still
        // advances this frame.
        n = Snapshot(animators, ref animatorScratch);
        for (int i = 0; i < n; i++)
        {
            var a = animatorScratch[i];
            if (!a.isActiveAndEnabled) continue;
            // Poses applied during a fade have no catch of their own; an error there must not stop
            // the remaining animators.
            try { a.Advance(dt, udt); }
            catch (Exception e) { engine.ReportError($"Animator on '{a.gameObject.name}' failed", e); }
        }
        // Only the copied places hold anything.
        Array.Clear(animatorScratch, 0, n);
    }

    static int Snapshot<T>(List<T> list, ref T[] scratch)
    {
        // At least doubles: 5 items with room for 4 make 8 places, so callers must use the
        // returned count, not the array's length.
        if (scratch.Length < list.Count) scratch = new T[Math.Max(list.Count, scratch.Length * 2)];
        list.CopyTo(scratch);
        return list.Count;
    }
}

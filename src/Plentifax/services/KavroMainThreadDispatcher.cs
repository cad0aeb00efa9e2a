using System.Collections;
using System.Collections.Concurrent;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Brings work from any thread onto the main thread, at the end of a frame. The ad kit may report
/// a reward from a thread of its own; nothing of the game is touched until it is back here.
/// </summary>
public sealed class KavroMainThreadDispatcher : Component
{
    public static KavroMainThreadDispatcher instance = null!;

    // Hand-offs from other threads wait here until the main thread picks them up in its next update.
    readonly ConcurrentQueue<Action?> handOffs = new();
    GameEngine engine = null!;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(this, ref instance)) return;
        engine = GameEngine.Require();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    /// <summary>Runs <paramref name="action"/> once, on the main thread, at the end of a frame. Safe from any thread.</summary>
    public void Run(Action? action)
    {
        if (engine != null && engine.IsMainThread && gameObject.ActiveInHierarchy) StartCoroutine(_RunAtEndOfFrame(action));
        else handOffs.Enqueue(action);
    }

    protected override void Update()
    {
        while (handOffs.TryDequeue(out var action)) StartCoroutine(_RunAtEndOfFrame(action));
    }

    static IEnumerator _RunAtEndOfFrame(Action? action)
    {
        yield return WaitForEndOfFrame.Instance;
        action?.Invoke();
    }
}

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

    // Hand-offs made before the dispatcher knows its engine wait here for its first update.
    readonly ConcurrentQueue<Action?> handOffs = new();

    protected override void Awake()
    {
        SingleInstance.Claim(this, ref instance);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    /// <summary>Runs <paramref name="action"/> once, on the main thread, at the end of a frame. Safe from any thread.</summary>
    public void Run(Action? action)
    {
        if (engine == null) handOffs.Enqueue(action);
        else if (engine.IsMainThread && gameObject.ActiveInHierarchy) StartCoroutine(_RunAtEndOfFrame(action));
        // From another thread: the engine's own queue is taken at the end of the frame that is
        // running now, so a reward that comes in during a frame is paid out at the end of it.
        else engine.Post(() => action?.Invoke());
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

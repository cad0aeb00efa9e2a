using System.Collections;

namespace Plentifax.Engine;

/// <summary>
/// Calls made once at the end of the frame they were asked in, after it is drawn, through kept
/// routines: a routine that ends goes back to be used again, so asking at every frame makes no new
/// object. One stopped halfway (its component switched off) is dropped, and its call never made.
/// </summary>
public sealed class EndOfFrameCalls<T>(Action<T> call) where T : class
{
    readonly Action<T> call = call;
    readonly Stack<Routine> spare = new();

    /// <summary>Makes the call with <paramref name="state"/> at the end of this frame, on <paramref name="host"/>'s routines.</summary>
    public void Start(Component host, T state)
    {
        if (!spare.TryPop(out var routine)) routine = new Routine(this);
        routine.Begin(state);
        host.StartCoroutineUnkept(routine);
    }

    sealed class Routine(EndOfFrameCalls<T> owner) : IEnumerator
    {
        T? state;
        int step;

        public object? Current { get; private set; }

        public void Begin(T target)
        {
            state = target;
            step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            if (step++ == 0)
            {
                Current = WaitForEndOfFrame.Instance;
                return true;
            }
            Current = null;
            if (step != 2) return false;
            var s = state!;
            state = null;
            owner.call(s);
            owner.spare.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}

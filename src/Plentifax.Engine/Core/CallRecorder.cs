namespace Plentifax.Engine;

/// <summary>
/// A short, bounded record of the calls an object received, newest last, written as
/// "Method(arguments)". Only the order of calls between managers needs it: tests read it where
/// nothing a player sees or a stored file holds can show that order. Nothing in the game reads it.
/// </summary>
public sealed class CallRecorder
{
    readonly string[] ring;
    int start;
    int count;

    public CallRecorder(int capacity = 128)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ring = new string[capacity];
    }

    public int Capacity => ring.Length;
    public int Count => count;

    public void Record(string call)
    {
        if (count < ring.Length)
        {
            ring[(start + count) % ring.Length] = call;
            count++;
        }
        else
        {
            ring[start] = call;
            start = (start + 1) % ring.Length;
        }
    }

    public string this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
            return ring[(start + index) % ring.Length];
        }
    }

    /// <summary>The recorded calls, oldest first.</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            var list = new string[count];
            for (int i = 0; i < count; i++) list[i] = this[i];
            return list;
        }
    }

    public bool Contains(string call)
    {
        for (int i = 0; i < count; i++) if (this[i] == call) return true;
        return false;
    }

    public void Clear()
    {
        Array.Clear(ring);
        start = 0;
        count = 0;
    }
}

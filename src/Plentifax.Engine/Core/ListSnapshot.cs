using System.Buffers;

namespace Plentifax.Engine;

/// <summary>
/// A copy of a list to walk while the walk may change the list (components switched on, objects
/// destroyed), taken from a shared pool rather than allocated; dispose it when the walk is done.
/// Walks may nest: each takes its own array.
/// </summary>
internal readonly struct ListSnapshot<T> : IDisposable where T : class
{
    readonly T[] items;
    public readonly int Count;

    public ListSnapshot(List<T> list)
    {
        Count = list.Count;
        items = Count == 0 ? [] : ArrayPool<T>.Shared.Rent(Count);
        list.CopyTo(items);
    }

    public T this[int index] => items[index];

    public void Dispose()
    {
        if (items.Length == 0) return;
        // Cleared, so the pool keeps nothing alive.
        Array.Clear(items, 0, Count);
        ArrayPool<T>.Shared.Return(items);
    }
}

using System.Runtime.InteropServices;

namespace Plentifax.Engine;

/// <summary>
/// The components of one type at and below an object, as <see cref="GameObject.GetComponentsInChildren{T}(bool, List{T})"/>
/// finds them, gathered again only when the engine's <see cref="GameEngine.HierarchyVersion"/> moved
/// (or another object or the other choice of inactive objects is asked for). For callers that look
/// every frame while the scene's shape seldom changes; what the components hold may still change.
/// </summary>
public sealed class KeptComponents<T> where T : class
{
    readonly List<T> found = new();
    GameObject? root;
    bool inactive;
    long version = -1;

    /// <summary>How many times the components were gathered afresh.</summary>
    public int Gathers { get; private set; }

    /// <summary>The components now at and below <paramref name="from"/>, in the order a fresh search finds them (valid until the next call).</summary>
    public ReadOnlySpan<T> Of(GameObject from, bool includeInactive = false)
    {
        var engine = from.engine;
        if (engine != null && ReferenceEquals(from, root) && includeInactive == inactive && version == engine.HierarchyVersion)
            return CollectionsMarshal.AsSpan(found);
        from.GetComponentsInChildren(includeInactive, found);
        root = from;
        inactive = includeInactive;
        // An object made while no engine runs has no counter to follow: it is searched every time.
        version = engine?.HierarchyVersion ?? -1;
        Gathers++;
        return CollectionsMarshal.AsSpan(found);
    }
}

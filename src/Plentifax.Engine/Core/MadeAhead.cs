namespace Plentifax.Engine;

/// <summary>
/// The objects and components of one copy made ahead of need (<see cref="Prefab.InstantiateAhead"/>),
/// in the order they were made, kept until the copy is brought in. A pool that makes its objects
/// ahead then makes nothing when play first needs them, while the game sees each one appear as a
/// copy made at that moment: numbered next in the game's sequence, last in the frame's update
/// lists and last among its siblings.
/// </summary>
public sealed class MadeAhead
{
    [ThreadStatic] static MadeAhead? current;

    /// <summary>The copy being made ahead on this thread, if any.</summary>
    internal static MadeAhead? Current => current;

    readonly List<EngineObject> objects = new();
    readonly List<Component> components = new();
    MadeAhead? outer;

    internal void Hold(EngineObject o) => objects.Add(o);

    internal void Defer(Component c) => components.Add(c);

    internal Scope Begin()
    {
        outer = current;
        current = this;
        return new Scope(this);
    }

    internal readonly struct Scope(MadeAhead ahead) : IDisposable
    {
        public void Dispose()
        {
            current = ahead.outer;
            ahead.outer = null;
        }
    }

    /// <summary>Whether <paramref name="go"/> is a copy made ahead and not brought in yet.</summary>
    public static bool IsAhead(GameObject go) => go.madeAhead != null;

    /// <summary>
    /// Brings in a copy made ahead, as if it were made now: its objects numbered next in their
    /// order, its components last in the frame's update lists, and it last among its parent's
    /// children (or the scene's top objects). Nothing for an object made as usual.
    /// </summary>
    public static void BringIn(GameObject go)
    {
        var ahead = go.madeAhead;
        if (ahead == null) return;
        go.madeAhead = null;
        BringIn(go, ahead);
    }

    internal static void BringIn(GameObject go, MadeAhead ahead)
    {
        foreach (var o in ahead.objects) o.NumberAsNew();
        foreach (var c in ahead.components)
            if (!c.IsDestroyed) c.gameObject.engine?.JoinFrameLists(c);
        go.transform.MoveLast();
        ahead.objects.Clear();
        ahead.components.Clear();
    }
}

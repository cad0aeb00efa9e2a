namespace Plentifax.Engine;

/// <summary>
/// The retained layouts of one engine's user interface: which layouts are due, and computing a
/// layout tree (every width first, children before parents, then every height).
/// </summary>
internal sealed class UiLayout
{
    readonly List<ITrackedLayout> tracked = new();
    readonly List<RectTransform> dirtyRoots = new();
    readonly List<RectTransform> working = new();
    readonly List<ITrackedLayout> laidOut = new();

    /// <summary>Every tracked layout is due again (the text measurer changed).</summary>
    internal void MarkAll()
    {
        foreach (var t in tracked) MarkLayoutForRebuild(t.Rect);
    }

    internal void AddTracked(ITrackedLayout l)
    {
        if (!tracked.Contains(l)) tracked.Add(l);
    }

    internal void RemoveTracked(ITrackedLayout l) => tracked.Remove(l);

    /// <summary>Queues the layout that contains <paramref name="rect"/>: the highest unbroken chain of layout groups above it.</summary>
    internal void MarkLayoutForRebuild(RectTransform rect)
    {
        if (!rect.gameObject.ActiveInHierarchy) return;
        var root = rect;
        while (root.parent is RectTransform p && HasEnabled<ILayoutGroup>(p.gameObject)) root = p;
        if (root == rect && !HasEnabled<ILayoutController>(rect.gameObject)) return;
        if (!dirtyRoots.Contains(root)) dirtyRoots.Add(root);
    }

    static bool HasEnabled<T>(GameObject go) where T : class
    {
        foreach (var c in go.components)
            if (c is T && c.isActiveAndEnabled) return true;
        return false;
    }

    internal void RebuildLayouts()
    {
        // A layout can change the boxes of another one below it; a few rounds settle any tree.
        for (int round = 0; round < 4; round++)
        {
            for (int i = 0; i < tracked.Count; i++)
            {
                var t = tracked[i];
                if (t.IsLive && t.InputsChanged()) MarkLayoutForRebuild(t.Rect);
            }
            if (dirtyRoots.Count == 0) return;
            working.Clear();
            foreach (var r in dirtyRoots)
            {
                int depth = Depth(r), i = working.Count;
                while (i > 0 && Depth(working[i - 1]) > depth) i--;
                working.Insert(i, r);
            }
            dirtyRoots.Clear();
            foreach (var r in working)
                if (!r.gameObject.IsDestroyed && r.gameObject.ActiveInHierarchy) Rebuild(r);
            working.Clear();
        }
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }

    /// <summary>Computes the layout rooted at <paramref name="root"/>: every width first, then every height.</summary>
    internal void Rebuild(RectTransform root)
    {
        laidOut.Clear();
        Calculate(root, 0);
        Control(root, 0);
        Calculate(root, 1);
        Control(root, 1);
        foreach (var l in laidOut) l.StoreInputs();
        laidOut.Clear();
    }

    // Children first: a group's wishes are made of its children's.
    static void Calculate(RectTransform rt, int axis)
    {
        var go = rt.gameObject;
        if (!go.ActiveInHierarchy) return;
        bool any = false;
        foreach (var c in go.components)
            if ((c is ILayoutElement || c is ILayoutController) && c.isActiveAndEnabled) { any = true; break; }
        if (!any) return;
        foreach (var child in rt.children)
            if (child is RectTransform crt) Calculate(crt, axis);
        foreach (var c in go.components)
        {
            if (c is not ILayoutElement e || !c.isActiveAndEnabled) continue;
            if (axis == 0) e.CalculateLayoutInputHorizontal();
            else e.CalculateLayoutInputVertical();
        }
    }

    // Parents first: a group sets its children's boxes before they arrange their own children.
    void Control(RectTransform rt, int axis)
    {
        var go = rt.gameObject;
        if (!go.ActiveInHierarchy) return;
        bool any = false;
        var comps = go.components;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is not ILayoutController lc || !c.isActiveAndEnabled) continue;
                if ((pass == 0) != (c is ILayoutSelfController)) continue;
                any = true;
                if (axis == 0) lc.SetLayoutHorizontal();
                else
                {
                    lc.SetLayoutVertical();
                    if (c is ITrackedLayout t) laidOut.Add(t);
                }
            }
        }
        if (!any) return;
        foreach (var child in rt.children)
            if (child is RectTransform crt) Control(crt, axis);
    }

    /// <summary>The object is being destroyed: its layout is no longer due.</summary>
    internal void Forget(GameObject go)
    {
        for (int i = dirtyRoots.Count - 1; i >= 0; i--)
            if (dirtyRoots[i].gameObject == go) dirtyRoots.RemoveAt(i);
    }
}

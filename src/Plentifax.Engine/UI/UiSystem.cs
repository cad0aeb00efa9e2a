using System.Numerics;

namespace Plentifax.Engine;

/// <summary>
/// The user interface of one engine: sizes the canvases to the screen and coordinates the layouts
/// that are due after the late updates (<see cref="UiLayout"/>), finding the element under the
/// pointer before colliders (<see cref="UiHitTesting"/>) and listing what the window draws
/// (<see cref="UiDrawList"/>). Created on first use; <see cref="Get"/> finds or creates it.
/// </summary>
public sealed class UiSystem : IEngineSystem, IPointerHitProvider, IScreenLocator
{
    internal static readonly ITextMeasurer headlessMeasurer = new HeadlessTextMeasurer();

    /// <summary>Hits on the user interface are tried before colliders (100).</summary>
    public const int HitOrder = 0;

    internal readonly GameEngine engine;
    readonly List<Canvas> canvases = new();
    internal readonly List<Canvas> roots = new();
    readonly UiLayout layout = new();
    readonly UiHitTesting hits;
    readonly UiDrawList drawList;
    ITextMeasurer measurer = headlessMeasurer;

    UiSystem(GameEngine engine)
    {
        this.engine = engine;
        hits = new UiHitTesting(this);
        drawList = new UiDrawList(this);
        engine.pointer.AddProvider(this);
    }

    public static UiSystem Get(GameEngine engine) => engine.GetSystem<UiSystem>() ?? engine.AddSystem(new UiSystem(engine));

    public static UiSystem Current => Get(GameEngine.Require());

    /// <summary>Measures texts for layout; the window puts in one that knows its font.</summary>
    public ITextMeasurer textMeasurer
    {
        get => measurer;
        set
        {
            measurer = value ?? headlessMeasurer;
            layout.MarkAll();
        }
    }

    /// <summary>Finds where user-interface elements show, so scripts and tests can press them; the hosting layer registers it.</summary>
    public IScreenLocator Locator => hits;

    public int Order => HitOrder;

    public void Run(FramePhase phase)
    {
        if (phase == FramePhase.AfterLateUpdate) UpdateNow();
    }

    /// <summary>Sizes the canvases and recomputes every layout that is due.</summary>
    public void UpdateNow()
    {
        UpdateCanvases();
        layout.RebuildLayouts();
    }

    // ---- Canvases ----------------------------------------------------------------------

    internal void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
        UpdateCanvases();
    }

    internal void RemoveCanvas(Canvas c)
    {
        canvases.Remove(c);
        roots.Remove(c);
    }

    /// <summary>The root canvases in drawing order.</summary>
    public IReadOnlyList<Canvas> RootCanvases
    {
        get
        {
            UpdateCanvases();
            return roots;
        }
    }

    internal void UpdateCanvases()
    {
        roots.Clear();
        foreach (var c in canvases)
        {
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            // Insertion keeps equal orders in creation order.
            int i = roots.Count;
            while (i > 0 && Before(c, roots[i - 1])) i--;
            roots.Insert(i, c);
        }
        var screen = engine.input.screenSize;
        foreach (var c in roots) c.UpdateScale(screen);
        foreach (var c in canvases)
            if (c.isActiveAndEnabled && !c.isRootCanvas) c.UpdateScale(screen);
    }

    static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.InstanceId < b.InstanceId);

    internal static Canvas? RootCanvasOf(GameObject go)
    {
        Canvas? found = null;
        for (var t = go.transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is Canvas canvas && canvas.isActiveAndEnabled) found = canvas;
        return found;
    }

    // ---- Layout ------------------------------------------------------------------------

    internal void AddTracked(ITrackedLayout l) => layout.AddTracked(l);

    internal void RemoveTracked(ITrackedLayout l) => layout.RemoveTracked(l);

    /// <summary>Queues the layout that contains <paramref name="rect"/>: the highest unbroken chain of layout groups above it.</summary>
    public void MarkLayoutForRebuild(RectTransform rect) => layout.MarkLayoutForRebuild(rect);

    /// <summary>Computes the layout rooted at <paramref name="root"/>: every width first, then every height.</summary>
    internal void Rebuild(RectTransform root) => layout.Rebuild(root);

    // ---- Hit testing -------------------------------------------------------------------

    /// <summary>The top-most raycast-target graphic's object under a screen point (pixels, origin bottom left), if any.</summary>
    public GameObject? Raycast(Vector2 screen) => hits.Raycast(screen);

    public bool IsPointerOverUi(Vector2 screen) => hits.Raycast(screen) != null;

    public bool TryHit(Vector2 screenPosition, out GameObject target, out Vector3? worldPoint)
    {
        worldPoint = null;
        target = hits.Raycast(screenPosition)!;
        return target != null;
    }

    /// <summary>
    /// The screen point (pixels, origin bottom left) where a press lands on the element or one of
    /// its children: its centre, or else another point inside it, on screen and not covered.
    /// </summary>
    public bool TryLocate(GameObject go, out Vector2 screenPoint) => hits.TryLocate(go, out screenPoint);

    // ---- The draw list -----------------------------------------------------------------

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with what the canvases show, in drawing order:
    /// canvases by sorting order, then parents before children and children in order. Fully
    /// transparent graphics are left out. Reusing the list makes this free of allocations.
    /// </summary>
    public void Collect(List<UiDrawCommand> into) => drawList.Collect(into);

    // ---- Engine moments ----------------------------------------------------------------

    public void OnDestroyed(GameObject go) => layout.Forget(go);
}

/// <summary>Clips what is drawn below it (and hits on it) to its box, as seen on screen.</summary>
public sealed class RectMask : Component { }

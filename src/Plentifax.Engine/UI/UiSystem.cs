using System.Numerics;

namespace Plentifax.Engine;

/// <summary>
/// The user interface of one engine: sizes the canvases to the screen, recomputes the layouts
/// that are due after the late updates, finds the element under the pointer (before colliders)
/// and lists what the window draws. Created on first use; <see cref="Get"/> finds or creates it.
/// </summary>
public sealed class UiSystem : IEngineSystem, IPointerHitProvider, IScreenLocator
{
    internal static readonly ITextMeasurer headlessMeasurer = new HeadlessTextMeasurer();

    /// <summary>Hits on the user interface are tried before colliders (100).</summary>
    public const int HitOrder = 0;

    readonly GameEngine engine;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> roots = new();
    readonly List<ITrackedLayout> tracked = new();
    readonly List<RectTransform> dirtyRoots = new();
    readonly List<RectTransform> working = new();
    readonly List<ITrackedLayout> laidOut = new();
    ITextMeasurer measurer = headlessMeasurer;
    HeadlessHost? locatorHost;

    UiSystem(GameEngine engine)
    {
        this.engine = engine;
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
            foreach (var t in tracked) MarkLayoutForRebuild(t.Rect);
        }
    }

    /// <summary>Finds where user-interface elements show, so scripts and tests can press them.</summary>
    public IScreenLocator Locator => this;

    /// <summary>Registers the locator with a headless host once, so <c>host.Click("Canvas/Panel/OkButton")</c> works.</summary>
    public UiSystem AttachTo(HeadlessHost host)
    {
        if (locatorHost == host) return this;
        locatorHost = host;
        host.AddLocator(this);
        return this;
    }

    public int Order => HitOrder;

    public void Run(FramePhase phase)
    {
        if (phase == FramePhase.AfterLateUpdate) UpdateNow();
    }

    /// <summary>Sizes the canvases and recomputes every layout that is due.</summary>
    public void UpdateNow()
    {
        UpdateCanvases();
        RebuildLayouts();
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

    void UpdateCanvases()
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

    static Canvas? RootCanvasOf(GameObject go)
    {
        Canvas? found = null;
        for (var t = go.transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is Canvas canvas && canvas.isActiveAndEnabled) found = canvas;
        return found;
    }

    // ---- Layout ------------------------------------------------------------------------

    internal void AddTracked(ITrackedLayout l)
    {
        if (!tracked.Contains(l)) tracked.Add(l);
    }

    internal void RemoveTracked(ITrackedLayout l) => tracked.Remove(l);

    /// <summary>Queues the layout that contains <paramref name="rect"/>: the highest unbroken chain of layout groups above it.</summary>
    public void MarkLayoutForRebuild(RectTransform rect)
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

    void RebuildLayouts()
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

    // ---- Walking the canvases ----------------------------------------------------------

    struct WalkState
    {
        public float alpha;
        public bool interactable;
        public bool blocks;
        public bool clipped;
        public Rect clip;
    }

    static WalkState Enter(GameObject go, WalkState s, float scale, float screenHeight)
    {
        foreach (var c in go.components)
        {
            if (!c.enabled || c.IsDestroyed) continue;
            if (c is CanvasGroup g)
            {
                if (g.ignoreParentGroups)
                {
                    s.alpha = g.alpha;
                    s.interactable = g.interactable;
                    s.blocks = g.blocksRaycasts;
                }
                else
                {
                    s.alpha *= g.alpha;
                    s.interactable &= g.interactable;
                    s.blocks &= g.blocksRaycasts;
                }
            }
            else if (c is RectMask)
            {
                var box = ScreenBounds((RectTransform)go.transform, scale, screenHeight);
                s.clip = s.clipped ? Intersect(s.clip, box) : box;
                s.clipped = true;
            }
        }
        return s;
    }

    static Rect ScreenBounds(RectTransform rt, float scale, float screenHeight)
    {
        var w = rt.GetWorldRect();
        return new Rect(w.x * scale, screenHeight - w.yMax * scale, w.width * scale, w.height * scale);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    static WalkState Initial => new() { alpha = 1f, interactable = true, blocks = true };

    // ---- Hit testing -------------------------------------------------------------------

    /// <summary>The top-most raycast-target graphic's object under a screen point (pixels, origin bottom left), if any.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        UpdateCanvases();
        float h = engine.input.screenSize.Y;
        var topLeft = new Vector2(screen.X, h - screen.Y);
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var canvas = roots[i];
            float scale = canvas.scaleFactor;
            GameObject? hit = null;
            HitWalk(canvas.transform, Initial, screen / scale, topLeft, scale, h, ref hit);
            if (hit != null) return hit;
        }
        return null;
    }

    public bool IsPointerOverUi(Vector2 screen) => Raycast(screen) != null;

    public bool TryHit(Vector2 screenPosition, out GameObject target, out Vector3? worldPoint)
    {
        worldPoint = null;
        target = Raycast(screenPosition)!;
        return target != null;
    }

    static void HitWalk(Transform t, WalkState s, Vector2 point, Vector2 topLeft, float scale, float h, ref GameObject? hit)
    {
        var go = t.gameObject;
        if (!go.ActiveSelf || go.IsDestroyed || t is not RectTransform rt) return;
        s = Enter(go, s, scale, h);
        if (s.blocks && (!s.clipped || s.clip.Contains(topLeft)))
        {
            foreach (var c in go.components)
            {
                if (c is Graphic { raycastTarget: true } g && g.isActiveAndEnabled && rt.ContainsWorldPoint(point))
                {
                    hit = go;
                    break;
                }
            }
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) HitWalk(children[i], s, point, topLeft, scale, h, ref hit);
    }

    // ---- Locating elements for scripted presses ----------------------------------------

    static readonly Vector2[] samples =
    [
        new(0.5f, 0.5f), new(0.3f, 0.5f), new(0.7f, 0.5f), new(0.5f, 0.3f), new(0.5f, 0.7f),
        new(0.2f, 0.2f), new(0.8f, 0.2f), new(0.2f, 0.8f), new(0.8f, 0.8f),
    ];

    /// <summary>
    /// The screen point (pixels, origin bottom left) where a press lands on the element or one of
    /// its children: its centre, or else another point inside it, on screen and not covered.
    /// </summary>
    public bool TryLocate(GameObject go, out Vector2 screenPoint)
    {
        screenPoint = default;
        if (!go.ActiveInHierarchy || go.transform is not RectTransform rt) return false;
        var canvas = RootCanvasOf(go);
        if (canvas == null) return false;
        UpdateCanvases();
        var screen = engine.input.screenSize;
        var r = rt.rect;
        var m = rt.localToWorldMatrix;
        foreach (var s in samples)
        {
            var world = Vector3.Transform(new Vector3(r.x + r.width * s.X, r.y + r.height * s.Y, 0f), m);
            var p = new Vector2(world.X, world.Y) * canvas.scaleFactor;
            if (p.X < 0 || p.Y < 0 || p.X > screen.X || p.Y > screen.Y) continue;
            var hit = engine.pointer.HitTest(p, out _);
            if (hit != null && hit.transform.IsChildOf(go.transform))
            {
                screenPoint = p;
                return true;
            }
        }
        return false;
    }

    // ---- The draw list -----------------------------------------------------------------

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with what the canvases show, in drawing order:
    /// canvases by sorting order, then parents before children and children in order. Fully
    /// transparent graphics are left out. Reusing the list makes this free of allocations.
    /// </summary>
    public void Collect(List<UiDrawCommand> into)
    {
        into.Clear();
        UpdateCanvases();
        float h = engine.input.screenSize.Y;
        foreach (var canvas in roots) DrawWalk(canvas.transform, Initial, canvas.scaleFactor, h, into);
    }

    void DrawWalk(Transform t, WalkState s, float scale, float h, List<UiDrawCommand> into)
    {
        var go = t.gameObject;
        if (!go.ActiveSelf || go.IsDestroyed || t is not RectTransform rt) return;
        s = Enter(go, s, scale, h);
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.isActiveAndEnabled) continue;
            var tint = g.tintOwner is { } b && b.isActiveAndEnabled ? b.CurrentTint(s.interactable) : Color.white;
            var color = g.color * tint;
            color = color with { a = color.a * s.alpha };
            if (color.a <= 0f) continue;
            if (g is Image img) EmitImage(img, rt, color, s, scale, h, into);
            else if (g is Text txt) EmitText(txt, rt, color, s, scale, h, into);
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) DrawWalk(children[i], s, scale, h, into);
    }

    static Vector2 ToScreen(Vector3 local, in Matrix4x4 m, float scale, float h)
    {
        var w = Vector3.Transform(local, m);
        return new Vector2(w.X * scale, h - w.Y * scale);
    }

    static float AxisScale(in Matrix4x4 m, int axis) =>
        axis == 0 ? MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12) : MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);

    static void EmitImage(Image img, RectTransform rt, Color color, in WalkState s, float scale, float h, List<UiDrawCommand> into)
    {
        bool filled = img.type == ImageType.Filled;
        float amount = filled ? img.fillAmount : 1f;
        if (amount <= 0f) return;
        var r = rt.rect;
        var sprite = img.sprite;
        if (img.preserveAspect && sprite != null && sprite.rect.width > 0 && sprite.rect.height > 0 && r.width > 0 && r.height > 0)
        {
            float spriteRatio = sprite.rect.width / sprite.rect.height;
            if (spriteRatio > r.width / r.height)
            {
                float old = r.height, height = r.width / spriteRatio;
                r = new Rect(r.x, r.y + (old - height) * rt.pivot.Y, r.width, height);
            }
            else
            {
                float old = r.width, width = r.height * spriteRatio;
                r = new Rect(r.x + (old - width) * rt.pivot.X, r.y, width, r.height);
            }
        }
        var uvBox = new Rect(0, 0, 1, 1);
        if (sprite != null && sprite.texture.width > 0 && sprite.texture.height > 0)
        {
            float tw = sprite.texture.width, th = sprite.texture.height;
            uvBox = new Rect(sprite.rect.x / tw, sprite.rect.y / th, sprite.rect.width / tw, sprite.rect.height / th);
        }

        // Straight fills are cut here, so the window only ever cuts radial ones.
        float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
        var fill = UiFill.None;
        if (filled && amount < 1f)
        {
            switch (img.fillMethod)
            {
                case FillMethod.Horizontal:
                    if (img.fillOrigin == FillOrigin.Right) u0 = 1f - amount; else u1 = amount;
                    break;
                case FillMethod.Vertical:
                    if (img.fillOrigin == FillOrigin.Top) v0 = 1f - amount; else v1 = amount;
                    break;
                default:
                    fill = UiFill.Radial360;
                    break;
            }
        }
        var m = rt.localToWorldMatrix;
        float x0 = r.x + r.width * u0, x1 = r.x + r.width * u1, y0 = r.y + r.height * v0, y1 = r.y + r.height * v1;
        float elementScale = MathF.Min(AxisScale(m, 0), AxisScale(m, 1)) * scale;
        var cmd = new UiDrawCommand
        {
            kind = UiDrawKind.Image,
            source = rt.gameObject,
            bottomLeft = ToScreen(new Vector3(x0, y0, 0), m, scale, h),
            topLeft = ToScreen(new Vector3(x0, y1, 0), m, scale, h),
            topRight = ToScreen(new Vector3(x1, y1, 0), m, scale, h),
            bottomRight = ToScreen(new Vector3(x1, y0, 0), m, scale, h),
            color = color,
            clipped = s.clipped,
            clip = s.clip,
            texture = sprite?.texture,
            uv = new Rect(uvBox.x + uvBox.width * u0, uvBox.y + uvBox.height * v0, uvBox.width * (u1 - u0), uvBox.height * (v1 - v0)),
            fill = fill,
            fillAmount = fill == UiFill.None ? 1f : amount,
            fillOrigin = img.fillOrigin,
            fillClockwise = img.fillClockwise,
        };
        float radius = img.cornerRadius * elementScale;
        cmd.cornerRadius = MathF.Max(0f, MathF.Min(radius, MathF.Min(cmd.width, cmd.height) * 0.5f));
        if (img.shadow)
        {
            // The light comes from above the screen: a turned card keeps its shadow below it.
            cmd.shadow = true;
            cmd.shadowColor = img.shadowColor with { a = img.shadowColor.a * color.a };
            cmd.shadowOffset = new Vector2(img.shadowOffset.X, -img.shadowOffset.Y) * elementScale;
            cmd.shadowSoftness = img.shadowSoftness * elementScale;
        }
        into.Add(cmd);
    }

    static void EmitText(Text txt, RectTransform rt, Color color, in WalkState s, float scale, float h, List<UiDrawCommand> into)
    {
        if (txt.text.Length == 0) return;
        var r = rt.rect;
        var (laid, size, lines) = txt.Layout();
        if (size <= 0f) return;
        var m = rt.localToWorldMatrix;
        float sx = AxisScale(m, 0) * scale, sy = AxisScale(m, 1) * scale;
        var cmd = new UiDrawCommand
        {
            kind = UiDrawKind.Text,
            source = rt.gameObject,
            bottomLeft = ToScreen(new Vector3(r.xMin, r.yMin, 0), m, scale, h),
            topLeft = ToScreen(new Vector3(r.xMin, r.yMax, 0), m, scale, h),
            topRight = ToScreen(new Vector3(r.xMax, r.yMax, 0), m, scale, h),
            bottomRight = ToScreen(new Vector3(r.xMax, r.yMin, 0), m, scale, h),
            color = color,
            clipped = s.clipped,
            clip = s.clip,
            text = laid,
            fontSize = size * sy,
            lineHeight = size * HeadlessTextMeasurer.LineHeightFactor * txt.lineSpacing * sy,
            lineCount = lines,
            alignment = txt.alignment,
            bold = txt.bold,
            wrapWidth = txt.wrap ? r.width * sx : 0f,
            outline = txt.outline,
            outlineColor = txt.outlineColor with { a = txt.outlineColor.a * color.a },
            outlineWidth = txt.outlineWidth * MathF.Min(sx, sy),
        };
        var edge = cmd.topRight - cmd.topLeft;
        cmd.rotation = edge == Vector2.Zero ? 0f : MathF.Atan2(edge.Y, edge.X) * Mathf.Rad2Deg;
        into.Add(cmd);
    }

    // ---- Engine moments ----------------------------------------------------------------

    public void OnDestroyed(GameObject go)
    {
        for (int i = dirtyRoots.Count - 1; i >= 0; i--)
            if (dirtyRoots[i].gameObject == go) dirtyRoots.RemoveAt(i);
    }
}

/// <summary>Clips what is drawn below it (and hits on it) to its box, as seen on screen.</summary>
public sealed class RectMask : Component { }

public static class UiHostExtensions
{
    /// <summary>Creates the user interface of the host's engine and lets <c>host.Click(path)</c> press its elements.</summary>
    public static UiSystem UseUi(this HeadlessHost host) => UiSystem.Get(host.engine).AttachTo(host);
}

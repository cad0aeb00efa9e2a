namespace Plentifax.Engine;

/// <summary>
/// A box's wishes for its size. Values below 0 mean "no opinion"; among the enabled elements of
/// one object the highest priority with an opinion wins, and within a priority the largest value.
/// Horizontal inputs are computed before vertical ones, so heights may depend on widths.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}

/// <summary>Sets boxes: first every width, then every height.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>Places and sizes the children of its object.</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>Sizes its own object.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>Space kept free inside a layout group, in canvas units.</summary>
public readonly record struct RectOffset(float left, float right, float top, float bottom)
{
    public RectOffset(float all) : this(all, all, all, all) { }
    public float horizontal => left + right;
    public float vertical => top + bottom;
}

/// <summary>Overrides the sizes that a box's other components ask for, or takes the box out of layout.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    bool ignoreLayoutV;
    float minWidthV = -1, minHeightV = -1, preferredWidthV = -1, preferredHeightV = -1, flexibleWidthV = -1, flexibleHeightV = -1;
    int layoutPriorityV = 1;

    public bool ignoreLayout { get => ignoreLayoutV; set => Set(ref ignoreLayoutV, value); }
    public float minWidth { get => minWidthV; set => Set(ref minWidthV, value); }
    public float minHeight { get => minHeightV; set => Set(ref minHeightV, value); }
    public float preferredWidth { get => preferredWidthV; set => Set(ref preferredWidthV, value); }
    public float preferredHeight { get => preferredHeightV; set => Set(ref preferredHeightV, value); }
    public float flexibleWidth { get => flexibleWidthV; set => Set(ref flexibleWidthV, value); }
    public float flexibleHeight { get => flexibleHeightV; set => Set(ref flexibleHeightV, value); }
    public int layoutPriority { get => layoutPriorityV; set => Set(ref layoutPriorityV, value); }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkDirty();
    }

    void MarkDirty()
    {
        // The element's own object is the one laid out, so its parent's layout recomputes.
        if (transform.parent is RectTransform parent) LayoutRebuilder.MarkLayoutForRebuild(parent);
        if (transform is RectTransform self) LayoutRebuilder.MarkLayoutForRebuild(self);
    }

    protected internal override void OnEnable() => MarkDirty();
    protected internal override void OnDisable() => MarkDirty();
}

/// <summary>Reads the layout wishes of a box.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Property(rect, Wish.MinWidth, 0f);
    public static float GetMinHeight(RectTransform rect) => Property(rect, Wish.MinHeight, 0f);
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), Property(rect, Wish.PreferredWidth, 0f));
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), Property(rect, Wish.PreferredHeight, 0f));
    public static float GetFlexibleWidth(RectTransform rect) => Property(rect, Wish.FlexibleWidth, 0f);
    public static float GetFlexibleHeight(RectTransform rect) => Property(rect, Wish.FlexibleHeight, 0f);

    enum Wish { MinWidth, MinHeight, PreferredWidth, PreferredHeight, FlexibleWidth, FlexibleHeight }

    static float Property(RectTransform rect, Wish wish, float fallback)
    {
        float value = fallback;
        int best = int.MinValue;
        foreach (var c in rect.gameObject.components)
        {
            if (c is not ILayoutElement e || !c.isActiveAndEnabled) continue;
            int priority = e.layoutPriority;
            if (priority < best) continue;
            float v = wish switch
            {
                Wish.MinWidth => e.minWidth,
                Wish.MinHeight => e.minHeight,
                Wish.PreferredWidth => e.preferredWidth,
                Wish.PreferredHeight => e.preferredHeight,
                Wish.FlexibleWidth => e.flexibleWidth,
                _ => e.flexibleHeight,
            };
            if (v < 0) continue;
            if (priority > best)
            {
                value = v;
                best = priority;
            }
            else if (v > value) value = v;
        }
        return value;
    }

    internal static bool IgnoresLayout(GameObject go)
    {
        foreach (var c in go.components)
            if (c is LayoutElement { ignoreLayout: true } le && le.isActiveAndEnabled) return true;
        return false;
    }
}

/// <summary>
/// Layouts are retained: they recompute when something marked them, or when the boxes or
/// children they arrange changed, once per frame after the late updates.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Recomputes the layout rooted at <paramref name="layoutRoot"/> now (its widths, then its heights).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot) => UiSystem.Get(layoutRoot.gameObject.RequireEngine()).Rebuild(layoutRoot);

    /// <summary>Asks for the layout that contains <paramref name="rect"/> to recompute before the frame is drawn.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => rect.gameObject.engine?.GetSystem<UiSystem>()?.MarkLayoutForRebuild(rect);
}

/*
 * Arranges child boxes in rows or columns, and fits a box to the size its content asks for.
 * Switching a component on registers it with UiSystem and marks its layout for a rebuild; a
 * changed setting marks it again. A group depends on a fixed order: the horizontal calculation
 * gathers the children and totals their widths, the horizontal set step places them from those
 * totals, and the vertical pair then reuses the gathered list, so heights may depend on widths.
 * Changes that nothing marked, such as a child resized from outside, are found by comparing the
 * boxes with a stored snapshot.
 */
using System.Numerics;

namespace Plentifax.Engine;

/// <summary>A layout controller that the user-interface system watches for changes of its boxes.</summary>
internal interface ITrackedLayout
{
    RectTransform Rect { get; }
    bool IsLive { get; }
    /// <summary>Whether what the last layout was computed from has changed since.</summary>
    bool InputsChanged();
    /// <summary>
    /// Takes the snapshot that InputsChanged compares with. It belongs after the layout has run:
    /// taken before, the child sizes that the layout itself writes would read as a change.
    /// </summary>
    void StoreInputs();
}

/// <summary>
/// A layout component that the user-interface system watches for changes of its boxes: it asks for
/// its layout again when a setting changes and when it is switched on, and its parent's when it is
/// switched off.
/// </summary>
public abstract class WatchedLayout : Component
{
    protected void SetDirty()
    {
        // An inactive object is not marked. OnEnable marks it once it is switched on, so settings
        // made while it is off still take effect.
        if (transform is RectTransform rt && gameObject.ActiveInHierarchy) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>
    /// Private protected because ITrackedLayout is internal: the language rejects a member that
    /// shows it to subclasses outside the assembly.
    /// </summary>
    private protected abstract ITrackedLayout Tracked { get; }

    protected internal override void OnEnable()
    {
        UiSystem.Get(RequireEngine()).AddTracked(Tracked);
        SetDirty();
    }

    protected internal override void OnDisable()
    {
        engine?.GetSystem<UiSystem>()?.RemoveTracked(Tracked);
        // The parent is marked, not this box: a disabled component no longer counts in
        // LayoutUtility, so the parent's totals may change.
        if (transform.parent is RectTransform parent) LayoutRebuilder.MarkLayoutForRebuild(parent);
    }
}

/// <summary>
/// Arranges the active children of its object. Children that ignore layout keep their own box.
/// Changing a setting, or a child's activation, order or size, recomputes the layout.
/// </summary>
public abstract class LayoutGroup : WatchedLayout, ILayoutElement, ILayoutGroup, ITrackedLayout
{
    private protected override ITrackedLayout Tracked => this;

    RectOffset paddingV;
    TextAnchor childAlignmentV = TextAnchor.UpperLeft;

    public RectOffset padding { get => paddingV; set => Set(ref paddingV, value); }
    public TextAnchor childAlignment { get => childAlignmentV; set => Set(ref childAlignmentV, value); }

    /// <summary>
    /// Filled by the horizontal calculation and reused by the later steps, so a child added in
    /// between is missed until the next rebuild.
    /// </summary>
    protected readonly List<RectTransform> rectChildren = new();

    protected void Set<T>(ref T field, T value)
    {
        // Writing the same value again marks nothing, so a property may be set every frame without
        // causing rebuilds.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    protected void CollectChildren()
    {
        rectChildren.Clear();
        foreach (var t in transform.children)
        {
            // ActiveSelf rather than ActiveInHierarchy: the list does not become empty because an
            // ancestor is switched off.
            if (t is not RectTransform rt || !t.gameObject.ActiveSelf || t.gameObject.IsDestroyed) continue;
            if (LayoutUtility.IgnoresLayout(t.gameObject)) continue;
            rectChildren.Add(rt);
        }
    }

    // ---- What the group asks for -------------------------------------------------------

    readonly float[] totalMin = new float[2], totalPreferred = new float[2], totalFlexible = new float[2];

    /// <summary>
    /// Index 0 holds widths, 1 heights. Min and preferred must include the padding, because the set
    /// step compares them with the whole box.
    /// </summary>
    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        totalMin[axis] = min;
        totalPreferred[axis] = preferred;
        totalFlexible[axis] = flexible;
    }

    public abstract void CalculateLayoutInputHorizontal();
    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float minWidth => totalMin[0];
    public float preferredWidth => totalPreferred[0];
    public float flexibleWidth => totalFlexible[0];
    public float minHeight => totalMin[1];
    public float preferredHeight => totalPreferred[1];
    public float flexibleHeight => totalFlexible[1];
    public int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => totalPreferred[axis];
    protected float GetTotalFlexibleSize(int axis) => totalFlexible[axis];

    /// <summary>0 for the start of the axis (left, top), 0.5 centre, 1 end.</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        int a = (int)childAlignmentV;
        // Relies on TextAnchor running row by row, three to a row, from the upper left at 0. Value
        // 5 gives 5 % 3 = 2, so 1 (right) across, and 5 / 3 = 1 in whole numbers, so 0.5 (middle)
        // down.
        return axis == 0 ? a % 3 * 0.5f : a / 3 * 0.5f;
    }

    /// <summary>Where a block of the given size (without padding) starts so that it is aligned.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? paddingV.horizontal : paddingV.vertical);
        float available = RectTransform.Get(rectTransform.rect.size, axis);
        float surplus = available - required;
        // A 300 wide box with padding 10 left and 20 right and a block of 100 has a surplus of
        // 170; centred, the block starts at 10 + 85 = 95. A block too large gives a negative
        // surplus, so it overflows at the end, at both sides or at the start, as aligned.
        return (axis == 0 ? paddingV.left : paddingV.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis, measured from the left or the top edge.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        // Without a size the child keeps its own and is only moved.
        float s = size ?? RectTransform.Get(child.sizeDelta, axis);
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, s);
    }

    // ---- Change detection --------------------------------------------------------------

    readonly record struct ChildState(int id, bool active, bool ignored, Vector2 size);

    readonly List<ChildState> stored = new();
    /// <summary>
    /// NaN equals nothing, itself included, so the first InputsChanged reports a change before
    /// anything was stored.
    /// </summary>
    Vector2 storedSize = new(float.NaN, float.NaN);

    RectTransform ITrackedLayout.Rect => rectTransform;
    bool ITrackedLayout.IsLive => isActiveAndEnabled;

    bool ITrackedLayout.InputsChanged()
    {
        if (rectTransform.rect.size != storedSize) return true;
        var children = transform.children;
        if (children.Count != stored.Count) return true;
        // Compared index by index with the id included, so swapping two children of equal size
        // also counts as a change.
        for (int i = 0; i < children.Count; i++)
            if (State(children[i]) != stored[i]) return true;
        return false;
    }

    void ITrackedLayout.StoreInputs()
    {
        storedSize = rectTransform.rect.size;
        stored.Clear();
        foreach (var c in transform.children) stored.Add(State(c));
    }

    /// <summary>
    /// Position is left out, so moving a child does not trigger a layout. Its layout wishes are
    /// left out too: a change there has to be announced through LayoutRebuilder.
    /// </summary>
    static ChildState State(Transform t) =>
        new(t.gameObject.InstanceId, t.gameObject.ActiveSelf, LayoutUtility.IgnoresLayout(t.gameObject),
            t is RectTransform rt ? rt.sizeDelta : Vector2.Zero);
}

/// <summary>A row or a column of children with padding, spacing and alignment.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    float spacingV;
    /// <summary>
    /// With these defaults children keep their sizes and the spare room widens their cells: two
    /// children 100 wide in a 500 row without padding or spacing get cells of 250 and, aligned
    /// left, start at 0 and 250.
    /// </summary>
    bool childForceExpandWidthV = true, childForceExpandHeightV = true;
    bool childControlWidthV, childControlHeightV;
    bool reverseArrangementV;

    public float spacing { get => spacingV; set => Set(ref spacingV, value); }
    /// <summary>Spare room goes to the children, as if each were at least flexible 1.</summary>
    public bool childForceExpandWidth { get => childForceExpandWidthV; set => Set(ref childForceExpandWidthV, value); }
    public bool childForceExpandHeight { get => childForceExpandHeightV; set => Set(ref childForceExpandHeightV, value); }
    /// <summary>The group sets the children's sizes from their layout wishes; otherwise it only places them.</summary>
    public bool childControlWidth { get => childControlWidthV; set => Set(ref childControlWidthV, value); }
    public bool childControlHeight { get => childControlHeightV; set => Set(ref childControlHeightV, value); }
    /// <summary>Lays the last child out first.</summary>
    public bool reverseArrangement { get => reverseArrangementV; set => Set(ref reverseArrangementV, value); }

    /// <summary>
    /// Decides which axis stacks the children: 1 for a column, 0 for a row. The other axis treats
    /// each child on its own.
    /// </summary>
    protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        CollectChildren();
        CalcAlongAxis(0);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

    void CalcAlongAxis(int axis)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = axis == 0 ? childControlWidthV : childControlHeightV;
        bool forceExpand = axis == 0 ? childForceExpandWidthV : childForceExpandHeightV;
        float min = combinedPadding, preferred = combinedPadding, flexible = 0f;
        // True for the axis across the stacking direction: widths in a column, heights in a row.
        bool alongOtherAxis = IsVertical ^ (axis == 1);
        foreach (var child in rectChildren)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out float cMin, out float cPreferred, out float cFlexible);
            if (alongOtherAxis)
            {
                // Across the stack the children share the same room, so the largest one decides
                // instead of the sum.
                min = MathF.Max(cMin + combinedPadding, min);
                preferred = MathF.Max(cPreferred + combinedPadding, preferred);
                flexible = MathF.Max(cFlexible, flexible);
            }
            else
            {
                min += cMin + spacingV;
                preferred += cPreferred + spacingV;
                flexible += cFlexible;
            }
        }
        if (!alongOtherAxis && rectChildren.Count > 0)
        {
            // The loop adds a spacing after each child, one too many. Three children of 50 with
            // spacing 10 and padding 20 give 20 + 180 - 10 = 190.
            min -= spacingV;
            preferred -= spacingV;
        }
        preferred = MathF.Max(min, preferred);
        SetLayoutInputForAxis(min, preferred, flexible, axis);
    }

    void SetChildrenAlongAxis(int axis)
    {
        float size = RectTransform.Get(rectTransform.rect.size, axis);
        bool controlSize = axis == 0 ? childControlWidthV : childControlHeightV;
        bool forceExpand = axis == 0 ? childForceExpandWidthV : childForceExpandHeightV;
        float alignmentOnAxis = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = IsVertical ^ (axis == 1);
        int n = rectChildren.Count;

        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < n; i++)
            {
                var child = rectChildren[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                // The child takes the inner room within its limits. With 200 free, min 50 and
                // preferred 120 it gets 120, or 200 once it is flexible; a min above 200 wins and
                // the child overflows.
                float required = Mathf.Clamp(innerSize, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (controlSize) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    // A child that keeps its size is aligned inside the cell it would otherwise
                    // have filled.
                    float offsetInCell = (required - RectTransform.Get(child.sizeDelta, axis)) * alignmentOnAxis;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float itemFlexibleMultiplier = 0f;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // Nothing can grow, so the whole block is aligned instead. The padding is taken off
            // because GetStartOffset adds it again. With flexible children the surplus is shared:
            // 200 spare over a total of 2 gives 100 per unit.
            if (GetTotalFlexibleSize(axis) == 0) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else itemFlexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // How far the children grow from min to preferred: a 250 box with totals 200 and 300 gives
        // 0.5. Below the min total it stays 0, and the children run past the end. Equal totals are
        // skipped to avoid dividing by zero.
        float minMaxLerp = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Mathf.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));

        for (int k = 0; k < n; k++)
        {
            var child = rectChildren[reverseArrangementV ? n - 1 - k : k];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float childSize = Mathf.LerpUnclamped(min, preferred, minMaxLerp) + flexible * itemFlexibleMultiplier;
            if (controlSize) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float offsetInCell = (childSize - RectTransform.Get(child.sizeDelta, axis)) * alignmentOnAxis;
                SetChildAlongAxis(child, axis, pos + offsetInCell);
            }
            // Advances by the cell, not by the child's own size, so an uncontrolled child smaller
            // than its cell leaves its spare room around it.
            pos += childSize + spacingV;
        }
    }

    static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            // An uncontrolled child cannot be resized, so its present size is both min and
            // preferred and its own layout wishes are ignored.
            min = RectTransform.Get(child.sizeDelta, axis);
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Raises the share to at least 1 but keeps a larger one: children with flexible 0 and 3
        // split the surplus 1 to 3.
        if (forceExpand) flexible = MathF.Max(flexible, 1f);
    }
}

/// <summary>Children stacked from the top down.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Children in a row from the left.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Sizes its own box to what its other components ask for (a text's or a group's preferred size).</summary>
public sealed class ContentSizeFitter : WatchedLayout, ILayoutSelfController, ITrackedLayout
{
    private protected override ITrackedLayout Tracked => this;

    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    FitMode horizontalFitV, verticalFitV;

    public FitMode horizontalFit { get => horizontalFitV; set => Set(ref horizontalFitV, value); }
    public FitMode verticalFit { get => verticalFitV; set => Set(ref verticalFitV, value); }

    void Set(ref FitMode field, FitMode value)
    {
        if (field == value) return;
        field = value;
        SetDirty();
    }

    public void SetLayoutHorizontal() => Fit(0, horizontalFitV);
    public void SetLayoutVertical() => Fit(1, verticalFitV);

    void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        // Reads the wishes of the enabled layout elements on this same object, so they must be
        // calculated for this axis first. The fitter is no layout element itself and adds no wish
        // of its own.
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rectTransform, axis) : LayoutUtility.GetPreferredSize(rectTransform, axis);
        // The cast needs RectTransform.Axis to number the axes as here, 0 horizontal and 1
        // vertical.
        rectTransform.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    Vector2 storedSize = new(float.NaN, float.NaN);
    RectTransform ITrackedLayout.Rect => rectTransform;
    bool ITrackedLayout.IsLive => isActiveAndEnabled;
    /// <summary>
    /// Notices only a change of the box itself. New content of the same box size has to mark the
    /// layout.
    /// </summary>
    bool ITrackedLayout.InputsChanged() => rectTransform.rect.size != storedSize;
    void ITrackedLayout.StoreInputs() => storedSize = rectTransform.rect.size;
}

using System.Numerics;

namespace Plentifax.Engine;

/// <summary>
/// The root of a screen overlay. Its box covers the whole screen in canvas units: the layout is
/// made for <see cref="referenceResolution"/> and scaled to the real screen, blending between
/// matching the width (0) and the height (1) on a logarithmic scale, so a screen twice as wide and
/// half as tall keeps the reference scale at 0.5. Canvas space is y up with its origin at the
/// bottom left of the screen; one canvas unit is <see cref="scaleFactor"/> screen pixels.
/// Canvases draw in ascending <see cref="sortingOrder"/>, ties in creation order. A canvas
/// below another canvas is part of that canvas's tree and neither scales nor sorts by itself.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>
    /// The game's one canvas size, portrait: every screen is laid out in these units, and a host
    /// without a window of its own (tests, the bench, the simulator) takes it as its screen.
    /// </summary>
    public static readonly Vector2 ReferenceSize = new(1080, 1920);

    public Vector2 referenceResolution = ReferenceSize;
    /// <summary>0 matches the reference width, 1 the reference height.</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>How the reference box meets a screen of another shape.</summary>
    public CanvasScaleMode scaleMode = CanvasScaleMode.MatchWidthOrHeight;
    public int sortingOrder;

    /// <summary>Screen pixels per canvas unit, from the last update.</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>The canvas that this one belongs to: itself for a root canvas.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { enabled: true } c) root = c;
            return root;
        }
    }

    public bool isRootCanvas => rootCanvas == this;

    /// <summary>Screen pixels (origin bottom left) to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / rootCanvas.scaleFactor;

    /// <summary>Canvas units to screen pixels (origin bottom left).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * rootCanvas.scaleFactor;

    /// <summary>The scale for a screen of the given size in pixels.</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference, float match, CanvasScaleMode mode = CanvasScaleMode.MatchWidthOrHeight)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        if (mode == CanvasScaleMode.Expand) return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
        float logWidth = MathF.Log2(screen.X / reference.X);
        float logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * Mathf.Clamp01(match));
    }

    protected internal override void Awake()
    {
        // The box is right before anything below reads a position in its own creation step.
        if (transform is not RectTransform) throw new InvalidOperationException("A canvas needs a user-interface object (GameObject.CreateUI).");
        UpdateScale(RequireEngine().input.screenSize);
    }

    protected internal override void OnEnable() => UiSystem.Get(RequireEngine()).AddCanvas(this);

    protected internal override void OnDisable() => engine?.GetSystem<UiSystem>()?.RemoveCanvas(this);

    /// <summary>Sizes the root box to the screen; changes nothing when nothing changed.</summary>
    internal void UpdateScale(Vector2 screen)
    {
        var rt = (RectTransform)transform;
        if (!isRootCanvas)
        {
            scaleFactor = rootCanvas.scaleFactor;
            return;
        }
        scaleFactor = ScaleFor(screen, referenceResolution, matchWidthOrHeight, scaleMode);
        var size = new Vector2(MathF.Max(screen.X, 1f), MathF.Max(screen.Y, 1f)) / scaleFactor;
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        var position = size * rt.pivot;
        if (rt.anchoredPosition != position) rt.anchoredPosition = position;
    }

    /// <summary>Sizes every canvas and rebuilds every layout that is due, now instead of at the end of the frame.</summary>
    public static void ForceUpdateCanvases() => UiSystem.Get(GameEngine.Require()).UpdateNow();
}

public enum CanvasScaleMode
{
    /// <summary>Blend between matching the reference width and height (see <see cref="Canvas.matchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight,
    /// <summary>
    /// The whole reference box fits on the screen: the canvas is the reference size in one direction
    /// and larger in the other, so a wide window gains room at the sides and a tall one above and below.
    /// </summary>
    Expand,
}

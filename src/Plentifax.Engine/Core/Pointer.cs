using System.Numerics;

namespace Plentifax.Engine;

/// <summary>What a pointer event handler learns about the pointer.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public GameObject? pointerPress;
    public GameObject? pointerEnter;
    public GameObject? pointerDrag;
    public bool dragging;
    public bool eligibleForClick;
    /// <summary>The press has moved <see cref="PointerDispatcher.dragThreshold"/> pixels or more from where it went down: a drag, not a tap.</summary>
    public bool travelled;
    public int clickCount;
    /// <summary>The world point under the pointer when a collider was hit.</summary>
    public Vector3? worldPosition;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>Finds the object under a screen point: the user interface first, then colliders.</summary>
public interface IPointerHitProvider
{
    /// <summary>Lower runs first; the first provider that hits wins.</summary>
    int Order { get; }
    bool TryHit(Vector2 screenPosition, out GameObject target, out Vector3? worldPoint);
}

/// <summary>
/// Turns the first touch into pointer events on scene objects: down, up, click (press and release
/// on the same object), enter and exit, begin drag, drag and end drag. An event goes to the nearest
/// object up the parent chain that handles it.
/// </summary>
public sealed class PointerDispatcher
{
    readonly GameEngine engine;
    readonly List<IPointerHitProvider> providers = new();
    readonly PointerEventData data = new();
    GameObject? hovered;

    /// <summary>Movement in pixels before a press becomes a drag.</summary>
    public float dragThreshold = 10f;

    /// <summary>Tests what lies under the pointer every frame, even while it and its buttons are still (off: only when something changed).</summary>
    public bool hitTestEveryFrame;

    /// <summary>While the pointer and its buttons are still, what lies under it is tested again this often (in frames), so things moving under it still get their enter and exit.</summary>
    public int stillRetestFrames = 6;

    // The last test under the pointer, kept while nothing that could change it changed.
    GameObject? lastHit;
    Vector3? lastWorld;
    Vector2 lastTestedAt;
    bool tested;
    int framesSinceTest;
    object? lastScene;

    internal PointerDispatcher(GameEngine engine) => this.engine = engine;

    public void AddProvider(IPointerHitProvider p)
    {
        providers.Add(p);
        providers.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveProvider(IPointerHitProvider p) => providers.Remove(p);

    public GameObject? HitTest(Vector2 screen, out Vector3? world)
    {
        world = null;
        foreach (var p in providers)
            if (p.TryHit(screen, out var go, out world)) return go;
        return null;
    }

    public GameObject? Hovered => hovered;

    /// <summary>
    /// Whether a press where the pointer rests would do something: the object under it, or the
    /// nearest one above it that takes presses or clicks, does so now (a button only while it is
    /// interactable). The window shows a hand over such places.
    /// </summary>
    public bool HoveringSomethingPressable
    {
        get
        {
            if (hovered == null || !hovered.Alive()) return false;
            for (var t = hovered.transform; t != null; t = t.parent)
                foreach (var c in t.gameObject.components)
                    if (c is IPointerClickHandler or IPointerDownHandler && c.isActiveAndEnabled)
                        return c is not Button b || b.IsInteractable();
            return false;
        }
    }

    internal void Tick()
    {
        var input = engine.input;
        data.position = input.mousePosition;
        data.delta = input.pointerDelta;

        Vector3? world = null;
        GameObject? hit = null;
        if (input.pointerPresent || input.pointerHeld || input.pointerReleasedThisFrame)
        {
            var scene = engine.scenes.ActiveScene;
            bool retest = hitTestEveryFrame || !tested || data.position != lastTestedAt
                || input.pointerPressedThisFrame || input.pointerReleasedThisFrame
                || ++framesSinceTest >= stillRetestFrames || !ReferenceEquals(scene, lastScene)
                || (lastHit != null && !lastHit.Alive());
            if (retest)
            {
                lastHit = HitTest(data.position, out lastWorld);
                lastTestedAt = data.position;
                lastScene = scene;
                tested = true;
                framesSinceTest = 0;
            }
            hit = lastHit;
            world = lastWorld;
        }
        else
        {
            tested = false;
            lastHit = null;
        }
        UpdateHover(hit);

        if (input.pointerPressedThisFrame)
        {
            data.pressPosition = data.position;
            data.worldPosition = world;
            data.eligibleForClick = true;
            data.travelled = false;
            data.dragging = false;
            data.pointerDrag = null;
            data.pointerPress = hit == null ? null : Send<IPointerDownHandler>(hit, static (h, e) => h.OnPointerDown(e)) ?? hit;
            if (hit != null) data.pointerDrag = FindHandler<IDragHandler>(hit)?.gameObject ?? FindHandler<IBeginDragHandler>(hit)?.gameObject;
        }
        else if (input.pointerHeld && data.pointerPress != null)
        {
            data.worldPosition = world;
            if (Vector2.Distance(data.position, data.pressPosition) >= dragThreshold) data.travelled = true;
            if (data.pointerDrag != null && data.pointerDrag.Alive())
            {
                if (!data.dragging && Vector2.Distance(data.position, data.pressPosition) >= dragThreshold)
                {
                    data.dragging = true;
                    SendTo<IBeginDragHandler>(data.pointerDrag, static (h, e) => h.OnBeginDrag(e));
                }
                if (data.dragging && data.delta != Vector2.Zero)
                    SendTo<IDragHandler>(data.pointerDrag, static (h, e) => h.OnDrag(e));
            }
        }

        if (input.pointerReleasedThisFrame && data.pointerPress != null)
        {
            if (Vector2.Distance(data.position, data.pressPosition) >= dragThreshold) data.travelled = true;
            var press = data.pointerPress;
            if (press.Alive()) SendTo<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
            var clickOwner = press.Alive() ? FindHandler<IPointerClickHandler>(press) : null;
            // A press that was taken away, or that travelled, is no click.
            if (input.pointerCancelledThisFrame) data.eligibleForClick = false;
            if (clickOwner != null && hit != null && data.eligibleForClick && hit.transform.IsChildOf(clickOwner.gameObject.transform))
            {
                data.clickCount++;
                SendTo<IPointerClickHandler>(clickOwner.gameObject, static (h, e) => h.OnPointerClick(e));
            }
            if (data.dragging && data.pointerDrag.Alive())
                SendTo<IEndDragHandler>(data.pointerDrag!, static (h, e) => h.OnEndDrag(e));
            data.dragging = false;
            data.pointerPress = null;
            data.pointerDrag = null;
        }
    }

    void UpdateHover(GameObject? hit)
    {
        if (hit == hovered) return;
        var old = hovered;
        hovered = hit;
        data.pointerEnter = hit;
        // Exit every object of the old chain that is not an ancestor of the new one.
        for (var t = old?.transform; t != null; t = t.parent)
        {
            if (hit != null && hit.transform.IsChildOf(t)) break;
            if (t.gameObject.Alive()) Each<IPointerExitHandler>(t.gameObject, static (h, e) => h.OnPointerExit(e));
        }
        for (var t = hit?.transform; t != null; t = t.parent)
        {
            if (old != null && old.Alive() && old.transform.IsChildOf(t)) break;
            Each<IPointerEnterHandler>(t.gameObject, static (h, e) => h.OnPointerEnter(e));
        }
    }

    static Component? FindHandler<T>(GameObject from) where T : class
    {
        for (var t = from.transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is T && c.isActiveAndEnabled) return c;
        return null;
    }

    GameObject? Send<T>(GameObject from, Action<T, PointerEventData> call) where T : class
    {
        var owner = FindHandler<T>(from);
        if (owner == null) return null;
        SendTo(owner.gameObject, call);
        return owner.gameObject;
    }

    void SendTo<T>(GameObject go, Action<T, PointerEventData> call) where T : class => Each(go, call);

    void Each<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        using var list = new ListSnapshot<Component>(go.components);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is not T h || !c.isActiveAndEnabled) continue;
            try { call(h, data); }
            catch (Exception ex) { engine.ReportError($"Pointer handler on '{go.name}' failed", ex); }
        }
    }
}

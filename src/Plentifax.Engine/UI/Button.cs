namespace Plentifax.Engine;

/// <summary>A list of callbacks; removing or adding one while it runs takes effect from the next call.</summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new();
    Action[]? snapshot;

    public int listenerCount => listeners.Count;

    public void AddListener(Action call)
    {
        listeners.Add(call);
        snapshot = null;
    }

    public void RemoveListener(Action call)
    {
        if (listeners.Remove(call)) snapshot = null;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshot = null;
    }

    public void Invoke()
    {
        var calls = snapshot ??= listeners.ToArray();
        foreach (var call in calls) call();
    }
}

/// <summary>How a button tints its graphic: white leaves the graphic's own colour.</summary>
public record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color disabledColor)
{
    /// <summary>
    /// The pointer resting on a button shades it a touch, pressing darkens it a little more. Disabled
    /// stays white: windows fade in before they become interactable, and their buttons must not
    /// change colour at the end of the fade.
    /// </summary>
    public static readonly ColorBlock defaultColorBlock =
        new(Color.white, new Color(0.93f, 0.93f, 0.93f), new Color(0.82f, 0.82f, 0.82f), Color.white);

    /// <summary>Leaves the graphic as it is in every state.</summary>
    public static readonly ColorBlock noTint = new(Color.white, Color.white, Color.white, Color.white);
}

/// <summary>
/// A button: a click (press and release on it) calls <see cref="onClick"/> when the button and
/// every user-interface group above it are interactable. It shows its state by tinting its
/// target graphic (its own image or text unless set).
/// </summary>
public sealed class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public readonly UiEvent onClick = new();
    public bool interactable = true;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    Graphic? targetGraphicV;
    bool pressed, hovered;

    /// <summary>The graphic that shows the button's state; its own image or text unless set.</summary>
    public Graphic? targetGraphic
    {
        get => targetGraphicV;
        set
        {
            if (targetGraphicV == value) return;
            if (targetGraphicV != null && targetGraphicV.tintOwner == this) targetGraphicV.tintOwner = null;
            targetGraphicV = value;
            if (value != null && enabledCalled) value.tintOwner = this;
        }
    }

    /// <summary>Whether a click would fire now.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && CanvasGroup.GroupsAllowInteraction(gameObject);

    protected internal override void Awake() => targetGraphicV ??= GetComponent<Graphic>();

    protected internal override void OnEnable()
    {
        if (targetGraphicV != null) targetGraphicV.tintOwner = this;
    }

    protected internal override void OnDisable()
    {
        pressed = hovered = false;
        if (targetGraphicV != null && targetGraphicV.tintOwner == this) targetGraphicV.tintOwner = null;
    }

    /// <summary>The tint for the current state; <paramref name="groupsAllow"/> is what the groups above say.</summary>
    internal Color CurrentTint(bool groupsAllow)
    {
        if (!interactable || !groupsAllow) return colors.disabledColor;
        if (pressed && hovered) return colors.pressedColor;
        if (hovered) return colors.highlightedColor;
        return colors.normalColor;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) onClick.Invoke();
    }

    public void OnPointerDown(PointerEventData e)
    {
        hovered = true;
        pressed = IsInteractable();
    }

    public void OnPointerUp(PointerEventData e) => pressed = false;
    public void OnPointerEnter(PointerEventData e) => hovered = true;
    public void OnPointerExit(PointerEventData e) => hovered = false;
}

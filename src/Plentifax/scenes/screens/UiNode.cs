using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// One element of a screen written as data, with its children inside it, so that a screen's tree
/// reads in the indentation of its object initialisers:
/// <code>
/// new UiNode { Name = "Bar", Size = new(760, 76), Card = true, Children =
/// {
///     new UiNode { Name = "Fill", Size = new(728, 44), Color = Palette.Coin },
/// } }.Build(parent);
/// </code>
/// Inside <see cref="Children"/> write <c>new UiNode { … }</c> in full: a bare <c>new()</c> there
/// could also mean a sequence of nodes.
/// <see cref="Build"/> makes the element and then its children in the order written, which is
/// also the order they draw in. <see cref="With"/> adds what the description does not say
/// (components, the references a controller keeps) once the element exists.
/// </summary>
sealed class UiNode
{
    public required string Name { get; init; }
    /// <summary>Size in canvas units; ignored when the element covers its parent.</summary>
    public Vector2 Size { get; init; }
    /// <summary>Where the pivot sits from the anchor, in canvas units.</summary>
    public Vector2 Position { get; init; }
    /// <summary>The anchor in the parent; its centre when not given.</summary>
    public Vector2? Anchor { get; init; }
    public Vector2? Pivot { get; init; }
    /// <summary>The element fills its parent.</summary>
    public bool Cover { get; init; }

    /// <summary>Paints the element in this colour (with <see cref="Sprite"/> if given); not painted when null.</summary>
    public Color? Color { get; init; }
    public float Radius { get; init; }
    public Sprite? Sprite { get; init; }
    /// <summary>A painted element stops clicks from reaching what lies under it.</summary>
    public bool Raycast { get; init; }
    /// <summary>A rounded card with the game's soft drop shadow, in <see cref="Color"/>.</summary>
    public bool Card { get; init; }

    /// <summary>A text label instead of a painted box, in <see cref="Color"/>; with <see cref="OnClick"/>, the button's label.</summary>
    public string? Label { get; init; }
    public float FontSize { get; init; } = 48f;
    public bool Bold { get; init; }
    public TextAnchor Alignment { get; init; } = TextAnchor.MiddleCenter;

    /// <summary>A rounded button in <see cref="Color"/> with <see cref="Label"/> in <see cref="TextColor"/>; a click runs this.</summary>
    public Action? OnClick { get; init; }
    public Color TextColor { get; init; } = Engine.Color.white;

    /// <summary>Runs once the element and its look exist, before its children are made.</summary>
    public Action<GameObject>? With { get; init; }

    public UiNodes Children { get; } = new();

    public RectTransform Build(Transform parent)
    {
        RectTransform rt;
        if (OnClick != null)
            rt = ScreenArt.PillButton(parent, Name, Label ?? "", Color ?? Engine.Color.white, TextColor, Size, Position, OnClick, Anchor, FontSize).rectTransform;
        else if (Label != null)
            rt = ScreenArt.Label(parent, Name, Label, FontSize, Color ?? Engine.Color.white, Size, Position, Bold, Alignment, Anchor).rectTransform;
        else if (Card)
            rt = ScreenArt.Card(parent, Name, Size, Position, Color ?? Engine.Color.white, Radius, Anchor).rectTransform;
        else
        {
            rt = Cover ? ScreenArt.Cover(parent, Name) : ScreenArt.Box(parent, Name, Size, Position, Anchor, Pivot);
            if (Color is { } color) ScreenArt.Paint(rt, color, Radius, Sprite, Raycast);
        }
        With?.Invoke(rt.gameObject);
        foreach (var child in Children) child.Build(rt);
        return rt;
    }
}

/// <summary>The children of a <see cref="UiNode"/>; a sequence of nodes can stand among them as one entry.</summary>
sealed class UiNodes : List<UiNode>
{
    public void Add(IEnumerable<UiNode> nodes) => AddRange(nodes);
}

using System.Numerics;

namespace Plentifax.Engine;

/// <summary>
/// Something drawn in its layout box: an image or a text. A disabled graphic neither draws nor
/// catches the pointer; a graphic that is no raycast target lets hits through to what lies below.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>The button whose press tint this graphic shows.</summary>
    internal Button? tintOwner;

    protected internal override void OnEnable() => SetLayoutDirty();

    protected internal override void OnDisable()
    {
        // The box may be gone from the layout; the parent's layout recomputes without it.
        if (transform.parent is RectTransform parent) LayoutRebuilder.MarkLayoutForRebuild(parent);
    }

    /// <summary>Tells the layouts around this graphic that its preferred size may have changed.</summary>
    public void SetLayoutDirty()
    {
        if (transform is RectTransform rt && gameObject.ActiveInHierarchy) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }
}

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: Horizontal uses Left/Right, Vertical Bottom/Top, Radial360 all four.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>
/// Shows a sprite (or a plain colour when there is none) in its box. A filled image shows only
/// <see cref="fillAmount"/> of itself, cut along the fill method from the fill origin. Rounded
/// corners and a soft drop shadow make the game's cards; both are in canvas units.
/// </summary>
public sealed class Image : Graphic, IAlphaTarget, ILayoutElement
{
    Sprite? spriteV;
    float fillAmountV = 1f;

    public Sprite? sprite
    {
        get => spriteV;
        set
        {
            if (spriteV == value) return;
            spriteV = value;
            SetLayoutDirty();
        }
    }

    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public bool fillClockwise = true;

    public float fillAmount
    {
        get => fillAmountV;
        set => fillAmountV = Mathf.Clamp01(value);
    }

    /// <summary>Keeps the sprite's proportions inside the box, placed by the pivot.</summary>
    public bool preserveAspect;
    public float cornerRadius;
    public bool shadow;
    public Color shadowColor = new(0f, 0f, 0f, 0.22f);
    /// <summary>Canvas units, y up: the default drops the shadow below the card.</summary>
    public Vector2 shadowOffset = new(0f, -8f);
    public float shadowSoftness = 24f;

    public float alpha
    {
        get => color.a;
        set => color = color with { a = value };
    }

    /// <summary>Sizes the box to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (spriteV != null) rectTransform.SetSize(spriteV.rect.size);
    }

    // Layout: an image asks for its sprite's size and nothing more.
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float minWidth => 0f;
    public float preferredWidth => spriteV?.rect.width ?? 0f;
    public float flexibleWidth => -1f;
    public float minHeight => 0f;
    public float preferredHeight => spriteV?.rect.height ?? 0f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;
}

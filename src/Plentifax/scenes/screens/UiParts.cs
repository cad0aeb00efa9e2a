using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>The building blocks every screen of the factory is laid out with.</summary>
static class UiParts
{
    /// <summary>An element that fills its parent.</summary>
    public static RectTransform Stretch(string name, Transform parent)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        rt.Stretch();
        return rt;
    }

    public static void Stretch(Text label) => label.rectTransform.Stretch();

    /// <summary>A box of a fixed size at one anchor point of its parent.</summary>
    public static RectTransform Box(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        Place(rt, anchor, position, size, pivot);
        return rt;
    }

    public static void Place(Component c, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Place(c.rectTransform, anchor, position, size, pivot);

    public static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
    }

    public static Image Picture(GameObject go, Color color, Sprite? sprite = null, float radius = 0f)
    {
        var image = go.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        image.cornerRadius = radius;
        return image;
    }

    /// <summary>A rounded card with a soft shadow below it.</summary>
    public static Image Card(GameObject go, Color color, float radius, float shadowSoftness = 28f)
    {
        var image = Picture(go, color, radius: radius);
        image.shadow = true;
        image.shadowColor = new Color(0.1f, 0.12f, 0.2f, 0.22f);
        image.shadowOffset = new Vector2(0, -10);
        image.shadowSoftness = shadowSoftness;
        return image;
    }

    /// <summary>A bold label; labels never catch a press themselves.</summary>
    public static Text Label(string name, Transform parent, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = GameObject.CreateUI(name, parent).AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.bold = true;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// Rims a light label on a bright fill with a deeper shade of that fill, so the word reads
    /// however light the fill is while the button keeps its colour.
    /// </summary>
    public static Text OnFill(this Text label, Color fill)
    {
        label.outline = true;
        label.outlineColor = Palette.Readable(Palette.Dark(fill, 0.15f), label.color);
        label.outlineWidth = MathF.Max(4f, label.fontSize * 0.08f);
        return label;
    }

    /// <summary>Makes an element a button that shrinks a little while pressed.</summary>
    public static void AddButton(GameObject go, Action onClick)
    {
        go.AddComponent<Button>().onClick.AddListener(onClick);
        go.AddComponent<KavroButton>();
    }
}

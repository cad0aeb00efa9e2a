using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Small builders for the screens the game draws in code (the loading screen, the advertisement
/// overlays): boxes, cards, labels, buttons, and art painted into textures at start.
/// </summary>
static class ScreenArt
{
    /// <summary>A box of <paramref name="size"/> canvas units placed at <paramref name="position"/> from its anchor.</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 size, Vector2 position = default, Vector2? anchor = null, Vector2? pivot = null)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.anchorMin = a;
        rt.anchorMax = a;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A box that covers its parent.</summary>
    public static RectTransform Cover(Transform parent, string name)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        rt.Stretch();
        return rt;
    }

    public static Image Paint(RectTransform rt, Color color, float radius = 0f, Sprite? sprite = null, bool raycast = false)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.sprite = sprite;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>A rounded card with the game's soft drop shadow.</summary>
    public static Image Card(Transform parent, string name, Vector2 size, Vector2 position, Color color, float radius, Vector2? anchor = null)
    {
        var img = Paint(Box(parent, name, size, position, anchor), color, radius);
        img.shadow = true;
        img.shadowColor = new Color(0.08f, 0.12f, 0.2f, 0.22f);
        img.shadowOffset = new Vector2(0f, -12f);
        img.shadowSoftness = 36f;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, float fontSize, Color color, Vector2 size, Vector2 position = default,
        bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? anchor = null)
    {
        var label = Box(parent, name, size, position, anchor).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.bold = bold;
        label.alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a centred bold label; the click runs <paramref name="onClick"/>.</summary>
    public static Button PillButton(Transform parent, string name, string text, Color color, Color textColor, Vector2 size, Vector2 position,
        Action onClick, Vector2? anchor = null, float fontSize = 48f)
    {
        var img = Card(parent, name, size, position, color, size.Y * 0.5f, anchor);
        img.raycastTarget = true;
        img.shadowOffset = new Vector2(0f, -8f);
        img.shadowSoftness = 20f;
        var button = img.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        var label = Label(img.transform, "Label", text, fontSize, textColor, size);
        label.bold = true;
        return button;
    }

    // ---- Painted art ---------------------------------------------------------------------------

    /// <summary>A soft vertical gradient, bottom colour to top colour, to stretch over a whole screen.</summary>
    public static Sprite Gradient(string name, Color bottom, Color top, int height = 128)
    {
        var tex = new Texture2D(4, height) { name = name };
        for (int y = 0; y < height; y++)
        {
            // Eased, so the colours meet gently in the middle.
            float t = y / (float)(height - 1);
            t = t * t * (3f - 2f * t);
            var c = Color.Lerp(bottom, top, t);
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, c);
        }
        tex.Apply();
        return new Sprite(tex, name: name);
    }

    static Sprite? disc;

    /// <summary>A white disc with a smooth edge, tinted by the image colour: dots, badges, round buttons.</summary>
    public static Sprite Disc()
    {
        if (disc != null) return disc;
        const int size = 128;
        var tex = new Texture2D(size, size) { name = "Disc" };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt(Sq(x + 0.5f - r) + Sq(y + 0.5f - r));
                tex.SetPixel(x, y, Color.white.WithAlpha(Mathf.Clamp01(r - d)));
            }
        tex.Apply();
        return disc = new Sprite(tex, name: "Disc");
    }

    static Sprite? coin;

    /// <summary>A gold coin lit from above, with a rim and a stamped star.</summary>
    public static Sprite Coin()
    {
        if (coin != null) return coin;
        const int size = 128;
        var tex = new Texture2D(size, size) { name = "Coin" };
        var rim = Color.Hex("#D9931C");
        var face = Color.Hex("#FFC93C");
        var light = Color.Hex("#FFE08A");
        var stamp = Color.Hex("#F0A820");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r, d = MathF.Sqrt(dx * dx + dy * dy);
                Color c = d > r * 0.82f ? rim : Color.Lerp(face, light, Mathf.Clamp01(dy / r + 0.3f));
                if (d <= r * 0.82f && InStar(dx / (r * 0.5f), dy / (r * 0.5f))) c = stamp;
                // Rows count from the bottom: a thin shine on the upper left.
                if (d > r * 0.6f && d < r * 0.72f && dx < 0 && dy > 0) c = Color.Lerp(c, Color.white, 0.55f);
                tex.SetPixel(x, y, c.WithAlpha(Mathf.Clamp01(r - d)));
            }
        tex.Apply();
        return coin = new Sprite(tex, name: "Coin");
    }

    /// <summary>Whether a point (in units of the star's outer radius, y up) lies in a five-pointed star.</summary>
    static bool InStar(float x, float y)
    {
        float d = MathF.Sqrt(x * x + y * y);
        if (d > 1f) return false;
        float a = MathF.Atan2(x, y); // 0 at the top point
        float sector = MathF.PI * 2f / 5f;
        float local = MathF.Abs(((a % sector) + sector) % sector - sector / 2f) / (sector / 2f);
        // The edge runs straight from the inner corner (0.45) to the point (1).
        float inner = 0.45f;
        float edge = inner + (1f - inner) * local * local;
        return d <= MathF.Max(inner, edge * 0.98f);
    }

    static float Sq(float v) => v * v;
}

/// <summary>Bobs its box up and down and turns it a little, on the unscaled clock (it decorates screens that also show while the game waits).</summary>
sealed class ScreenBob : Component
{
    public float height = 14f;
    public float period = 1.6f;
    public float phase;
    public float tiltDegrees;
    Vector2 start;
    bool started;

    protected override void Update()
    {
        if (transform is not RectTransform rt) return;
        if (!started) { start = rt.anchoredPosition; started = true; }
        float t = (Time.unscaledTime / period + phase) * MathF.PI * 2f;
        rt.anchoredPosition = start + new Vector2(0f, MathF.Sin(t) * height);
        if (tiltDegrees != 0f) rt.localEulerAngles = new Vector3(0f, 0f, MathF.Sin(t * 0.5f) * tiltDegrees);
    }
}

/// <summary>Turns its box steadily on the unscaled clock.</summary>
sealed class ScreenTurn : Component
{
    public float degreesPerSecond = 30f;
    protected override void Update() => transform.localEulerAngles = new Vector3(0f, 0f, Time.unscaledTime * degreesPerSecond % 360f);
}

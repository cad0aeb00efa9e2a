using System.Globalization;
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The loading screen's look: the game's name in big friendly letters under a spinning coin, a
/// short tagline, a row of product blocks hopping like parts on a belt, and a rounded bar in warm
/// gold that fills as the loading manager says.
/// </summary>
public static class LoadingSceneUi
{
    public const string Tagline = "Make it. Sell it. Grow it.";

    public static LoadingScreenView Build(LoadingManager loading)
    {
        var root = GameObject.CreateUI("LoadingCanvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        canvas.scaleMode = CanvasScaleMode.Expand;
        return Picture(root.rectTransform!, loading);
    }

    /// <summary>
    /// The loading screen's picture over the whole of <paramref name="rt"/>. The factory opens under
    /// the same picture with a full bar and fades it away, so the loading screen melts into the game.
    /// </summary>
    public static LoadingScreenView Picture(RectTransform rt, LoadingManager? loading)
    {
        var view = rt.gameObject.AddComponent<LoadingScreenView>();
        view.loading = loading;
        ProductType[] products = [ProductType.Hanger, ProductType.PaperClip, ProductType.HairPin, ProductType.Nail, ProductType.Star];

        UiNode[] screen =
        [
            new() { Name = "Background", Cover = true, Color = Color.white, Raycast = true,
                Sprite = ScreenArt.Gradient("LoadingSky", Palette.Cream, Color.Hex("#CDEBFA")) },

            // Soft light circles give the backdrop depth without drawing the eye.
            Glow("GlowLeft", new Vector2(-420f, 620f), 520f, new Color(1f, 1f, 1f, 0.45f)),
            Glow("GlowRight", new Vector2(460f, -700f), 640f, Palette.Coin.WithAlpha(0.12f)),

            // The coin's shadow on the "floor" under it, drawn first.
            new() { Name = "CoinShadow", Size = new(170f, 30f), Position = new(0f, 285f),
                Color = new Color(0.1f, 0.15f, 0.25f, 0.12f), Sprite = ScreenArt.Disc() },
            new() { Name = "Coin", Size = new(230f, 230f), Position = new(0f, 430f), Color = Color.white, Sprite = ScreenArt.Coin(),
                With = go => go.AddComponent<CoinFlip>() },

            new() { Name = "TitleShadow", Label = "Plentifax", FontSize = 190f, Bold = true, Color = Palette.DeepGold.WithAlpha(0.35f),
                Size = new(1000f, 240f), Position = new(0f, 112f), With = go => FitTitle(go, raycast: false) },
            new() { Name = "Title", Label = "Plentifax", FontSize = 190f, Bold = true, Color = Palette.AdInk,
                Size = new(1000f, 240f), Position = new(0f, 124f), With = go => FitTitle(go) },
            new() { Name = "Tagline", Label = Tagline, FontSize = 56f, Color = Palette.AdSoftInk, Size = new(900f, 80f), Position = new(0f, -10f) },

            // Five product blocks, one per machine, hopping in turn.
            new() { Name = "Products", Size = new(620f, 120f), Position = new(0f, -250f), Children =
            {
                products.Select((product, i) => new UiNode
                {
                    Name = product.ToString(), Card = true, Color = Palette.Of(product), Radius = 22f,
                    Size = new(84f, 84f), Position = new(-248f + 124f * i, 0f), With = go => Hop(go, i),
                }),
            } },

            new() { Name = "LoadingBar", Card = true, Color = Color.white, Radius = 38f, Size = new(760f, 76f), Position = new(0f, -420f), Children =
            {
                new UiNode { Name = "Fill", Size = new(728f, 44f), Color = Palette.Coin, Radius = 22f, With = go => view.fill = Bar(go, FillOrigin.Left), Children =
                {
                    // A lighter stripe along the top edge of the gold makes the bar read as a rounded tube.
                    new UiNode { Name = "Shine", Size = new(712f, 12f), Position = new(0f, 9f), Color = new Color(1f, 1f, 1f, 0.35f), Radius = 6f,
                        With = go => view.shine = Bar(go, null) },
                } },
            } },
            new() { Name = "Percent", Label = "0%", FontSize = 44f, Bold = true, Color = Palette.AdSoftInk, Size = new(600f, 64f), Position = new(0f, -510f),
                With = go => view.percent = go.GetComponent<Text>()! },
        ];
        foreach (var node in screen) node.Build(rt);

        view.Refresh();
        return view;
    }

    static UiNode Glow(string name, Vector2 at, float size, Color color) =>
        new() { Name = name, Size = new(size, size), Position = at, Color = color, Sprite = ScreenArt.Disc() };

    static void FitTitle(GameObject go, bool raycast = true)
    {
        var label = go.GetComponent<Text>()!;
        if (!raycast) label.raycastTarget = false;
        label.autoSize = true;
        label.autoSizeMin = 80f;
        label.autoSizeMax = 190f;
    }

    static void Hop(GameObject go, int i)
    {
        var block = go.GetComponent<Image>()!;
        block.shadowSoftness = 18f;
        block.shadowOffset = new Vector2(0f, -6f);
        var bob = go.AddComponent<ScreenBob>();
        bob.height = 16f;
        bob.period = 1.2f;
        bob.phase = -i * 0.14f;
    }

    /// <summary>The image of <paramref name="go"/> as a bar that fills from the left, empty to begin with.</summary>
    static Image Bar(GameObject go, int? origin)
    {
        var image = go.GetComponent<Image>()!;
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Horizontal;
        if (origin is { } o) image.fillOrigin = o;
        image.fillAmount = 0f;
        return image;
    }
}

/// <summary>Keeps the loading bar and its percentage in step with the loading manager.</summary>
public sealed class LoadingScreenView : Component
{
    public LoadingManager? loading;
    public Image fill = null!;
    public Image shine = null!;
    public Text percent = null!;

    // After the loading sequence has moved the fill this frame, so the bar drawn is never a frame behind.
    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        if (fill == null) return;
        float amount = loading.Alive() ? loading!.fakeLoadingFillAmount : 1f;
        fill.fillAmount = amount;
        shine.fillAmount = amount;
        percent.text = Mathf.RoundToInt(amount * 100f).ToString(CultureInfo.InvariantCulture) + "%";
    }
}

/// <summary>Spins a coin about its upright axis by squeezing it, as a coin turning on a table looks.</summary>
sealed class CoinFlip : Component
{
    public float turnsPerSecond = 0.6f;

    protected override void Update()
    {
        float k = MathF.Cos(Time.unscaledTime * turnsPerSecond * MathF.PI * 2f);
        // Never quite edge-on: a coin turned to a sliver would flicker.
        transform.localScale = new Vector3(MathF.Max(0.12f, MathF.Abs(k)), 1f, 1f);
    }
}

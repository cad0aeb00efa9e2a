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

        var sky = ScreenArt.Cover(rt, "Background");
        ScreenArt.Paint(sky, Color.white, sprite: ScreenArt.Gradient("LoadingSky", Palette.Cream, Color.Hex("#CDEBFA")), raycast: true);

        // Soft light circles give the backdrop depth without drawing the eye.
        Glow(rt, "GlowLeft", new Vector2(-420f, 620f), 520f, new Color(1f, 1f, 1f, 0.45f));
        Glow(rt, "GlowRight", new Vector2(460f, -700f), 640f, Palette.Coin.WithAlpha(0.12f));

        // The coin's shadow on the "floor" under it, drawn first.
        ScreenArt.Paint(ScreenArt.Box(rt, "CoinShadow", new Vector2(170f, 30f), new Vector2(0f, 285f)), new Color(0.1f, 0.15f, 0.25f, 0.12f), sprite: ScreenArt.Disc());
        var coin = ScreenArt.Paint(ScreenArt.Box(rt, "Coin", new Vector2(230f, 230f), new Vector2(0f, 430f)), Color.white, sprite: ScreenArt.Coin());
        coin.gameObject.AddComponent<CoinFlip>();

        var titleShadow = ScreenArt.Label(rt, "TitleShadow", "Plentifax", 190f, Palette.DeepGold.WithAlpha(0.35f), new Vector2(1000f, 240f), new Vector2(0f, 112f), bold: true);
        titleShadow.raycastTarget = false;
        var title = ScreenArt.Label(rt, "Title", "Plentifax", 190f, Palette.AdInk, new Vector2(1000f, 240f), new Vector2(0f, 124f), bold: true);
        title.autoSize = true;
        title.autoSizeMin = 80f;
        title.autoSizeMax = 190f;
        titleShadow.autoSize = true;
        titleShadow.autoSizeMin = 80f;
        titleShadow.autoSizeMax = 190f;
        ScreenArt.Label(rt, "Tagline", Tagline, 56f, Palette.AdSoftInk, new Vector2(900f, 80f), new Vector2(0f, -10f));

        // Five product blocks, one per machine, hopping in turn.
        var belt = ScreenArt.Box(rt, "Products", new Vector2(620f, 120f), new Vector2(0f, -250f));
        ProductType[] products = [ProductType.Hanger, ProductType.PaperClip, ProductType.HairPin, ProductType.Nail, ProductType.Star];
        for (int i = 0; i < products.Length; i++)
        {
            var block = ScreenArt.Card(belt, products[i].ToString(), new Vector2(84f, 84f), new Vector2(-248f + 124f * i, 0f), Palette.Of(products[i]), 22f);
            block.shadowSoftness = 18f;
            block.shadowOffset = new Vector2(0f, -6f);
            var bob = block.gameObject.AddComponent<ScreenBob>();
            bob.height = 16f;
            bob.period = 1.2f;
            bob.phase = -i * 0.14f;
        }

        var track = ScreenArt.Card(rt, "LoadingBar", new Vector2(760f, 76f), new Vector2(0f, -420f), Color.white, 38f);
        var fill = ScreenArt.Paint(ScreenArt.Box(track.transform, "Fill", new Vector2(728f, 44f)), Palette.Coin, 22f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = FillOrigin.Left;
        fill.fillAmount = 0f;
        // A lighter stripe along the top edge of the gold makes the bar read as a rounded tube.
        var shine = ScreenArt.Paint(ScreenArt.Box(fill.transform, "Shine", new Vector2(712f, 12f), new Vector2(0f, 9f)), new Color(1f, 1f, 1f, 0.35f), 6f);
        shine.type = ImageType.Filled;
        shine.fillMethod = FillMethod.Horizontal;
        shine.fillAmount = 0f;
        var percent = ScreenArt.Label(rt, "Percent", "0%", 44f, Palette.AdSoftInk, new Vector2(600f, 64f), new Vector2(0f, -510f), bold: true);

        view.fill = fill;
        view.shine = shine;
        view.percent = percent;
        view.Refresh();
        return view;
    }

    static void Glow(RectTransform parent, string name, Vector2 at, float size, Color color) =>
        ScreenArt.Paint(ScreenArt.Box(parent, name, new Vector2(size, size), at), color, sprite: ScreenArt.Disc());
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

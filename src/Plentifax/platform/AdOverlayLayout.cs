/*
 * Builds the ad overlay's three layers once, while AdOverlay.Create runs, and stores in the
 * overlay's fields the parts it later rewrites or moves. Each build method starts from a hidden
 * layer made by Layer and fills it with children, where a later sibling is drawn over an earlier
 * one. The advertisement, the review request and the debug panel are built in that order, so the
 * debug panel lies on top, which matches the order in which OnBackPressed closes them. Buttons
 * call straight back into the overlay. Nothing is kept here, and the advertisement's positions are
 * only a start, since AdvertFit replaces them for the real window.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The boxes of the ad kit's overlay, in canvas units of the game's portrait reference screen.
/// Every part starts hidden; <see cref="AdOverlay"/> shows and moves them.
/// </summary>
static class AdOverlayLayout
{
    /// <summary>
    /// Anchors for the top bar. Offsets count from the corner with y upward, so moving into the
    /// screen means a negative y, and from the right corner a negative x too.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>
    /// Makes a full-screen group that is invisible, inactive and deaf to presses. AdOverlay.IsUp
    /// needs both the active object and blocksRaycasts, so a new layer counts as down until Open
    /// raises it.
    /// </summary>
    static CanvasGroup Layer(RectTransform root, string name)
    {
        var layer = ScreenArt.Cover(root, name);
        var group = layer.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        // Inactive before any content is added, so components put on the layer afterwards don't
        // run until it is first shown.
        layer.gameObject.SetActive(false);
        return group;
    }

    // ---- The house advertisement -------------------------------------------------------------

    public static void BuildAdvert(AdOverlay overlay, RectTransform root)
    {
        var group = overlay.advert = Layer(root, "Advert");
        var rt = (RectTransform)group.transform;

        // The backdrop takes every press that misses the buttons: nothing behind the advertisement is reached.
        ScreenArt.Paint(ScreenArt.Cover(rt, "Backdrop"), Color.white,
            sprite: ScreenArt.Gradient("AdSky", Color.Hex("#7FD3C4"), Color.Hex("#3D7BE0")), raycast: true);

        // Slow light rays behind the factory.
        var rays = ScreenArt.Box(rt, "Rays", new Vector2(10f, 10f), new Vector2(0f, 330f));
        // At 9 degrees a second a full turn takes 40 seconds.
        rays.gameObject.AddComponent<ScreenTurn>().degreesPerSecond = 9f;
        for (int i = 0; i < 8; i++)
        {
            // Each bar crosses the centre and so makes two opposite rays: 8 bars at steps of 22.5
            // degrees fill 180 degrees and give 16 even rays.
            var ray = ScreenArt.Paint(ScreenArt.Box(rays, "Ray" + i, new Vector2(2200f, 90f)), new Color(1f, 1f, 1f, 0.07f), 45f);
            ray.transform.localEulerAngles = new Vector3(0f, 0f, i * 22.5f);
        }

        var factory = BuildFactory(overlay, rt);

        // The pitch: the headline, its line, the hint and the button, moved as one.
        var pitch = ScreenArt.Box(rt, "Pitch", new Vector2(10f, 10f));
        // These places equal the ones AdvertFit.Upright sets, so a change here alone is lost at
        // the first layout.
        var headline = ScreenArt.Label(pitch, "Headline", "Your own toy factory!", 96f, Color.white, new Vector2(1000f, 130f), new Vector2(0f, -250f), bold: true);
        // The text shrinks from 96 towards 48 to stay inside its box, whose width AdvertFit sets
        // but whose height it keeps.
        headline.autoSize = true;
        headline.autoSizeMin = 48f;
        headline.autoSizeMax = 96f;
        headline.outline = true;
        headline.outlineColor = new Color(0.08f, 0.2f, 0.4f, 0.35f);
        headline.outlineWidth = 4f;
        var sub = ScreenArt.Label(pitch, "Subline", "Five machines. Endless orders. Plenty of coins.", 46f, Color.white, new Vector2(960f, 140f), new Vector2(0f, -370f));
        sub.wrap = true;

        var play = ScreenArt.PillButton(pitch, "PlayButton", "Play now", Palette.Coin, Color.white, new Vector2(540f, 140f), new Vector2(0f, -560f), overlay.OnAdvertClicked, fontSize: 60f);
        // ShowAdvert replaces this text by the kind of advertisement before the layer opens. The y
        // of -810 is what Upright computes for a height of 1920: -960 + 150.
        overlay.hint = ScreenArt.Label(pitch, "Hint", AdOverlay.RewardedHint, 40f, new Color(1f, 1f, 1f, 0.9f), new Vector2(1000f, 80f), new Vector2(0f, -810f));

        // AdvertFit lays out in OnEnable and uses all the fields below without a null check, so
        // they must be set before the layer is first activated.
        var fit = group.gameObject.AddComponent<AdvertFit>();
        fit.rays = rays;
        fit.factory = factory;
        fit.pitch = pitch;
        fit.headline = headline.rectTransform;
        fit.subline = sub.rectTransform;
        fit.hint = overlay.hint.rectTransform;
        fit.play = play.rectTransform;

        // The top bar: the advertisement's badge, the seconds left, the way out.
        var badge = ScreenArt.Paint(ScreenArt.Box(rt, "AdBadge", new Vector2(130f, 64f), new Vector2(115f, -100f), TopLeft), new Color(1f, 1f, 1f, 0.28f), 32f);
        ScreenArt.Label(badge.transform, "Label", "Ad", 38f, Color.white, new Vector2(130f, 64f), bold: true);

        var countdown = ScreenArt.Box(rt, "Countdown", new Vector2(116f, 116f), new Vector2(-250f, -100f), TopRight);
        ScreenArt.Paint(ScreenArt.Box(countdown, "Track", new Vector2(116f, 116f)), new Color(1f, 1f, 1f, 0.25f), sprite: ScreenArt.Disc());
        // Track, ring and face are stacked discs. The face, 90 across, covers the middle of the
        // 116 wide ring and leaves a band of 13 units showing.
        var ring = ScreenArt.Paint(ScreenArt.Box(countdown, "Ring", new Vector2(116f, 116f)), Color.white, sprite: ScreenArt.Disc());
        // Animate sets fillAmount to the share of time left, which has an effect only on a filled
        // image: 15 of 30 seconds gives 0.5, half a ring.
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = FillOrigin.RadialTop;
        ring.fillClockwise = true;
        overlay.countdownRing = ring;
        ScreenArt.Paint(ScreenArt.Box(countdown, "Face", new Vector2(90f, 90f)), Color.Hex("#3D7BE0"), sprite: ScreenArt.Disc());
        // The 5 only fills the label until ShowAdvert calls Animate, which writes the real seconds
        // before the layer opens.
        overlay.countdownText = ScreenArt.Label(countdown, "Seconds", "5", 48f, Color.white, new Vector2(116f, 116f), bold: true);

        var close = ScreenArt.Paint(ScreenArt.Box(rt, "CloseButton", new Vector2(116f, 116f), new Vector2(-100f, -100f), TopRight), Color.white, sprite: ScreenArt.Disc(), raycast: true);
        // The click only tells the kit. The layer goes down when LateUpdate sees that kit.showing
        // has changed to null.
        close.gameObject.AddComponent<Button>().onClick.AddListener(overlay.OnCloseAdvertClicked);
        ScreenArt.Label(close.transform, "Cross", "\u2715", 52f, Palette.AdInk, new Vector2(116f, 116f), bold: true);
    }

    /// <summary>
    /// Draws the factory from back to front inside one box and returns that box. Everything is
    /// placed relative to it, so AdvertFit can move and scale the whole drawing at once.
    /// </summary>
    static RectTransform BuildFactory(AdOverlay overlay, RectTransform parent)
    {
        var factory = ScreenArt.Box(parent, "Factory", new Vector2(760f, 640f), new Vector2(0f, 280f));

        // Chimney and its smoke stand behind the hall.
        var chimney = ScreenArt.Paint(ScreenArt.Box(factory, "Chimney", new Vector2(80f, 220f), new Vector2(190f, 240f)), Palette.Nail, 14f).rectTransform;
        // A new puff starts 40 above this point at half size, so its lower edge is 90 + 40 - 20 =
        // 110 above the chimney's centre, exactly at its top.
        var smoke = ScreenArt.Box(chimney, "Smoke", new Vector2(10f, 10f), new Vector2(0f, 90f));
        // Animate spaces the puffs by the array's length: four are a quarter of a cycle apart.
        overlay.puffs = new RectTransform[4];
        for (int i = 0; i < overlay.puffs.Length; i++)
            overlay.puffs[i] = ScreenArt.Paint(ScreenArt.Box(smoke, "Puff" + i, new Vector2(80f, 80f)), Color.white, sprite: ScreenArt.Disc()).rectTransform;

        // A saw-tooth roof: turned squares whose lower halves hide behind the hall.
        for (int i = 0; i < 3; i++)
        {
            // A 150 square on its corner reaches about 106 from its centre. Centred at 130, it
            // rises to about 236, while the hall's top at 140 hides the rest.
            var tooth = ScreenArt.Paint(ScreenArt.Box(factory, "Roof" + i, new Vector2(150f, 150f), new Vector2(-170f + 170f * i, 130f)), Palette.HairPin, 16f);
            tooth.transform.localEulerAngles = new Vector3(0f, 0f, 45f);
        }
        var hall = ScreenArt.Card(factory, "Hall", new Vector2(600f, 320f), new Vector2(0f, -20f), Color.white, 36f);
        for (int i = 0; i < 3; i++)
            ScreenArt.Paint(ScreenArt.Box(hall.transform, "Window" + i, new Vector2(120f, 100f), new Vector2(-190f + 190f * i, 50f)), Color.Hex("#CDEBFA"), 20f);
        // The door's lower edge is at -85 - 75 = -160, the bottom of the 320 high hall.
        ScreenArt.Paint(ScreenArt.Box(hall.transform, "Door", new Vector2(130f, 150f), new Vector2(0f, -85f)), Palette.Wood, 18f);

        // A gear turns on the hall's front.
        var gear = ScreenArt.Box(hall.transform, "Gear", new Vector2(10f, 10f), new Vector2(-200f, -80f));
        // The small box is only a pivot: teeth, hub and axle are its children and turn together,
        // once in 6 seconds.
        gear.gameObject.AddComponent<ScreenTurn>().degreesPerSecond = 60f;
        for (int i = 0; i < 4; i++)
        {
            // Four bars through the centre make eight teeth, each standing 16 units out of the 80
            // wide hub.
            var tooth = ScreenArt.Paint(ScreenArt.Box(gear, "Tooth" + i, new Vector2(112f, 26f)), Palette.Star, 6f);
            tooth.transform.localEulerAngles = new Vector3(0f, 0f, i * 45f);
        }
        ScreenArt.Paint(ScreenArt.Box(gear, "Hub", new Vector2(80f, 80f)), Palette.Star, sprite: ScreenArt.Disc());
        ScreenArt.Paint(ScreenArt.Box(gear, "Axle", new Vector2(30f, 30f)), Color.white, sprite: ScreenArt.Disc());

        // The belt out of the door, with the day's products riding it; the window keeps them on the belt.
        var belt = ScreenArt.Paint(ScreenArt.Box(factory, "Belt", new Vector2(760f, 36f), new Vector2(0f, -262f)), Palette.AdInk, 18f);
        for (int i = 0; i < 8; i++)
            ScreenArt.Paint(ScreenArt.Box(belt.transform, "Roller" + i, new Vector2(22f, 22f), new Vector2(-332f + 95f * i, 0f)), Palette.Nail, sprite: ScreenArt.Disc());
        var window = ScreenArt.Box(factory, "BeltWindow", new Vector2(740f, 120f), new Vector2(0f, -200f));
        window.gameObject.AddComponent<RectMask>();
        // Animate wraps the items over this width, so it must exceed the 740 wide window by more
        // than an item's width. An item jumps from 450 to -450, where its inner edge is at 413,
        // beyond the mask's edge at 370.
        overlay.beltItems = ScreenArt.Box(window, "Items", new Vector2(900f, 120f));
        // Animate spreads the children evenly: six over 900 units ride 150 apart. Any other child
        // added to the items box would take a place on the belt as well.
        ProductType[] products = [ProductType.Hanger, ProductType.PaperClip, ProductType.HairPin, ProductType.Nail, ProductType.Star, ProductType.PaperClip];
        for (int i = 0; i < products.Length; i++)
        {
            // Only the y of -14 lasts, because Animate sets x every frame and keeps y.
            var box = ScreenArt.Card(overlay.beltItems, "Item" + i, new Vector2(74f, 74f), new Vector2(0f, -14f), Palette.Of(products[i]), 16f);
            box.shadowSoftness = 12f;
            box.shadowOffset = new Vector2(0f, -4f);
        }

        // Added after the belt window and outside it, so the coin is drawn over passing items and
        // is not cut by the mask.
        var coin = ScreenArt.Paint(ScreenArt.Box(factory, "Coin", new Vector2(110f, 110f), new Vector2(320f, -150f)), Color.white, sprite: ScreenArt.Coin());
        var bob = coin.gameObject.AddComponent<ScreenBob>();
        bob.height = 22f;
        bob.period = 1.1f;
        return factory;
    }

    // ---- The review request ------------------------------------------------------------------

    public static void BuildReview(AdOverlay overlay, RectTransform root)
    {
        var group = overlay.review = Layer(root, "Review");
        // The dim takes presses beside the card but has no click action, so the request stays up
        // until a button or Escape answers it.
        new UiNode { Name = "Dim", Cover = true, Color = new Color(0.05f, 0.08f, 0.15f, 0.5f), Raycast = true }.Build(group.transform);
        // The card is a sibling of the dim, so the pop from 0.85 to full size in Open moves the
        // card alone while the dim just fades. Both buttons close the layer, and each adds to its
        // own count in the overlay.
        new UiNode
        {
            Name = "Card", Card = true, Color = Color.white, Radius = 56f, Size = new(880f, 700f), Position = new(0f, 40f),
            With = go => overlay.reviewCard = go.rectTransform!,
            Children =
            {
                new UiNode { Name = "Title", Label = AdOverlay.ReviewTitle, FontSize = 68f, Bold = true, Color = Palette.AdInk,
                    Size = new(800f, 100f), Position = new(0f, 230f), With = go => go.GetComponent<Text>()!.autoSize = true },
                new UiNode { Name = "Stars", Label = "\u2605\u2605\u2605\u2605\u2605", FontSize = 100f, Color = Palette.Coin,
                    Size = new(800f, 130f), Position = new(0f, 90f) },
                new UiNode { Name = "Message", Label = "A quick rating helps the factory grow.", FontSize = 42f, Color = Palette.AdSoftInk,
                    Size = new(760f, 120f), Position = new(0f, -40f), With = go => go.GetComponent<Text>()!.wrap = true },
                new UiNode { Name = "NotNowButton", Label = "Not now", Color = Color.Hex("#EEF1F4"), TextColor = Palette.AdSoftInk,
                    Size = new(340f, 120f), Position = new(-190f, -220f), OnClick = overlay.OnNotNowClicked },
                new UiNode { Name = "RateButton", Label = "Rate it", Color = Palette.Coin, TextColor = Color.white,
                    Size = new(340f, 120f), Position = new(190f, -220f), OnClick = overlay.OnRateClicked },
            },
        }.Build(group.transform);
    }

    // ---- The kit's debug panel ---------------------------------------------------------------

    public static void BuildDebug(AdOverlay overlay, RectTransform root)
    {
        var group = overlay.debugPanel = Layer(root, "AdKitDebug");
        new UiNode { Name = "Dim", Cover = true, Color = new Color(0.05f, 0.08f, 0.15f, 0.35f), Raycast = true }.Build(group.transform);
        // Open scales this card in the same way, through debugCard.
        new UiNode
        {
            Name = "Card", Card = true, Color = Color.white, Radius = 40f, Size = new(900f, 760f), Position = new(0f, 60f),
            With = go => overlay.debugCard = go.rectTransform!,
            Children =
            {
                new UiNode { Name = "Title", Label = "Ad kit", FontSize = 60f, Bold = true, Color = Palette.AdInk, Size = new(800f, 90f), Position = new(0f, 300f) },
                new UiNode
                {
                    Name = "Readout", Label = "", FontSize = 40f, Color = Palette.AdSoftInk, Alignment = TextAnchor.UpperLeft,
                    Size = new(780f, 440f), Position = new(0f, 20f),
                    With = go =>
                    {
                        // The label starts empty, and FillDebug rewrites it each frame while the
                        // panel is active. Its seven lines share a height of 440, about 62 units
                        // each, so further readouts may need a taller box.
                        var text = go.GetComponent<Text>()!;
                        text.lineSpacing = 1.1f;
                        overlay.debugText = text;
                    },
                },
                new UiNode { Name = "CloseButton", Label = "Close", Color = Palette.AdInk, TextColor = Color.white,
                    Size = new(320f, 110f), Position = new(0f, -290f), OnClick = overlay.OnDebugCloseClicked },
            },
        }.Build(group.transform);
    }
}

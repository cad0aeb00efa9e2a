/*
 * Builds the main scene's screen overlay in code and hands the parts that must move or change at
 * run time to one UIController. Build creates the canvas and the controller first, because the
 * builders it then calls assign fields on that controller and bind its click handlers to buttons.
 * Each builder fills its own stretched layer, and later siblings draw over earlier ones, so the
 * order of calls is also the stacking order. The small helpers shape badges, buttons, offer rows
 * and floating change texts. Alternatives and effects, such as badges, rows, ticks and coins, are
 * created inactive, waiting to be switched on.
 */
using System.Numerics;
using Plentifax.Engine;
using static Plentifax.UiParts;

namespace Plentifax;

/// <summary>
/// The screen overlay of the main scene, laid out for a portrait 1080x1920 canvas that scales to
/// the window: the coin and storage counters along the top, the offer card facing the player in
/// the lower middle of the desk view, the side card at the left edge for the workshop, and the coin
/// pool of the shower above everything. Builds the objects, wires every field of the screen
/// controller and returns it; the controller sets itself up when the scene's construction closes.
/// </summary>
public static partial class MainSceneUi
{
    public const string CanvasName = "Canvas";

    /// <summary>Images in the coin shower's pool.</summary>
    public const int CoinPoolSize = 10;

    /// <summary>
    /// The controller is passed by reference through the four builders and comes back with its
    /// fields filled. A builder that ran before AddComponent would have no handlers to bind and
    /// nowhere to store its parts.
    /// </summary>
    public static UIController Build()
    {
        var root = GameObject.CreateUI(CanvasName);
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = Canvas.ReferenceSize;
        canvas.matchWidthOrHeight = 0.5f;
        canvas.scaleMode = CanvasScaleMode.Expand;
        var ui = root.AddComponent<UIController>();

        // The card and counter layers hang under this rectangle and follow its fitting. The coin
        // shower hangs under the root instead, as a later sibling, so it spans the full canvas and
        // draws above them all.
        var safe = Stretch("SafeArea", root.transform);
        safe.gameObject.AddComponent<SafeAreaFitter>();

        ui.spritesByProductOrder = Icons.ProductSprites();
        // Index 0 holds the colour of the product with enum value 1, so a lookup needs
        // (int)product - 1. The product sprites follow the same rule, as ProductCounter shows:
        // value 3 reads index 2.
        ui.colorsByProductOrder = [.. Enumerable.Range(1, 5).Select(i => Palette.TextOf((ProductType)i))];
        ui.storageFullTxtColor = Palette.Full;

        BuildOfferCard(ui, Stretch("Desk", safe));
        BuildSideCard(ui, Stretch("Workshop", safe));
        BuildCounters(ui, Stretch("TopBar", safe));
        BuildCoinShower(ui, root.transform);
        return ui;
    }

    // ---- The offer card ----------------------------------------------------------------

    static void BuildOfferCard(UIController ui, RectTransform desk)
    {
        // The waiting place, the leaving place and the card share this size and the height in
        // cardPlace, so moving between them is a level slide. Change the values here, not in one
        // of the boxes.
        var cardSize = new Vector2(800, 640);
        var cardPlace = new Vector2(0, 720);
        var bottomCenter = new Vector2(0.5f, 0f);

        // Waiting off the right edge, leaving off the left one, both tipped over.
        ui.offerPopupInitLocation = Box("OfferPopupInitLocation", desk, new Vector2(1, 0), new Vector2(700, cardPlace.Y), cardSize);
        // Tipped by 28 degrees, an 800x640 box reaches about 503 units sideways from its middle
        // (400 cos 28 + 320 sin 28). With the middle 700 past the edge, no corner shows on screen.
        ui.offerPopupInitLocation.localEulerAngles = new Vector3(0, 0, -28);
        ui.offerPopupHideLocation = Box("OfferPopupHideLocation", desk, new Vector2(0, 0), new Vector2(-700, cardPlace.Y), cardSize);
        ui.offerPopupHideLocation.localEulerAngles = new Vector3(0, 0, 28);
        ui.offerShowAnimTime = 0.5f;

        var card = Box("OfferPopup", desk, bottomCenter, cardPlace, cardSize);
        ui.offerGroup = card.gameObject.AddComponent<CanvasGroup>();
        Card(card.gameObject, Palette.CardWhite, 56);

        // Premium: a gold frame around a cream card, in place of the white one.
        var premiumBg = Stretch("PremiumBg", card);
        // This lies over the white card and uses the same radius of 56, so no white shows at the
        // corners. It is the card's first child, which keeps it beneath the offer's contents.
        Card(premiumBg.gameObject, Palette.PremiumGold, 56);
        var cream = Stretch("Inner", premiumBg);
        // An inset of 14 on each side leaves the gold visible as a rim. The inner radius of 44 is
        // close to 56 - 14 = 42, so the rim keeps nearly the same width round the corners.
        cream.offsetMin = new Vector2(14, 14);
        cream.offsetMax = new Vector2(-14, -14);
        Picture(cream.gameObject, Palette.PremiumCream, radius: 44);
        premiumBg.gameObject.SetActive(false);

        // Badges, item rows and price live here for premium offers too, since PremiumOffer holds
        // just a button. Hiding this whole group would therefore take the premium badge, items and
        // price away with it.
        var standard = Stretch("StandartOffer", card);

        // Anchored to the card's top edge with no offset, the box straddles it, 42 units above and
        // 42 below. The four badges fill the same rectangle and start hidden, so one at a time
        // should be active.
        var quality = Box("OfferQuality", standard, new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(330, 84));
        Badge(quality, "Bad", "BAD", Palette.Reject);
        Badge(quality, "Normal", "NORMAL", Color.Hex("#8A93A6"));
        Badge(quality, "Good", "GOOD", Palette.Go);
        Badge(quality, "Premium", "PREMIUM", Palette.Rewarded);

        // Two rows of 320 and a gap of 40 take 680 of the 760 units. Forced expansion is off so
        // that the rows keep their own size instead of being spread over the width.
        var items = Box("OfferItems", standard, new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(760, 180));
        var row = items.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        row.spacing = 40;
        for (int i = 0; i < 2; i++) OfferRow(items, i, new Vector2(320, 170), iconSize: 150, fontSize: 104);

        var line = Box("Divider", standard, new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(660, 5));
        Picture(line.gameObject, Palette.Divider, radius: 2.5f);

        // Around the middle of this box the coin spans -202 to -98 and the label -90 to 230, which
        // leaves a gap of 8 between them. Widening either one means moving the other.
        var price = Box("OfferPrice", standard, new Vector2(0.5f, 1f), new Vector2(0, -380), new Vector2(520, 120));
        var priceCoin = Box("CoinIcon", price, new Vector2(0.5f, 0.5f), new Vector2(-150, 0), new Vector2(104, 104));
        Picture(priceCoin.gameObject, Color.white, Icons.Coin);
        var priceTxt = Label("CoinAmountTxt", price, "0", 92, Palette.Ink, TextAnchor.MiddleLeft);
        Place(priceTxt, new Vector2(0.5f, 0.5f), new Vector2(70, 0), new Vector2(320, 120));

        // ActionButton gives Sell and Accept the same rectangle in the same parent, and both are
        // created active. Accept is the later sibling and covers Sell until one of them is hidden.
        var sell = ActionButton("SellButton", standard, "SELL", Palette.Go, ui.OnSellOfferClicked);
        // The glint travels from -340 to 340 while the button reaches only from -290 to 290. The
        // mask cuts off whatever sticks out, including the ends of the 280-high strip on a
        // 150-high button.
        sell.gameObject.AddComponent<RectMask>();
        var shine = Box("Shine", sell, new Vector2(0.5f, 0.5f), new Vector2(-340, 0), new Vector2(110, 280));
        shine.localEulerAngles = new Vector3(0, 0, -18);
        ui.sellButtonShine = Picture(shine.gameObject, Color.white, Icons.Glint);
        ui.sellButtonShine.raycastTarget = false;
        shine.gameObject.AddComponent<ButtonShineController>().to = new Vector3(340, 0, 0);
        shine.GetComponent<ButtonShineController>()!.animTime = 1.4f;
        // The label stays over the glint.
        sell.Find("Label")!.SetAsLastSibling();
        ActionButton("AcceptButton", standard, "ACCEPT", Palette.Accept, ui.OnAcceptOfferClicked);

        var premium = Stretch("PremiumOffer", card);
        var watch = ActionButton("AcceptPremiumButton", premium, "ACCEPT", Palette.Rewarded, ui.OnAcceptPremiumOfferClicked);
        var play = Box("PlayIcon", watch, new Vector2(0, 0.5f), new Vector2(78, 0), new Vector2(70, 70));
        Picture(play.gameObject, Color.white, Icons.Play).raycastTarget = false;
        // PremiumBg and PremiumOffer are separate objects because one must lie beneath the
        // standard contents and the other above them. A premium offer needs both switched on.
        premium.gameObject.SetActive(false);

        // It is a child of the card itself, not of either offer group, so one button serves both
        // kinds. Its centre lies 18 units inside the corner, so 38 of its 112 units overhang each
        // edge.
        var reject = Box("RejectButton", card, new Vector2(1, 1), new Vector2(-18, -18), new Vector2(112, 112));
        var rejectImage = Picture(reject.gameObject, Palette.Reject, radius: 56);
        rejectImage.shadow = true;
        rejectImage.shadowOffset = new Vector2(0, -5);
        rejectImage.shadowSoftness = 14;
        var cross = Stretch("Cross", reject);
        cross.offsetMin = new Vector2(22, 22);
        cross.offsetMax = new Vector2(-22, -22);
        Picture(cross.gameObject, Color.white, Icons.Cross).raycastTarget = false;
        AddButton(reject.gameObject, ui.OnRejectOfferClicked);

        // Created last, so it draws over everything else on the card, the reject button included.
        var tick = Box("ApprovedTick", card, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(300, 300));
        ui.offerApprovedTick = Picture(tick.gameObject, Color.white, Icons.Tick);
        ui.offerApprovedTick.raycastTarget = false;
        tick.gameObject.SetActive(false);
    }

    /// <summary>
    /// The radius of 42 is half the height of the 84-high parent, which gives the round ends. A
    /// change to that height needs a new radius here.
    /// </summary>
    static void Badge(RectTransform parent, string name, string text, Color color)
    {
        var badge = Stretch(name, parent);
        var image = Picture(badge.gameObject, color, radius: 42);
        image.shadow = true;
        image.shadowOffset = new Vector2(0, -4);
        image.shadowSoftness = 10;
        image.raycastTarget = false;
        var label = Label("Label", badge, text, 48, Color.white, TextAnchor.MiddleCenter).OnFill(color);
        Stretch(label);
        badge.gameObject.SetActive(false);
    }

    /// <summary>A big rounded button across the bottom of the card.</summary>
    static RectTransform ActionButton(string name, RectTransform parent, string text, Color color, Action onClick)
    {
        // The place is fixed, so two buttons made for equally sized parents coincide. Centred 112
        // above the bottom edge, the button covers heights 37 to 187, and a radius of 75 rounds
        // its ends fully.
        var rt = Box(name, parent, new Vector2(0.5f, 0f), new Vector2(0, 112), new Vector2(580, 150));
        var image = Picture(rt.gameObject, color, radius: 75);
        image.shadow = true;
        image.shadowColor = new Color(0, 0, 0, 0.25f);
        image.shadowOffset = new Vector2(0, -8);
        image.shadowSoftness = 16;
        var label = Label("Label", rt, text, 76, Color.white, TextAnchor.MiddleCenter).OnFill(color);
        Stretch(label);
        AddButton(rt.gameObject, onClick);
        return rt;
    }

    /// <summary>A line of an offer: the product's icon, then its amount.</summary>
    static void OfferRow(RectTransform parent, int index, Vector2 size, float iconSize, float fontSize)
    {
        // Only the size is set here, because the parent's layout group decides the position. The
        // index goes into the name, giving Item0 and Item1.
        var row = GameObject.CreateUI("Item" + index, parent).rectTransform!;
        row.sizeDelta = size;
        var icon = Box("ItemIcon", row, new Vector2(0, 0.5f), new Vector2(iconSize / 2f, 0), new Vector2(iconSize, iconSize));
        // The row starts without a sprite. Preserving the aspect now means that whichever product
        // icon is set later fits the square without being stretched.
        Picture(icon.gameObject, Color.white, null).preserveAspect = true;
        icon.GetComponent<Image>()!.raycastTarget = false;
        var amount = Label("ItemAmountTxt", row, "0", fontSize, Palette.Ink, TextAnchor.MiddleLeft);
        amount.autoSize = true;
        amount.autoSizeMin = fontSize * 0.4f;
        amount.autoSizeMax = fontSize;
        // The amount gets what the icon and a gap of 12 leave over: 320 - 150 - 12 = 158 on the
        // offer card, 228 - 50 - 12 = 166 on the side card. Longer numbers shrink to no less than
        // 40 % of the font size.
        float textWidth = size.X - iconSize - 12;
        Place(amount, new Vector2(1, 0.5f), new Vector2(-textWidth / 2f, 0), new Vector2(textWidth, size.Y));
        row.gameObject.SetActive(false);
    }

    // ---- The side card -------------------------------------------------------------------

    static void BuildSideCard(UIController ui, RectTransform workshop)
    {
        var size = new Vector2(260, UIController.SideOfferTwoLineHeight);
        var topLeft = new Vector2(0, 1);
        // Resting just past the left edge, out of sight.
        ui.sideOfferPopupHideLocation = Box("SideOfferPopupHideLocation", workshop, topLeft, new Vector2(-420, -330), size, pivot: topLeft);

        // The top-left pivot keeps this corner in place when the card is scaled. At 1.4 the 260
        // units become 364, so at the hiding place the right edge stands at -420 + 364 = -56, just
        // out of view.
        var side = Box("SideOfferPopup", workshop, topLeft, new Vector2(24, -330), size, pivot: topLeft);
        // Laid out small and shown large, so the rows keep the item area's fixed heights.
        side.localScale = new Vector3(1.4f);
        ui.sideOfferGroup = side.gameObject.AddComponent<CanvasGroup>();

        var items = Box("OfferItems", side, topLeft, Vector2.Zero, size, pivot: topLeft);
        Card(items.gameObject, Palette.CardWhite, 26);
        var column = items.gameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(16, 12, 8, 8);
        column.childAlignment = TextAnchor.MiddleLeft;
        column.childForceExpandWidth = false;
        column.childForceExpandHeight = false;
        column.spacing = 2;
        // Two rows of 54, the spacing of 2 and the padding of 8 above and below need 126 units of
        // height. Larger rows need a matching change to SideOfferTwoLineHeight.
        for (int i = 0; i < 2; i++) OfferRow(items, i, new Vector2(228, 54), iconSize: 50, fontSize: 44);
        AddButton(items.gameObject, ui.OnSideOfferClicked);

        var done = Box("Completed", side, new Vector2(1, 1), new Vector2(-6, -6), new Vector2(64, 64));
        Picture(done.gameObject, Color.white, Icons.Tick).raycastTarget = false;
        // The tick is hidden twice, by zero alpha and by being inactive, so showing it takes both
        // activating the object and raising the alpha.
        ui.sideOfferCompletedGroup = done.gameObject.AddComponent<CanvasGroup>();
        ui.sideOfferCompletedGroup.alpha = 0f;
        ui.sideOfferCompletedGroup.interactable = false;
        done.gameObject.SetActive(false);

        // Centred on the card, the ring stands out 28 units on each side at scale 1. It is created
        // at twelve times that size, so the group must let pointer input through to what lies
        // beneath.
        var ring = Box("Highlight", side, topLeft, new Vector2(size.X / 2f, -size.Y / 2f), new Vector2(size.X + 56, size.Y + 56));
        Picture(ring.gameObject, Palette.Highlight, Icons.Ring).raycastTarget = false;
        ui.sideOfferHighlight = ring.gameObject.AddComponent<CanvasGroup>();
        ui.sideOfferHighlight.blocksRaycasts = false;
        ring.localScale = new Vector3(12f);
        ring.gameObject.SetActive(false);
    }

    // ---- Counters ------------------------------------------------------------------------

    static void BuildCounters(UIController ui, RectTransform top)
    {
        var topCenter = new Vector2(0.5f, 1f);
        var coinPill = Box("CoinCounter", top, topCenter, new Vector2(0, -84), new Vector2(440, 120));
        Card(coinPill.gameObject, Palette.CardWhite, 60);
        // At 124 units the coin is taller than its 120-high pill, and its centre 36 from the left
        // edge makes it overhang by 26. The same object is the target of the flying coins.
        var coinIcon = Box("CoinIcon", coinPill, new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(124, 124));
        Picture(coinIcon.gameObject, Color.white, Icons.Coin);
        var coinTxt = Label("CoinAmountTxt", coinPill, "0", 80, Palette.Ink, TextAnchor.MiddleCenter);
        coinTxt.autoSize = true;
        coinTxt.autoSizeMin = 40;
        coinTxt.autoSizeMax = 80;
        Place(coinTxt, new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(300, 110));
        ui.coinAmountTxts = [coinTxt];
        ui.coinsFlyTarget = coinIcon;

        // Left of the pill: on its right the settings button takes the corner of a narrow window.
        ui.coinDecrementTxt = Incrementor("CoinDecrementTxt", top, topCenter, new Vector2(-330, -100), new Vector2(-330, -72), 60, coinTxt);

        // Five pills of 198 and four gaps of 12 take 1038 of the 1050 units, so a sixth counter
        // would not fit at this size.
        var row = Box("ProductCounters", top, topCenter, new Vector2(0, -214), new Vector2(1050, 90));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        layout.spacing = 12;
        foreach (var product in new[] { ProductType.Hanger, ProductType.PaperClip, ProductType.HairPin, ProductType.Nail, ProductType.Star })
        {
            var (label, incrementor) = ProductCounter(row, product);
            // The default branch stands for Star. A product added to the array above without a
            // case of its own would land in the star lists.
            switch (product)
            {
                case ProductType.Hanger: ui.hangerAmountTxts.Add(label); ui.hangerIncrementTxts.Add(incrementor); break;
                case ProductType.PaperClip: ui.paperClipAmountTxts.Add(label); ui.paperClipIncrementTxts.Add(incrementor); break;
                case ProductType.HairPin: ui.hairPinAmountTxts.Add(label); ui.hairPinIncrementTxts.Add(incrementor); break;
                case ProductType.Nail: ui.nailAmountTxts.Add(label); ui.nailIncrementTxts.Add(incrementor); break;
                default: ui.starAmountTxts.Add(label); ui.starIncrementTxts.Add(incrementor); break;
            }
        }
    }

    /// <summary>A pill with the product's icon and "owned/capacity"; its floating text rises just below it.</summary>
    static (Text label, ProductIncrementor incrementor) ProductCounter(RectTransform row, ProductType product)
    {
        var pill = GameObject.CreateUI(product + "Counter", row).rectTransform!;
        pill.sizeDelta = new Vector2(198, 86);
        Card(pill.gameObject, Palette.CardWhite, 43, shadowSoftness: 14).raycastTarget = false;
        var icon = Box("Icon", pill, new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(72, 72));
        Picture(icon.gameObject, Color.white, Icons.ProductSprites()[(int)product - 1]).raycastTarget = false;
        var label = Label(product + "AmountTxt", pill, "0/0", 44, Palette.Ink, TextAnchor.MiddleCenter);
        label.autoSize = true;
        label.autoSizeMin = 24;
        label.autoSizeMax = 44;
        // The label reaches from 80 to 192 in the 198-wide pill and the icon ends at 80, so the
        // two just touch. Long counts shrink down to size 24 instead of running into the icon.
        Place(label, new Vector2(1, 0.5f), new Vector2(-62, 0), new Vector2(112, 70));
        var incrementor = Incrementor(product + "IncrementTxt", pill, new Vector2(0.5f, 0.5f), new Vector2(0, -96), new Vector2(0, -70), 46, label);
        return (label, incrementor);
    }

    /// <summary>
    /// The text is created at from, and to is stored as the place it rises to, both relative to the
    /// same anchor. The pulses argument is the counter label that belongs to the change, handed
    /// over as scaleUpTxt.
    /// </summary>
    static ProductIncrementor Incrementor(string name, RectTransform parent, Vector2 anchor, Vector2 from, Vector2 to, float fontSize, Text pulses)
    {
        var rt = Box(name, parent, anchor, from, new Vector2(200, fontSize * 1.3f));
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = fontSize;
        text.bold = true;
        text.outline = true;
        text.outlineColor = Color.white;
        text.outlineWidth = 4;
        var incrementor = rt.gameObject.AddComponent<ProductIncrementor>();
        // The rising change floats over the factory on its white rim, so its colours are deep enough to read on white.
        incrementor.positiveColor = Palette.Readable(Palette.Gain, Color.white);
        incrementor.negativeColor = Palette.Readable(Palette.Warning, Color.white);
        // Wired here, not only when it starts: the counters of a locked machine stay hidden and
        // their incrementors unstarted until it opens.
        incrementor.rectTransform = rt;
        incrementor.group = group;
        incrementor.txt = text;
        incrementor.toAnchoredPos = new Vector3(to, 0);
        incrementor.scaleUpTxt = pulses;
        return incrementor;
    }

    // ---- The coin shower ----------------------------------------------------

    static void BuildCoinShower(UIController ui, Transform root)
    {
        // Where a sale happens: the price on the shown card.
        ui.coinsInitPos = Box("CoinsInitPos", (RectTransform)root, new Vector2(0.5f, 0f), new Vector2(0, 700), new Vector2(10, 10));
        // Being the root's last child puts the coins above the cards and counters. Their images
        // ignore the pointer, so a coin passing over a button does not block it.
        var pool = Stretch("Coins", root);
        // The array and the loop use the same constant, so every slot is filled. The coins are
        // made once and start inactive at the centre, ready for reuse.
        ui.coins = new RectTransform[CoinPoolSize];
        for (int i = 0; i < CoinPoolSize; i++)
        {
            var coin = Box("Coin" + i, pool, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72, 72));
            Picture(coin.gameObject, Color.white, Icons.Coin).raycastTarget = false;
            coin.gameObject.SetActive(false);
            ui.coins[i] = coin;
        }
        ui.coinSpreadRadius = 170f;
    }

    // ---- Building blocks ---------------------------------------------------------------------

}

using System.Numerics;
using Plentifax.Engine;
using static Plentifax.UiParts;

namespace Plentifax;

/// <summary>
/// The purchase part of the screen, on the portrait 1080x1920 canvas: the buy panel that floats
/// over a locked machine in the workshop, the upgrade button of the machine view (bottom right,
/// opposite the way back) with its attention mark and tutorial ring, and the upgrade window with
/// one row per machine for sale. The window lays its rows out in one column on a portrait screen
/// and in two on a landscape one, and shrinks to fit when even that is too big. Builds under the
/// main canvas that the navigation made and wires the screen controller's fields.
/// </summary>
public static class PurchaseUi
{
    /// <summary>Rows of the window: the five machines for sale, in workshop order (the last machine is never for sale).</summary>
    public const int UpgradeRows = 5;
    public static readonly Vector2 RowSize = new(900, 270);
    const float rowSpacing = 16f;
    const float headerHeight = 170f;
    const float popupPadding = 30f;

    public static void Build(UIController ui)
    {
        var root = GameObject.Find(NavigationUi.CanvasName)!.rectTransform!;
        var safe = (RectTransform)root.Find("SafeArea")!;
        var navigation = (RectTransform)safe.Find("Navigation")!;

        BuildBuyPanel(ui, safe, navigation.GetSiblingIndex());
        BuildUpgradeButton(ui, navigation);
        // Over the buttons of every view, under the not-ready notice that an advertisement button can bring.
        var notice = safe.Find("AdNotReady");
        BuildUpgradeWindow(ui, safe, notice != null ? notice.GetSiblingIndex() : safe.childCount);
        safe.gameObject.AddComponent<PurchaseCoinWatch>();
    }

    // ---- The buy panel -----------------------------------------------------------------------

    static void BuildBuyPanel(UIController ui, RectTransform safe, int siblingIndex)
    {
        // Low in the middle of the view, under the machine the rail stops at and clear of the side card.
        // The frame grows the panel on a landscape screen; the panel inside pops in and shrinks away.
        var size = new Vector2(760, 340);
        var frame = Box("BuyMachineFrame", safe, new Vector2(0.5f, 0.5f), new Vector2(0, -380), size);
        frame.SetSiblingIndex(siblingIndex);
        frame.gameObject.AddComponent<LandscapeGrowth>();
        var panel = Box("BuyMachineButton", frame, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Card(panel.gameObject, Color.white, 48);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;

        var unlock = Stretch("Unlock", panel);
        var title = Label("Title", unlock, "NEW MACHINE", 52, Palette.Ink);
        Place(title, new Vector2(0.5f, 1f), new Vector2(0, -66), new Vector2(680, 80));
        title.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var buttons = unlock.gameObject.AddComponent<HorizontalLayoutGroup>();
        buttons.childAlignment = TextAnchor.LowerCenter;
        buttons.childForceExpandWidth = false;
        buttons.childForceExpandHeight = false;
        buttons.padding = new RectOffset(30, 30, 0, 40);
        buttons.spacing = 24;

        var coins = GameObject.CreateUI("UnlockWithCoins", unlock).rectTransform!;
        coins.sizeDelta = new Vector2(400, 150);
        Pill(coins, Palette.Go);
        var shortBg = Stretch("NotEnoughCoinsBg", coins);
        Picture(shortBg.gameObject, Palette.ShortGrey, radius: 75).raycastTarget = false;
        PriceTag("UnlockPrice", coins, new Vector2(360, 110), 68);
        AddButton(coins.gameObject, ui.OnBuyMachineClicked);

        var free = GameObject.CreateUI("UnlockFree", unlock).rectTransform!;
        free.sizeDelta = new Vector2(260, 150);
        Pill(free, Palette.Rewarded);
        var play = Box("PlayIcon", free, new Vector2(0, 0.5f), new Vector2(62, 0), new Vector2(64, 64));
        Picture(play.gameObject, Color.white, Icons.Play).raycastTarget = false;
        var count = OutlinedLabel("PriceTxt", free, "0/2", 62);
        Place(count, new Vector2(1, 0.5f), new Vector2(-84, 0), new Vector2(150, 110));
        AddButton(free.gameObject, ui.OnUnlockMachineForFreeAtWorkshopClicked);

        var locked = Stretch("NotUnlockable", panel);
        var lockIcon = Box("LockIcon", locked, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(110, 110));
        Picture(lockIcon.gameObject, Palette.SoftInk, Icons.Lock).raycastTarget = false;
        var why = Label("NotUnlockableTxt", locked, "", 50, Palette.Ink);
        why.wrap = true;
        Place(why, new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(680, 140));
        locked.gameObject.SetActive(false);

        ui.buyMachineButton = panel;
        panel.gameObject.SetActive(false);
    }

    // ---- The upgrade button ------------------------------------------------------------------

    static void BuildUpgradeButton(UIController ui, RectTransform navigation)
    {
        // Opposite the way back to the workshop, at the same height.
        var button = Box("UpgradeButton", navigation, new Vector2(1, 0), new Vector2(-130, 190), new Vector2(196, 196));
        Card(button.gameObject, Palette.Accept, 52);
        Picture(Box("Icon", button, new Vector2(0.5f, 1f), new Vector2(0, -76), new Vector2(112, 112)).gameObject, Color.white, Icons.Up).raycastTarget = false;
        var label = Label("Label", button, "UPGRADE", 32, Color.white).OnFill(Palette.Accept);
        Place(label, new Vector2(0.5f, 0f), new Vector2(0, 32), new Vector2(180, 44));
        label.autoSize = true;
        label.autoSizeMin = 20;
        label.autoSizeMax = 32;
        AddButton(button.gameObject, ui.OnUpgradeClicked);
        button.gameObject.AddComponent<PopIn>();

        var mark = Box("Exclamation", button, new Vector2(1, 1), new Vector2(-10, -10), new Vector2(72, 72));
        var markImage = Picture(mark.gameObject, Palette.Warning, radius: 36);
        markImage.shadow = true;
        markImage.shadowOffset = new Vector2(0, -4);
        markImage.shadowSoftness = 8;
        markImage.raycastTarget = false;
        Stretch(Label("Label", mark, "!", 54, Color.white).OnFill(Palette.Warning));
        mark.gameObject.SetActive(false);

        // Small enough to stay inside the window beside the screen edge.
        var ring = Box("Highlight", button, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(244, 244));
        Picture(ring.gameObject, Palette.Highlight, Icons.Ring).raycastTarget = false;
        ui.upgradeButtonHighlight = ring.gameObject.AddComponent<CanvasGroup>();
        ui.upgradeButtonHighlight.blocksRaycasts = false;
        ui.upgradeButtonHighlight.interactable = false;
        ring.localScale = new Vector3(12f);
        ring.gameObject.SetActive(false);

        button.gameObject.SetActive(false);
        ui.upgradeButon = button.gameObject;
    }

    // ---- The upgrade window ------------------------------------------------------------------

    static void BuildUpgradeWindow(UIController ui, RectTransform safe, int siblingIndex)
    {
        var window = Stretch("UpgradeWindow", safe);
        window.SetSiblingIndex(siblingIndex);
        var group = window.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        // The dimmed screen behind the card catches every press: the window is modal.
        Picture(Stretch("Backdrop", window).gameObject, Palette.Backdrop);

        // The frame takes the layout's size and its shrink to fit; the popup inside grows in and out.
        var frame = Box("Frame", window, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960, 1600));
        var popup = Stretch("Popup", frame);
        Card(popup.gameObject, Color.white, 56);

        var title = Label("Title", popup, "UPGRADES", 72, Palette.Ink, TextAnchor.MiddleLeft);
        Place(title, new Vector2(0, 1), new Vector2(60, -90), new Vector2(420, 100), pivot: new Vector2(0, 0.5f));

        // The coins at hand, since the window covers the counter at the top.
        var wallet = Box("Coins", popup, new Vector2(1, 1), new Vector2(-150, -90), new Vector2(320, 96), pivot: new Vector2(1, 0.5f));
        Picture(wallet.gameObject, Palette.RowGrey, radius: 48).raycastTarget = false;
        var walletLayout = wallet.gameObject.AddComponent<HorizontalLayoutGroup>();
        walletLayout.childAlignment = TextAnchor.MiddleCenter;
        walletLayout.childControlWidth = true;
        walletLayout.childForceExpandWidth = false;
        walletLayout.childForceExpandHeight = false;
        walletLayout.spacing = 12;
        walletLayout.padding = new RectOffset(20, 24, 0, 0);
        var walletCoin = GameObject.CreateUI("CoinIcon", wallet).rectTransform!;
        walletCoin.sizeDelta = new Vector2(66, 66);
        walletCoin.gameObject.AddComponent<LayoutElement>().preferredWidth = 66;
        Picture(walletCoin.gameObject, Color.white, Icons.Coin).raycastTarget = false;
        var walletTxt = Label("CoinAmountTxt", wallet, "0", 54, Palette.Ink);
        walletTxt.rectTransform.sizeDelta = new Vector2(200, 80);
        ui.coinAmountTxts.Add(walletTxt);

        var close = Box("CloseButton", popup, new Vector2(1, 1), new Vector2(-24, -24), new Vector2(108, 108));
        Card(close.gameObject, Palette.Ink, 54, shadowSoftness: 10);
        var cross = Stretch("Cross", close);
        cross.offsetMin = new Vector2(30, 30);
        cross.offsetMax = new Vector2(-30, -30);
        Picture(cross.gameObject, Color.white, Icons.Cross).raycastTarget = false;
        AddButton(close.gameObject, ui.OnUpgradeCloseClicked);

        var list = GameObject.CreateUI("Machines", popup).rectTransform!;
        list.anchorMin = new Vector2(0, 0);
        list.anchorMax = new Vector2(1, 1);
        list.offsetMin = new Vector2(popupPadding, popupPadding);
        list.offsetMax = new Vector2(-popupPadding, -headerHeight);
        for (int i = 0; i < UpgradeRows; i++) BuildRow(ui, list, i);

        var layout = window.gameObject.AddComponent<UpgradeWindowLayout>();
        layout.frame = frame;
        layout.list = list;

        ui.upgradeGroup = group;
        ui.upgradePopup = popup;
        ui.upgradeMachinesParent = list.gameObject;
        window.gameObject.SetActive(false);
    }

    /// <summary>
    /// A machine's row: its icon and name with the sell price on top, below it the speed and the
    /// storage, each with the button for its next level, or the unlock in their place.
    /// </summary>
    static void BuildRow(UIController ui, RectTransform list, int index)
    {
        var row = GameObject.CreateUI("Machine" + index, list).rectTransform!;
        row.anchorMin = row.anchorMax = new Vector2(0, 1);
        row.pivot = new Vector2(0, 1);
        row.sizeDelta = RowSize;
        Picture(row.gameObject, Palette.RowGrey, radius: 36).raycastTarget = false;
        var topLeft = new Vector2(0, 1);
        var leftMiddle = new Vector2(0, 0.5f);

        var icon = Box("Icon", row, topLeft, new Vector2(66, -60), new Vector2(88, 88));
        Picture(icon.gameObject, Color.white, radius: 44).raycastTarget = false;
        var iconImage = Picture(Stretch("Image", icon).gameObject, Color.white);
        iconImage.preserveAspect = true;
        iconImage.raycastTarget = false;
        iconImage.rectTransform.offsetMin = new Vector2(8, 8);
        iconImage.rectTransform.offsetMax = new Vector2(-8, -8);

        var name = Label("MachineNameTxt", row, "", 50, Palette.Ink, TextAnchor.MiddleLeft);
        Place(name, topLeft, new Vector2(128, -60), new Vector2(430, 76), pivot: leftMiddle);
        name.autoSize = true;
        name.autoSizeMin = 34;
        name.autoSizeMax = 50;

        var sell = Box("SellPriceInfo", row, new Vector2(1, 1), new Vector2(-28, -60), new Vector2(300, 76), pivot: new Vector2(1, 0.5f));
        var sellLabel = Label("Caption", sell, "sells for", 34, Palette.SoftInk, TextAnchor.MiddleRight);
        Place(sellLabel, leftMiddle, new Vector2(0, 0), new Vector2(150, 60), pivot: leftMiddle);
        Picture(Box("CoinIcon", sell, leftMiddle, new Vector2(184, 0), new Vector2(54, 54)).gameObject, Color.white, Icons.Coin).raycastTarget = false;
        var sellTxt = Label("StorageCurrentAmountTxt", sell, "", 46, Palette.Ink, TextAnchor.MiddleLeft);
        Place(sellTxt, leftMiddle, new Vector2(218, 0), new Vector2(84, 70), pivot: leftMiddle);
        sellTxt.autoSize = true;
        sellTxt.autoSizeMin = 28;
        sellTxt.autoSizeMax = 46;

        // Two white tiles across the bottom: speed on the left, storage on the right.
        float tileWidth = (RowSize.X - 3 * 20) / 2f;
        for (int side = 0; side < 2; side++)
        {
            var tile = Box(side == 0 ? "SpeedTile" : "StorageTile", row, new Vector2(0, 0), new Vector2(20 + side * (tileWidth + 20) + tileWidth / 2f, 88), new Vector2(tileWidth, 152));
            Picture(tile.gameObject, Palette.CardWhite, radius: 28).raycastTarget = false;
        }
        Stat(row, "SpeedInfo", "SpeedCurrentAmountTxt", "SpeedDifferenceTxt", "SECONDS", Icons.Clock, 20);
        Stat(row, "StorageInfo", "StorageCurrentAmountTxt", "StorageDifferenceTxt", "STORAGE", Icons.Crate, 40 + tileWidth);

        var unlocked = Stretch("Unlocked", row);
        LevelPurchase(unlocked, "SpeedUpgrade", 20 + tileWidth, () => ui.OnUpgradeSpeedClicked(index), () => ui.OnUpgradeSpeedForFreeClicked(index));
        LevelPurchase(unlocked, "StorageUpgrade", 40 + 2 * tileWidth, () => ui.OnUpgradeStorageClicked(index), () => ui.OnUpgradeStorageForFreeClicked(index));

        var locked = Box("Locked", row, new Vector2(0.5f, 0), new Vector2(0, 88), new Vector2(RowSize.X - 40, 152));
        Picture(locked.gameObject, Color.Hex("#E4E7EE"), radius: 28).raycastTarget = false;
        var unlock = Stretch("Unlock", locked);
        var lockIcon = Box("LockIcon", unlock, leftMiddle, new Vector2(64, 0), new Vector2(76, 76));
        Picture(lockIcon.gameObject, Palette.SoftInk, Icons.Lock).raycastTarget = false;
        var lockedTxt = Label("Caption", unlock, "LOCKED", 40, Palette.SoftInk, TextAnchor.MiddleLeft);
        Place(lockedTxt, leftMiddle, new Vector2(116, 0), new Vector2(170, 70), pivot: leftMiddle);
        var coins = Box("UnlockWithCoins", unlock, new Vector2(1, 0.5f), new Vector2(-252, 0), new Vector2(300, 118), pivot: new Vector2(1, 0.5f));
        Pill(coins, Palette.Go);
        var shortBg = Stretch("NotEnoughCoinsBg", coins);
        Picture(shortBg.gameObject, Palette.ShortGrey, radius: 59).raycastTarget = false;
        PriceTag("UnlockPrice", coins, new Vector2(270, 100), 52);
        AddButton(coins.gameObject, () => ui.OnBuyMachineOnUpgradeScreenClicked(index));
        var free = Box("UnlockFree", unlock, new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(214, 118), pivot: new Vector2(1, 0.5f));
        Pill(free, Palette.Rewarded);
        Picture(Box("PlayIcon", free, leftMiddle, new Vector2(50, 0), new Vector2(52, 52)).gameObject, Color.white, Icons.Play).raycastTarget = false;
        Place(OutlinedLabel("PriceTxt", free, "0/2", 50), new Vector2(1, 0.5f), new Vector2(-68, 0), new Vector2(120, 90));
        AddButton(free.gameObject, () => ui.OnUnlockMachineForFreeClicked(index));

        var notYet = Stretch("NotUnlockable", locked);
        Picture(Box("LockIcon", notYet, leftMiddle, new Vector2(64, 0), new Vector2(76, 76)).gameObject, Palette.SoftInk, Icons.Lock).raycastTarget = false;
        var why = Label("NotUnlockableTxt", notYet, "", 42, Palette.SoftInk, TextAnchor.MiddleLeft);
        Place(why, leftMiddle, new Vector2(124, 0), new Vector2(RowSize.X - 40 - 150, 120), pivot: leftMiddle);
        why.autoSize = true;
        why.autoSizeMin = 28;
        why.autoSizeMax = 42;
        notYet.gameObject.SetActive(false);
        unlocked.gameObject.SetActive(false);
    }

    /// <summary>An icon and a caption, the current value in large digits, and the next level's gain under it.</summary>
    static void Stat(RectTransform row, string name, string currentName, string differenceName, string caption, Sprite icon, float left)
    {
        var info = Box(name, row, new Vector2(0, 0), new Vector2(left, 12), new Vector2(210, 152), pivot: new Vector2(0, 0));
        var leftMiddle = new Vector2(0, 0.5f);
        Picture(Box("Icon", info, leftMiddle, new Vector2(40, 0), new Vector2(52, 52)).gameObject, Palette.SoftInk, icon).raycastTarget = false;
        var captionTxt = Label("Caption", info, caption, 28, Palette.SoftInk, TextAnchor.MiddleLeft);
        Place(captionTxt, leftMiddle, new Vector2(76, 46), new Vector2(124, 36), pivot: leftMiddle);
        captionTxt.autoSize = true;
        captionTxt.autoSizeMin = 20;
        captionTxt.autoSizeMax = 28;
        var current = Label(currentName, info, "", 56, Palette.Ink, TextAnchor.MiddleLeft);
        Place(current, leftMiddle, new Vector2(76, 2), new Vector2(124, 60), pivot: leftMiddle);
        current.autoSize = true;
        current.autoSizeMin = 32;
        current.autoSizeMax = 56;
        var gain = Label(differenceName, info, "", 36, Palette.Gain, TextAnchor.MiddleLeft);
        Place(gain, leftMiddle, new Vector2(76, -46), new Vector2(124, 44), pivot: leftMiddle);
        gain.autoSize = true;
        gain.autoSizeMin = 24;
        gain.autoSizeMax = 36;
    }

    /// <summary>The next level of a track: for coins, for an advertisement, or the top reached. Its right edge is at <paramref name="right"/>.</summary>
    static void LevelPurchase(RectTransform unlocked, string name, float right, Action withCoins, Action free)
    {
        var purchase = Box(name, unlocked, new Vector2(0, 0), new Vector2(right - 12, 88), new Vector2(204, 128), pivot: new Vector2(1, 0.5f));

        var coins = Stretch("UpgradeWithCoins", purchase);
        Pill(coins, Palette.Go, radius: 30);
        var level = OutlinedLabel("LevelTxt", coins, "", 32);
        Place(level, new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(180, 44));
        PriceTag("UpgradePrice", coins, new Vector2(196, 64), 40, y: -22);
        AddButton(coins.gameObject, withCoins);

        var ad = Stretch("UpgradeFree", purchase);
        Pill(ad, Palette.Rewarded, radius: 30);
        var adLevel = OutlinedLabel("LevelTxt", ad, "", 32);
        Place(adLevel, new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(180, 44));
        Picture(Box("PlayIcon", ad, new Vector2(0.5f, 0.5f), new Vector2(0, -22), new Vector2(56, 56)).gameObject, Color.white, Icons.Play).raycastTarget = false;
        AddButton(ad.gameObject, free);
        ad.gameObject.SetActive(false);

        // The top level: a badge that says so, with no price and nothing to press.
        var max = Stretch("MaxLevel", purchase);
        Picture(max.gameObject, Palette.PremiumGold, radius: 30).raycastTarget = false;
        Stretch(OutlinedLabel("MaxTxt", max, UIController.maxLevelText, 52));
        max.gameObject.SetActive(false);
    }

    // ---- Building blocks ---------------------------------------------------------------------

    static Image Pill(RectTransform rt, Color color, float? radius = null)
    {
        var image = Picture(rt.gameObject, color, radius: radius ?? rt.sizeDelta.Y / 2f);
        image.shadow = true;
        image.shadowColor = new Color(0, 0, 0, 0.22f);
        image.shadowOffset = new Vector2(0, -6);
        image.shadowSoftness = 12;
        return image;
    }

    static Text OutlinedLabel(string name, Transform parent, string text, float size)
    {
        var label = Label(name, parent, text, size, Color.white);
        label.outline = true;
        label.outlineColor = new Color(0, 0, 0, 0.18f);
        label.outlineWidth = 3;
        return label;
    }

    /// <summary>A coin and a price side by side, centred together whatever the length of the price.</summary>
    static void PriceTag(string name, RectTransform parent, Vector2 size, float fontSize, float y = 0f)
    {
        var tag = Box(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0, y), size);
        var row = tag.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlWidth = true;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        row.spacing = fontSize * 0.18f;
        var coin = GameObject.CreateUI("CoinIcon", tag).rectTransform!;
        coin.sizeDelta = new Vector2(fontSize, fontSize);
        coin.gameObject.AddComponent<LayoutElement>().preferredWidth = fontSize;
        Picture(coin.gameObject, Color.white, Icons.Coin).raycastTarget = false;
        var price = OutlinedLabel("PriceTxt", tag, "0", fontSize);
        price.rectTransform.sizeDelta = new Vector2(size.X - fontSize, size.Y);
    }
}

/// <summary>
/// Grows an element on a landscape screen, where the canvas keeps the portrait height and so
/// draws everything smaller than in a portrait window of the same height.
/// </summary>
sealed class LandscapeGrowth : Component
{
    const float growth = 1.35f;

    protected override void Update()
    {
        var area = ((RectTransform)transform.parent!).rect.size;
        float scale = area.X > area.Y ? growth : 1f;
        if (transform.localScale.X != scale) transform.localScale = new Vector3(scale);
    }
}

/// <summary>Keeps the purchase panels in step with the coins while they show.</summary>
sealed class PurchaseCoinWatch : Component
{
    protected override void Update() => UIController.instance?.RefillPurchasePanelsForCoins();
}

/// <summary>
/// Lays the window's rows out for the screen it is on: one column when the screen is taller than
/// wide, two when it is wider, and the whole card shrunk when it would still not fit.
/// </summary>
sealed class UpgradeWindowLayout : Component
{
    public RectTransform frame = null!;
    public RectTransform list = null!;
    const float margin = 40f;
    const float maxGrowth = 1.5f;
    const float spacing = 16f;
    const float header = 170f;
    const float padding = 30f;

    int columns;
    Vector2 lastArea;

    protected override void Update()
    {
        var area = rectTransform.rect.size;
        if (area == lastArea || area.X <= 0 || area.Y <= 0) return;
        lastArea = area;
        int rowCount = list.childCount;
        columns = area.X > area.Y ? 2 : 1;
        int perColumn = (rowCount + columns - 1) / columns;
        var row = PurchaseUi.RowSize;
        var size = new Vector2(
            2 * padding + columns * row.X + (columns - 1) * spacing,
            header + padding + perColumn * row.Y + (perColumn - 1) * spacing);
        frame.sizeDelta = size;
        // A landscape canvas is wider than the portrait one it is scaled from: the card may grow into it.
        float fit = MathF.Min(maxGrowth, MathF.Min((area.X - 2 * margin) / size.X, (area.Y - 2 * margin) / size.Y));
        frame.localScale = new Vector3(MathF.Max(0.1f, fit));
        for (int i = 0; i < rowCount; i++)
        {
            var rt = (RectTransform)list.GetChild(i);
            int column = i / perColumn, line = i % perColumn;
            rt.anchoredPosition = new Vector2(column * (row.X + spacing), -line * (row.Y + spacing));
        }
    }
}

/// <summary>The purchase panels' icons, drawn once in code as white shapes that the images tint.</summary>

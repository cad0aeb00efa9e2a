using System.Numerics;
using Plentifax.Engine;
using static Plentifax.UiParts;

namespace Plentifax;

/// <summary>
/// The navigation part of the screen, laid out for the portrait 1080x1920 canvas: the workshop
/// button at the desk, the desk and combo buttons in the workshop, the back button and the machine
/// arrows in a machine view, the settings button, and the windows and overlays above everything
/// (settings, offline earnings, debug panel, the not-ready notice, the click obstacle and the
/// loading cover, in that drawing order). Builds the objects under the main canvas (made here when
/// the scene has none yet), wires the screen controller's fields and returns the controller.
/// </summary>
public static partial class NavigationUi
{
    public const string CanvasName = "Canvas";

    /// <summary>Product lines and paid workers the offline window can list at once.</summary>
    public const int OfflineRows = 5;

    public static UIController Build()
    {
        var ui = GameObject.FindObjectOfType<UIController>(true)
            ?? throw new InvalidOperationException("The navigation needs the screen controller in the scene.");
        var root = MainCanvas();
        var safe = SafeArea(root);

        var navigation = Stretch("Navigation", safe);
        BuildViewButtons(ui, navigation);
        BuildArrows(ui, navigation);
        BuildSettingsButton(ui, navigation);
        BuildAdNotice(ui, safe);

        BuildSettingsWindow(ui, root);
        BuildOfflineEarningsWindow(ui, root);
        BuildDebugPanel(ui, root);
        BuildClickObstacle(ui, root);
        BuildLoadingCover(ui, root);

        return ui;
    }

    static RectTransform MainCanvas()
    {
        var existing = GameObject.Find(CanvasName);
        if (existing?.GetComponent<Canvas>() != null) return existing.rectTransform!;
        var root = GameObject.CreateUI(CanvasName);
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = Canvas.ReferenceSize;
        canvas.matchWidthOrHeight = 0.5f;
        canvas.scaleMode = CanvasScaleMode.Expand;
        return root.rectTransform!;
    }

    static RectTransform SafeArea(RectTransform root)
    {
        if (root.Find("SafeArea") is RectTransform safe) return safe;
        safe = Stretch("SafeArea", root);
        safe.gameObject.AddComponent<SafeAreaFitter>();
        return safe;
    }

    // ---- Buttons of the three views ----------------------------------------------------------

    static void BuildViewButtons(UIController ui, RectTransform layer)
    {
        var bottomCenter = new Vector2(0.5f, 0f);
        var bottomLeft = new Vector2(0f, 0f);
        var bottomRight = new Vector2(1f, 0f);

        // At the desk: one big orange pill under the offer card.
        var workshop = Pill("WorkshopButton", layer, bottomCenter, new Vector2(0, 190), new Vector2(560, 150),
            Palette.Workshop, Icons.Factory, "WORKSHOP", ui.OnGoToWorkshopClicked);
        ui.workshopButton = workshop.gameObject;
        var ring = Box("Highlight", workshop, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 230));
        Picture(ring.gameObject, Palette.Highlight, Icons.SquareRing).raycastTarget = false;
        ui.workshopButtonHighlight = ring.gameObject.AddComponent<CanvasGroup>();
        ui.workshopButtonHighlight.blocksRaycasts = false;
        ui.workshopButtonHighlight.interactable = false;
        ring.localScale = new Vector3(12f);
        ring.gameObject.SetActive(false);

        // In the workshop: the way back to the desk, bottom left.
        ui.deskButton = Tile("DeskButton", layer, bottomLeft, new Vector2(130, 190), Icons.Desk, "DESK", ui.OnGoToDeskClicked).gameObject;

        // In a machine view: the way back to the workshop, in the same place.
        var back = Tile("WorkshopButtonInMachine", layer, bottomLeft, new Vector2(130, 190), Icons.Factory, "WORKSHOP", ui.OnGoToWorkshopInMachineClicked);
        back.gameObject.SetActive(false);
        ui.workshopButtonInMachine = back.gameObject;

        // In the workshop, from the fourth sale on: every machine in combo for an advertisement.
        var combo = Pill("ComboButton", layer, bottomRight, new Vector2(-210, 190), new Vector2(340, 150),
            Palette.Rewarded, Icons.Bolt, "COMBO", ui.OnComboButtonClicked);
        var badge = Box("AdBadge", combo, new Vector2(1, 1), new Vector2(-18, -14), new Vector2(64, 64));
        var badgeImage = Picture(badge.gameObject, Color.white, radius: 32);
        badgeImage.raycastTarget = false;
        var play = Stretch("Play", badge);
        play.offsetMin = new Vector2(16, 14);
        play.offsetMax = new Vector2(-12, -14);
        Picture(play.gameObject, Palette.Rewarded, Icons.PlayMark).raycastTarget = false;
        combo.gameObject.SetActive(false);
        ui.comboButton = combo.gameObject;
    }

    static void BuildArrows(UIController ui, RectTransform layer)
    {
        var arrows = Stretch("NavigationArrows", layer);
        ui.navigationArrows = arrows.gameObject.AddComponent<CanvasGroup>();
        ui.navigationArrows.alpha = 0f;
        ui.navigationArrows.interactable = false;
        // Low on the sides, over the floor in front of the console: at mid-height they would
        // cover the outer levers of the close-up.
        ui.leftNavigationArrow = Arrow("LeftArrow", arrows, new Vector2(0, 0f), new Vector2(96, 440), Icons.ChevronLeft, ui.OnMachineLeftArrowClicked);
        ui.rightNavigationArrow = Arrow("RightArrow", arrows, new Vector2(1, 0f), new Vector2(-96, 440), Icons.ChevronRight, ui.OnMachineRightArrowClicked);
        arrows.gameObject.SetActive(false);
    }

    static GameObject Arrow(string name, RectTransform parent, Vector2 anchor, Vector2 position, Sprite chevron, Action onClick)
    {
        var rt = Box(name, parent, anchor, position, new Vector2(150, 150));
        Card(rt.gameObject, Palette.CardWhite, 75, shadowSoftness: 18);
        var icon = Stretch("Icon", rt);
        icon.offsetMin = new Vector2(34, 34);
        icon.offsetMax = new Vector2(-34, -34);
        Picture(icon.gameObject, Palette.Ink, chevron).raycastTarget = false;
        AddButton(rt.gameObject, onClick);
        return rt.gameObject;
    }

    static void BuildSettingsButton(UIController ui, RectTransform layer)
    {
        var rt = Box("SettingsButton", layer, new Vector2(1, 1), new Vector2(-86, -84), new Vector2(116, 116));
        Card(rt.gameObject, Palette.CardWhite, 58, shadowSoftness: 16);
        var icon = Stretch("Icon", rt);
        icon.offsetMin = new Vector2(20, 20);
        icon.offsetMax = new Vector2(-20, -20);
        Picture(icon.gameObject, Palette.SoftInk, Icons.Gear).raycastTarget = false;
        AddButton(rt.gameObject, ui.OnSettingsClicked);
    }

    // ---- Windows -----------------------------------------------------------------------------

    static (CanvasGroup group, RectTransform card) Window(string name, RectTransform root, Vector2 cardSize, Vector2 cardPosition)
    {
        var window = Stretch(name, root);
        var group = window.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        // The dimmed screen behind the card catches every press: the window is modal.
        Picture(Stretch("Backdrop", window).gameObject, Palette.Backdrop);
        var card = Box("Popup", window, new Vector2(0.5f, 0.5f), cardPosition, cardSize);
        Card(card.gameObject, Palette.CardWhite, 56);
        window.gameObject.SetActive(false);
        return (group, card);
    }

    static void BuildSettingsWindow(UIController ui, RectTransform root)
    {
        var (group, card) = Window("SettingsWindow", root, new Vector2(860, 920), new Vector2(0, 40));
        ui.settingsGroup = group;
        ui.settingsPopup = card.gameObject.AddComponent<CanvasGroup>();
        // As on the desktop, a click beside the card closes it too; the dimmed screen does not shade under the pointer.
        var outside = group.transform.Find("Backdrop")!.gameObject.AddComponent<Button>();
        outside.colors = ColorBlock.noTint;
        outside.onClick.AddListener(ui.OnSettingsCloseClicked);
        Place(Label("Title", card, "SETTINGS", 72, Palette.Ink), new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(600, 100));
        CloseButton(card, ui.OnSettingsCloseClicked);

        var (soundOn, soundOff) = SwitchRow("Sound", card, new Vector2(0, -250), Icons.Speaker, "Sound", ui.OnToggleSoundClicked);
        ui.soundOnGroup = soundOn;
        ui.soundOffGroup = soundOff;
        var (vibrationOn, vibrationOff) = SwitchRow("Vibration", card, new Vector2(0, -420), Icons.Vibration, "Vibration", ui.OnToggleVibrationClicked);
        ui.vibrationOnGroup = vibrationOn;
        ui.vibrationOffGroup = vibrationOff;
        var (muteOn, muteOff) = SwitchRow("MuteInBackground", card, new Vector2(0, -590), Icons.Muted, "Mute when\nin background", ui.OnToggleMuteInBackgroundClicked);
        ui.muteInBackgroundOnGroup = muteOn;
        ui.muteInBackgroundOffGroup = muteOff;
        var (stillOn, stillOff) = SwitchRow("ReducedMotion", card, new Vector2(0, -760), Icons.Calm, "Reduced motion", ui.OnToggleReducedMotionClicked);
        ui.reducedMotionOnGroup = stillOn;
        ui.reducedMotionOffGroup = stillOff;
    }

    /// <summary>A row with an icon, a name and a switch; the switch holds its "On" and "Off" looks.</summary>
    static (GameObject on, GameObject off) SwitchRow(string name, RectTransform card, Vector2 position, Sprite icon, string text, Action onClick)
    {
        var row = Box(name, card, new Vector2(0.5f, 1f), position, new Vector2(720, 140));
        Picture(Box("Icon", row, new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(92, 92)).gameObject, Palette.SoftInk, icon).raycastTarget = false;
        var label = Label("Label", row, text, 52, Palette.Ink, TextAnchor.MiddleLeft);
        // Longer names shrink to fit beside the switch, and break in two where they must.
        label.autoSize = true;
        label.autoSizeMin = 34;
        label.autoSizeMax = 52;
        Place(label, new Vector2(0, 0.5f), new Vector2(300, 0), new Vector2(380, 120));

        var toggle = Box(name + "Switch", row, new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(220, 110));
        // The switch catches the press; its looks only show.
        Picture(toggle.gameObject, new Color(1, 1, 1, 0), radius: 55);
        AddButton(toggle.gameObject, onClick);
        var on = SwitchLook("On", toggle, Palette.Go, knobRight: true, "ON");
        var off = SwitchLook("Off", toggle, Palette.SwitchGrey, knobRight: false, "OFF");
        return (on, off);
    }

    static GameObject SwitchLook(string name, RectTransform toggle, Color color, bool knobRight, string text)
    {
        var look = Stretch(name, toggle);
        Picture(look.gameObject, color, radius: 55).raycastTarget = false;
        var knob = Box("Knob", look, new Vector2(knobRight ? 1 : 0, 0.5f), new Vector2(knobRight ? -55 : 55, 0), new Vector2(90, 90));
        var knobImage = Card(knob.gameObject, Color.white, 45, shadowSoftness: 8);
        knobImage.raycastTarget = false;
        // "ON" in white on the green, "OFF" in ink on the pale grey.
        var label = knobRight
            ? Label("Label", look, text, 38, Color.white, TextAnchor.MiddleCenter).OnFill(color)
            : Label("Label", look, text, 38, Palette.Ink, TextAnchor.MiddleCenter);
        Place(label, new Vector2(knobRight ? 0 : 1, 0.5f), new Vector2(knobRight ? 62 : -62, 0), new Vector2(110, 80));
        label.raycastTarget = false;
        return look.gameObject;
    }

    static void BuildOfflineEarningsWindow(UIController ui, RectTransform root)
    {
        var (group, card) = Window("OfflineEarningsWindow", root, new Vector2(880, 1120), new Vector2(0, 20));
        ui.offlineEarningGroup = group;
        ui.offlineEarningPopup = card;
        Place(Label("Title", card, "WELCOME BACK!", 76, Palette.Ink), new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(800, 100));
        Place(Label("Subtitle", card, "Your factory kept working", 46, Palette.SoftInk), new Vector2(0.5f, 1f), new Vector2(0, -180), new Vector2(800, 70));

        var products = Box("Products", card, new Vector2(0.5f, 1f), new Vector2(0, -330), new Vector2(820, 200));
        var row = products.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        row.spacing = 14;
        for (int i = 0; i < OfflineRows; i++)
        {
            var item = GameObject.CreateUI("Item" + i, products).rectTransform!;
            item.sizeDelta = new Vector2(150, 200);
            var icon = Box("ItemIcon", item, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(112, 112));
            var iconImage = Picture(icon.gameObject, Color.white);
            iconImage.preserveAspect = true;
            iconImage.raycastTarget = false;
            var amount = Label("ItemAmountTxt", item, "0", 58, Palette.Ink, TextAnchor.MiddleCenter);
            amount.autoSize = true;
            amount.autoSizeMin = 28;
            amount.autoSizeMax = 58;
            Place(amount, new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(150, 70));
            item.gameObject.SetActive(false);
        }

        // The wages sit over the middle of the card; the whole area goes when nobody is owed.
        var wages = Box("Wages", group.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(820, 300));
        Picture(Box("Divider", wages, new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(700, 5)).gameObject, Palette.Divider, radius: 2.5f).raycastTarget = false;
        Place(Label("Label", wages, "Wages while away", 44, Palette.SoftInk), new Vector2(0.5f, 1f), new Vector2(0, -56), new Vector2(700, 64));
        var employees = Box("Employees", wages, new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(700, 110));
        var slots = employees.gameObject.AddComponent<HorizontalLayoutGroup>();
        slots.childAlignment = TextAnchor.MiddleCenter;
        slots.childForceExpandWidth = false;
        slots.childForceExpandHeight = false;
        slots.spacing = 18;
        for (int i = 0; i < OfflineRows; i++)
        {
            var slot = GameObject.CreateUI("Employee" + i, employees).rectTransform!;
            slot.sizeDelta = new Vector2(104, 104);
            // The portrait first: the window fills the first child of a slot.
            var portrait = Stretch("Portrait", slot);
            portrait.offsetMin = new Vector2(6, 6);
            portrait.offsetMax = new Vector2(-6, -6);
            var portraitImage = Picture(portrait.gameObject, Color.white, Icons.Person);
            portraitImage.preserveAspect = true;
            portraitImage.raycastTarget = false;
            var frame = Stretch("Frame", slot);
            Picture(frame.gameObject, Palette.Divider, Icons.SquareRing).raycastTarget = false;
            slot.gameObject.SetActive(false);
        }
        var total = Box("TotalWage", wages, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(420, 80));
        // The coin, then the amount going out: "-" and the digits the window writes.
        Picture(Box("CoinIcon", total, new Vector2(0.5f, 0.5f), new Vector2(-112, 0), new Vector2(70, 70)).gameObject, Palette.Coin, Icons.CoinMark).raycastTarget = false;
        Place(Label("Minus", total, "-", 60, Palette.Warning, TextAnchor.MiddleRight), new Vector2(0.5f, 0.5f), new Vector2(-50, 0), new Vector2(40, 80));
        var wageAmount = Label("WageAmountTxt", total, "0", 60, Palette.Warning, TextAnchor.MiddleLeft);
        Place(wageAmount, new Vector2(0.5f, 0.5f), new Vector2(80, 0), new Vector2(220, 80));

        Pill("DoubleButton", card, new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(620, 150),
            Palette.Rewarded, Icons.PlayMark, "COLLECT x3", ui.OnOfflineEarningsDoubleClicked);
        var collect = Box("CollectButton", card, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(520, 100));
        Picture(collect.gameObject, new Color(1, 1, 1, 0), radius: 50);
        Place(Label("Label", collect, "Collect", 52, Palette.SoftInk), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 100));
        AddButton(collect.gameObject, ui.OnOfflineEarningGetClicked);
    }

    static void BuildDebugPanel(UIController ui, RectTransform root)
    {
        var (group, card) = Window("DebugPanel", root, new Vector2(760, 620), new Vector2(0, 40));
        ui.debugPanel = group;
        Place(Label("Title", card, "DEBUG", 72, Palette.Ink), new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(600, 100));
        CloseButton(card, ui.HideDebugPanel);
        Pill("GiveMoneyButton", card, new Vector2(0.5f, 1f), new Vector2(0, -270), new Vector2(580, 140),
            Palette.Go, Icons.CoinMark, "+" + UIController.debugCoinGift + " COINS", ui.OnGiveMoneyClicked);
        var ads = Box("AdDebuggerButton", card, new Vector2(0.5f, 1f), new Vector2(0, -450), new Vector2(580, 130));
        Picture(ads.gameObject, Color.Hex("#EEF0F5"), radius: 65);
        Place(Label("Label", ads, "AD DEBUGGER", 50, Palette.Ink), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 110));
        AddButton(ads.gameObject, ui.ShowOrrinDebugger);
    }

    static void CloseButton(RectTransform card, Action onClick)
    {
        var close = Box("CloseButton", card, new Vector2(1, 1), new Vector2(-24, -24), new Vector2(108, 108));
        Card(close.gameObject, Palette.Ink, 54, shadowSoftness: 10);
        var cross = Stretch("Cross", close);
        cross.offsetMin = new Vector2(30, 30);
        cross.offsetMax = new Vector2(-30, -30);
        Picture(cross.gameObject, Color.white, Icons.Close).raycastTarget = false;
        AddButton(close.gameObject, onClick);
    }

    // ---- Overlays ----------------------------------------------------------------------------

    static void BuildAdNotice(UIController ui, RectTransform safe)
    {
        var notice = Box("AdNotReady", safe, new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(820, 130));
        Picture(notice.gameObject, Palette.Notice, radius: 65).raycastTarget = false;
        var label = Label("Label", notice, "No ad available right now", 50, Color.white, TextAnchor.MiddleCenter);
        label.rectTransform.Stretch();
        label.raycastTarget = false;
        ui.adNotReadyGroup = notice.gameObject.AddComponent<CanvasGroup>();
        ui.adNotReadyGroup.alpha = 0f;
        ui.adNotReadyGroup.interactable = false;
        ui.adNotReadyGroup.blocksRaycasts = false;
        notice.gameObject.SetActive(false);
    }

    static void BuildClickObstacle(UIController ui, RectTransform root)
    {
        var obstacle = Stretch("ClickObstacle", root);
        // Invisible, yet it catches every press.
        Picture(obstacle.gameObject, new Color(0, 0, 0, 0));
        obstacle.gameObject.SetActive(false);
        ui.clickObstacle = obstacle.gameObject;
    }

    static void BuildLoadingCover(UIController ui, RectTransform root)
    {
        // The loading screen as it left off, bar full, fading away over the factory.
        var cover = Stretch("LoadingCover", root);
        LoadingSceneUi.Picture(cover, loading: null);
        ui.loadingGroup = cover.gameObject.AddComponent<CanvasGroup>();
    }

    // ---- Building blocks ---------------------------------------------------------------------

    /// <summary>A saturated pill: icon, then a word.</summary>
    static RectTransform Pill(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite icon, string text, Action onClick)
    {
        var rt = Box(name, parent, anchor, position, size);
        var image = Picture(rt.gameObject, color, radius: size.Y / 2f);
        image.shadow = true;
        image.shadowColor = new Color(0, 0, 0, 0.25f);
        image.shadowOffset = new Vector2(0, -8);
        image.shadowSoftness = 16;
        float iconSize = size.Y * 0.56f;
        var iconBox = Box("Icon", rt, new Vector2(0, 0.5f), new Vector2(size.Y * 0.55f, 0), new Vector2(iconSize, iconSize));
        Picture(iconBox.gameObject, Color.white, icon).raycastTarget = false;
        var label = Label("Label", rt, text, size.Y * 0.42f, Color.white, TextAnchor.MiddleCenter).OnFill(color);
        float textLeft = size.Y * 0.9f, textWidth = size.X - textLeft - size.Y * 0.35f;
        Place(label, new Vector2(0, 0.5f), new Vector2(textLeft + textWidth / 2f, 0), new Vector2(textWidth, size.Y * 0.8f));
        label.autoSize = true;
        label.autoSizeMin = size.Y * 0.2f;
        label.autoSizeMax = size.Y * 0.42f;
        label.raycastTarget = false;
        AddButton(rt.gameObject, onClick);
        rt.gameObject.AddComponent<PopIn>();
        return rt;
    }

    /// <summary>A white square card with a big icon over a small word.</summary>
    static RectTransform Tile(string name, RectTransform parent, Vector2 anchor, Vector2 position, Sprite icon, string text, Action onClick)
    {
        var rt = Box(name, parent, anchor, position, new Vector2(196, 196));
        Card(rt.gameObject, Palette.CardWhite, 52);
        Picture(Box("Icon", rt, new Vector2(0.5f, 1f), new Vector2(0, -76), new Vector2(112, 112)).gameObject, Palette.Ink, icon).raycastTarget = false;
        var label = Label("Label", rt, text, 32, Palette.Ink, TextAnchor.MiddleCenter);
        Place(label, new Vector2(0.5f, 0f), new Vector2(0, 32), new Vector2(180, 44));
        label.autoSize = true;
        label.autoSizeMin = 20;
        label.autoSizeMax = 32;
        label.raycastTarget = false;
        AddButton(rt.gameObject, onClick);
        rt.gameObject.AddComponent<PopIn>();
        return rt;
    }

}

/// <summary>A button that the game flow switches on springs up from a little smaller instead of popping in.</summary>
sealed class PopIn : Component
{
    const float fromScale = 0.8f;
    const float time = 0.22f;
    Vector3 rest = Vector3.One;

    protected override void Awake() => rest = transform.localScale;

    protected override void OnEnable()
    {
        Tween.Cancel(gameObject);
        transform.localScale = rest * fromScale;
        Tween.Scale(transform, rest, time).SetRecyclable().SetEase(Ease.OutBack);
    }

    protected override void OnDisable()
    {
        Tween.Cancel(gameObject);
        transform.localScale = rest;
    }
}

/// <summary>
/// The navigation's icons, drawn once in code as white shapes that the images tint. Each shape is
/// a signed distance in a 128-pixel box (y up), so the edges stay smooth at every size shown.
/// </summary>

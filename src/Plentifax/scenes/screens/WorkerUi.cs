/*
 * Builds the worker button, the worker window and the applicant window in code, and stores the
 * objects to be changed later in fields of the UIController. Build runs the steps in order, and
 * since later siblings are drawn over earlier ones, that order is also the stacking order. The
 * private builders share the anchor vectors and the card size and rest position, so moving one of
 * those shifts everything measured from it. Clicks go straight to the controller's handlers, and
 * the windows start inactive. WindowGrowth then rescales each window's frame every frame to suit
 * the screen's shape.
 */
using System.Numerics;
using Plentifax.Engine;
using static Plentifax.UiParts;

namespace Plentifax;

/// <summary>
/// The workforce's part of the screen, laid out for the portrait 1080x1920 canvas: the workers
/// button of the workshop view, the worker window with one row per machine, the applications window
/// with its sliding applicant cards, the no-applicants panel and its countdown, and the layer the
/// wage pops are drawn on. Built after the main screen and before the navigation's windows, so the
/// settings, the offline window and the click obstacle stay above it.
/// </summary>
public static class WorkerUi
{
    /// <summary>Rows of the worker window: one per machine that can be bought.</summary>
    public const int MachineRows = 5;

    /// <summary>
    /// These are fractions of the parent's rectangle with y pointing up, so offsets from top are
    /// negative to go down and offsets from right are negative to go inwards.
    /// </summary>
    static readonly Vector2 center = new(0.5f, 0.5f);
    static readonly Vector2 top = new(0.5f, 1f);
    static readonly Vector2 bottom = new(0.5f, 0f);
    static readonly Vector2 left = new(0f, 0.5f);
    static readonly Vector2 right = new(1f, 0.5f);

    /// <summary>
    /// The root must already have a child named SafeArea, since it is looked up by name and used
    /// without a null check. The applications window comes after the worker window because it opens
    /// on top of it.
    /// </summary>
    public static void Build(UIController ui)
    {
        var root = ui.rectTransform;
        var safe = (RectTransform)root.Find("SafeArea")!;

        var wages = Stretch("WorkerWages", root);
        // Moves the wage layer behind its siblings, so the pops are drawn under the buttons and
        // windows instead of over them.
        wages.SetAsFirstSibling();
        ui.workerWagesLayer = wages;

        ui.employeeSprites = WorkerLooks.Portraits();
        // Only the button sits inside the safe area. The two windows hang on the root, so their
        // backdrops cover the full canvas.
        BuildWorkersButton(ui, Stretch("Workers", safe));
        BuildWorkerWindow(ui, root);
        BuildApplicationsWindow(ui, root);
    }

    // ---- The workers button --------------------------------------------------------------------

    static void BuildWorkersButton(UIController ui, RectTransform layer)
    {
        // A tile beside the desk button, bottom left of the workshop view.
        var rt = Box("WorkersButton", layer, new Vector2(0, 0), new Vector2(350, 190), new Vector2(196, 196));
        Card(rt.gameObject, Palette.CardWhite, 52);
        // Decorative pictures here have raycastTarget switched off so that a press on them reaches
        // the button underneath instead of stopping at the icon.
        Picture(Box("Icon", rt, top, new Vector2(0, -76), new Vector2(112, 112)).gameObject, Palette.Accept, Icons.Person).raycastTarget = false;
        var label = Label("Label", rt, "WORKERS", 32, Palette.Ink);
        Place(label, bottom, new Vector2(0, 32), new Vector2(180, 44));
        label.autoSize = true;
        label.autoSizeMin = 20;
        label.autoSizeMax = 32;
        AddButton(rt.gameObject, ui.OnWorkersClicked);
        rt.gameObject.AddComponent<PopIn>();
        // The button starts hidden and is shown through the workersBtn field. The ring below is
        // its child, so it can't appear while the button is inactive.
        rt.gameObject.SetActive(false);
        ui.workersBtn = rt.gameObject;

        var ring = Box("Highlight", rt, center, Vector2.Zero, new Vector2(290, 290));
        Picture(ring.gameObject, Palette.Highlight, Icons.SquareRing).raycastTarget = false;
        ui.workersButtonHighlight = ring.gameObject.AddComponent<CanvasGroup>();
        // The ring is larger than the tile, 290 against 196, and lies over it. Without this it
        // would catch the presses meant for the button.
        ui.workersButtonHighlight.blocksRaycasts = false;
        ui.workersButtonHighlight.interactable = false;
        // At scale 12 the ring is 290 * 12 = 3480 units wide, far outside the 1080x1920 canvas, so
        // its scale has to come down before it frames the button.
        ring.localScale = new Vector3(12f);
        ring.gameObject.SetActive(false);
    }

    // ---- The worker window ---------------------------------------------------------------------

    static void BuildWorkerWindow(UIController ui, RectTransform root)
    {
        var window = Stretch("WorkerWindow", root);
        // There are two groups on purpose: this one covers the whole window with its backdrop,
        // while workerPopup further down covers the card alone, so the card can be faded or
        // blocked separately.
        ui.workerGroup = window.gameObject.AddComponent<CanvasGroup>();
        ui.workerGroup.alpha = 0f;
        ui.workerGroup.interactable = false;
        Picture(Stretch("Backdrop", window).gameObject, Palette.Backdrop);
        // The frame grows the window on a landscape screen; the card inside pops in and shrinks away.
        var frame = Stretch("Frame", window);
        // The card is 1580 high and sits 10 below the centre, so it reaches from 780 above to 800
        // below. A height of 1600 centred on the window is the smallest that covers both ends;
        // change it together with the card.
        frame.gameObject.AddComponent<WindowGrowth>().contentHeight = 1600;
        var card = Box("Popup", frame, center, new Vector2(0, -10), new Vector2(980, 1580));
        Card(card.gameObject, Palette.CardWhite, 56);
        ui.workerPopup = card.gameObject.AddComponent<CanvasGroup>();

        // The heading steps aside while the applications window is up, whose own title takes its place.
        var heading = Stretch("Heading", card);
        // The close button and the machine list are children of the card, not of this heading, so
        // fading the heading leaves them as they are.
        ui.workerHeading = heading.gameObject.AddComponent<CanvasGroup>();
        ui.workerHeading.blocksRaycasts = false;
        Place(Label("Title", heading, "WORKERS", 76, Palette.Ink), top, new Vector2(0, -100), new Vector2(700, 100));
        var hint = Label("Subtitle", heading, "A worker runs a machine faster for a small wage every minute", 36, Palette.SoftInk);
        Place(hint, top, new Vector2(0, -178), new Vector2(860, 60));
        hint.autoSize = true;
        hint.autoSizeMin = 24;
        hint.autoSizeMax = 36;
        CloseButton(card, ui.OnWorkersCloseClicked);

        // The pivot at the top makes -234 the position of the list's upper edge. Five rows of 236
        // with four gaps of 22 take 1268 of the 1300 units, so a sixth row or taller rows would
        // run past the list.
        var list = Box("Machines", card, top, new Vector2(0, -234), new Vector2(900, 1300), pivot: top);
        var column = list.gameObject.AddComponent<VerticalLayoutGroup>();
        column.childAlignment = TextAnchor.UpperCenter;
        // With forced expansion off, the rows keep their own size and the spacing stays at 22
        // instead of sharing out the spare height.
        column.childForceExpandWidth = false;
        column.childForceExpandHeight = false;
        column.spacing = 22;
        for (int i = 0; i < MachineRows; i++) MachineRow(ui, list, i);
        ui.workerMachinesParent = list.gameObject;
        // Deactivated last, once the whole window has been built and its parts handed to the
        // controller.
        window.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds every state of a row on top of one another: Locked against Unlocked, and inside
    /// Unlocked, NoWorkers against WorkerInfo. None is hidden here, so whoever fills the row must
    /// switch on the one that applies.
    /// </summary>
    static void MachineRow(UIController ui, RectTransform list, int index)
    {
        // No position is given because the list's layout group places the row; only its size
        // matters. The name carries the machine index, such as Machine0 for the first.
        var row = GameObject.CreateUI("Machine" + index, list).rectTransform!;
        row.sizeDelta = new Vector2(900, 236);
        Picture(row.gameObject, Palette.RowGrey, radius: 40).raycastTarget = false;

        var iconBack = Box("MachineIconBack", row, left, new Vector2(84, 0), new Vector2(128, 128));
        Card(iconBack.gameObject, Palette.CardWhite, 70, shadowSoftness: 10).raycastTarget = false;
        var icon = Box("MachineIcon", row, left, new Vector2(84, 0), new Vector2(96, 96));
        var iconImage = Picture(icon.gameObject, Color.white);
        iconImage.preserveAspect = true;
        iconImage.raycastTarget = false;

        var locked = Stretch("Locked", row);
        Picture(Box("Lock", locked, left, new Vector2(300, 0), new Vector2(90, 90)).gameObject, Palette.Locked, Icons.Padlock).raycastTarget = false;
        Place(Label("Label", locked, "Machine not bought yet", 42, Palette.Locked, TextAnchor.MiddleLeft), left, new Vector2(610, 0), new Vector2(500, 80));

        var unlocked = Stretch("Unlocked", row);
        var free = Stretch("NoWorkers", unlocked);
        Place(Label("Label", free, "No worker yet", 46, Palette.SoftInk, TextAnchor.MiddleLeft), left, new Vector2(400, 0), new Vector2(360, 80));
        // Both click handlers capture this row's own number, so the row built with index 3 reports
        // 3 long after the loop in BuildWorkerWindow has ended.
        int i = index;
        SmallButton("HireButton", free, "HIRE", Palette.Go, () => ui.OnHireClicked(i));

        var info = Stretch("WorkerInfo", unlocked);
        // At scale 0.92 the three tiles reach from about 323 to 707 units from the row's left
        // edge, and the FIRE button starts at 900 - 104 - 84 = 712. A larger scale or a shift to
        // the right would make them collide.
        WorkerCardContents(info, portrait: new Vector2(232, 0), portraitSize: 150,
            name: (new Vector2(520, 46), new Vector2(350, 70), 44f), stats: new Vector2(515, -42), statScale: 0.92f, alignLeft: true);
        SmallButton("FireButton", info, "FIRE", Palette.Reject, () => ui.OnFireClicked(i));
    }

    static void SmallButton(string name, RectTransform parent, string text, Color color, Action onClick)
    {
        // HIRE and FIRE share this place at the right end of the row, which works because they
        // belong to states that replace one another.
        var rt = Box(name, parent, right, new Vector2(-104, 0), new Vector2(168, 110));
        var image = Picture(rt.gameObject, color, radius: 55);
        image.shadow = true;
        image.shadowColor = new Color(0, 0, 0, 0.22f);
        image.shadowOffset = new Vector2(0, -6);
        image.shadowSoftness = 12;
        var label = Label("Label", rt, text, 48, Color.white);
        Stretch(label);
        label.outline = true;
        label.outlineColor = new Color(0, 0, 0, 0.18f);
        label.outlineWidth = 3;
        AddButton(rt.gameObject, onClick);
    }

    /// <summary>
    /// What every card of a person holds, by the paths the windows fill: "WorkerNameTxt",
    /// "WorkerPicture/Picture", "WageInfo/WageAmountTxt", "SpeedBonusInfo/SpeedBonusAmountTxt" and
    /// "AgeInfo/AgeAmountTxt".
    /// </summary>
    static void WorkerCardContents(RectTransform info, Vector2 portrait, float portraitSize,
        (Vector2 at, Vector2 size, float font) name, Vector2 stats, float statScale, bool alignLeft)
    {
        // The given positions are measured from this anchor: from the left middle in a machine
        // row, from the top middle on an applicant's card. Numbers from one layout don't carry
        // over to the other.
        var anchor = alignLeft ? left : top;
        var frame = Box("WorkerPicture", info, anchor, portrait, new Vector2(portraitSize, portraitSize));
        // A corner radius of half the side turns the square frame into a circle, and the inset of
        // 6 below leaves a white rim around the portrait.
        Card(frame.gameObject, Palette.CardWhite, portraitSize / 2f, shadowSoftness: 12).raycastTarget = false;
        var picture = Stretch("Picture", frame);
        picture.offsetMin = new Vector2(6, 6);
        picture.offsetMax = new Vector2(-6, -6);
        var pictureImage = Picture(picture.gameObject, Color.white, Icons.Person);
        pictureImage.preserveAspect = true;
        pictureImage.raycastTarget = false;

        var nameTxt = Label("WorkerNameTxt", info, "", name.font, Palette.Ink, alignLeft ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter);
        Place(nameTxt, anchor, name.at, name.size);
        nameTxt.autoSize = true;
        // Long names shrink to half the given font at most, so 44 may go down to 22 in a row and
        // 68 to 34 on a card.
        nameTxt.autoSizeMin = name.font * 0.5f;
        nameTxt.autoSizeMax = name.font;

        float w = 130 * statScale, gap = 14 * statScale;
        // The stats position is the centre of the middle tile, so the first lies one step to its
        // left. On an applicant's card, scale 1.45 gives tiles of 188.5 and gaps of 20.3, hence
        // centres at -208.8, 0 and 208.8.
        float x0 = stats.X - (w + gap);
        Stat(info, "WageInfo", "WageAmountTxt", anchor, new Vector2(x0, stats.Y), statScale, Icons.Coin, Color.white, "WAGE");
        Stat(info, "SpeedBonusInfo", "SpeedBonusAmountTxt", anchor, new Vector2(x0 + w + gap, stats.Y), statScale, Icons.Bolt, Palette.PremiumGold, "SPEED");
        // Age has no icon, which lets Stat centre its value over the full tile.
        Stat(info, "AgeInfo", "AgeAmountTxt", anchor, new Vector2(x0 + 2 * (w + gap), stats.Y), statScale, null, Color.white, "AGE");
    }

    /// <summary>A small tile: an icon and a value, with a caption under them.</summary>
    static void Stat(RectTransform parent, string name, string valueName, Vector2 anchor, Vector2 at, float scale, Sprite? icon, Color iconColor, string caption)
    {
        var tile = Box(name, parent, anchor, at, new Vector2(130, 100) * scale);
        Picture(tile.gameObject, Palette.CardWhite, radius: 22 * scale).raycastTarget = false;
        // Width kept free for the icon on the left; zero without one.
        float valueLeft = icon != null ? 46 * scale : 0f;
        if (icon != null)
            Picture(Box("Icon", tile, new Vector2(0, 0.5f), new Vector2(28 * scale, 10 * scale), new Vector2(38, 38) * scale).gameObject, iconColor, icon).raycastTarget = false;
        var value = Label(valueName, tile, "0", 40 * scale, Palette.Ink, TextAnchor.MiddleCenter);
        // Shifting by half the reserved width centres the value in what remains. At scale 1 with
        // an icon, the text is 130 - 46 - 6 = 78 wide and centred 23 to the right; without one it
        // is 124 wide and centred.
        Place(value, new Vector2(0.5f, 0.5f), new Vector2(valueLeft / 2f, 10 * scale), new Vector2(130 * scale - valueLeft - 6, 52 * scale));
        value.autoSize = true;
        value.autoSizeMin = 18 * scale;
        value.autoSizeMax = 40 * scale;
        Place(Label("Caption", tile, caption, 25 * scale, Palette.SoftInk), new Vector2(0.5f, 0f), new Vector2(0, 19 * scale), new Vector2(126 * scale, 30 * scale));
    }

    // ---- The applications window ---------------------------------------------------------------

    static readonly Vector2 CardSize = new(820, 1040);
    /// <summary>
    /// The resting centre of a card, 70 above the middle to leave room for the refresh button.
    /// Title, close button, refresh button, slide positions and the empty panel are all placed from
    /// it.
    /// </summary>
    static readonly Vector2 CardRest = new(0, 70);

    static void BuildApplicationsWindow(UIController ui, RectTransform root)
    {
        var window = Stretch("ApplicationsWindow", root);
        ui.applicationsGroup = window.gameObject.AddComponent<CanvasGroup>();
        ui.applicationsGroup.alpha = 0f;
        ui.applicationsGroup.interactable = false;
        // Darker than a single window's: the worker window behind steps right back.
        Picture(Stretch("Backdrop", window).gameObject, new Color(0.08f, 0.09f, 0.14f, 0.72f));

        var frame = Stretch("Frame", window);
        // The title's top edge lies 710 + 55 = 765 above the centre, so half of 1540 just covers
        // it. The refresh button ends at -670, well inside.
        frame.gameObject.AddComponent<WindowGrowth>().contentHeight = 1540;
        var cards = Stretch("Cards", frame);
        // The title and the close button over the cards, which are made later under their own layer.
        var chrome = Stretch("Chrome", frame);
        var title = Label("Title", chrome, "APPLICANTS", 80, Color.white);
        // Works out to 70 + 520 + 120 = 710 above the centre, which is 120 over the card's top
        // edge.
        Place(title, center, new Vector2(0, CardRest.Y + CardSize.Y / 2f + 120), new Vector2(800, 110));
        title.outline = true;
        title.outlineColor = new Color(0, 0, 0, 0.25f);
        title.outlineWidth = 4;
        // Over the top right corner of the card, clear of the worker window's own close button.
        var close = Box("CloseAnchor", chrome, center, new Vector2(CardSize.X / 2f - 20, CardRest.Y + CardSize.Y / 2f - 20), new Vector2(10, 10));
        CloseButton(close, ui.HideApplicationsWindow, Vector2.Zero);

        // Waiting off the right edge, resting in the middle, leaving off the left edge.
        ui.cvSpawnLocation = Box("CvSpawnLocation", cards, center, new Vector2(1150, CardRest.Y), CardSize);
        ui.cvShowLocation = Box("CvShowLocation", cards, center, CardRest, CardSize);
        ui.cvHideLocation = Box("CvHideLocation", cards, center, new Vector2(-1150, CardRest.Y), CardSize);

        // Built before the cards, so the panel lies behind them within the same layer.
        BuildNoJobs(ui, cards);
        // The prefabs run the same builder as the two cards below, so a fresh copy has the same
        // child names and handlers. The parent passed in must be a RectTransform, or the cast
        // fails.
        ui.standartCvPrefab = new Prefab("StandartCv", p => ApplicantCard(ui, (RectTransform)p!, premium: false));
        ui.premiumCvPrefab = new Prefab("PremiumCv", p => ApplicantCard(ui, (RectTransform)p!, premium: true));
        ui.standartCv = ApplicantCard(ui, cards, premium: false);
        ui.premiumCv = ApplicantCard(ui, cards, premium: true);

        // Its centre is at 70 - 520 - 150 = -600, leaving 80 units between the card and the
        // button. It belongs to the chrome layer, so it stays put while cards slide.
        var refresh = Box("RefreshButton", chrome, center, new Vector2(0, CardRest.Y - CardSize.Y / 2f - 150), new Vector2(620, 140));
        var image = Picture(refresh.gameObject, Palette.Rewarded, radius: 70);
        image.shadow = true;
        image.shadowColor = new Color(0, 0, 0, 0.25f);
        image.shadowOffset = new Vector2(0, -8);
        image.shadowSoftness = 16;
        Picture(Box("PlayIcon", refresh, new Vector2(0, 0.5f), new Vector2(78, 0), new Vector2(64, 64)).gameObject, Color.white, Icons.PlayMark).raycastTarget = false;
        var label = Label("Label", refresh, "NEW APPLICANTS", 52, Color.white);
        // Moved 40 to the right to clear the play icon: the text area begins at -200, exactly
        // where the icon ends.
        Place(label, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(480, 100));
        label.autoSize = true;
        label.autoSizeMin = 30;
        label.autoSizeMax = 52;
        label.outline = true;
        label.outlineColor = new Color(0, 0, 0, 0.18f);
        label.outlineWidth = 3;
        AddButton(refresh.gameObject, ui.OnRefreshApplicationsFreeClicked);

        window.gameObject.SetActive(false);
    }

    static void BuildNoJobs(UIController ui, RectTransform cards)
    {
        // Shares the cards' resting centre but is 760 high instead of 1040, so a card at rest
        // covers it completely.
        var panel = Box("NoJobs", cards, center, CardRest, new Vector2(820, 760));
        Card(panel.gameObject, Palette.CardWhite, 56);
        ui.noJobsGroup = panel.gameObject.AddComponent<CanvasGroup>();
        Picture(Box("Clock", panel, top, new Vector2(0, -170), new Vector2(190, 190)).gameObject, Palette.Accept, Icons.WageClock).raycastTarget = false;
        Place(Label("Title", panel, "Nobody is waiting", 64, Palette.Ink), top, new Vector2(0, -340), new Vector2(760, 90));
        Place(Label("Subtitle", panel, "New applicants arrive in", 44, Palette.SoftInk), top, new Vector2(0, -430), new Vector2(760, 70));
        var countdown = Label("CountdownTxt", panel, "00:05:00", 104, Palette.Accept);
        Place(countdown, top, new Vector2(0, -560), new Vector2(700, 140));
        ui.applicationRefreshCountdownTxt = countdown;
    }

    /// <summary>An applicant's card: portrait, name, wage, speed and age, and its two choices.</summary>
    static GameObject ApplicantCard(UIController ui, RectTransform cards, bool premium)
    {
        // The object's name tells the two kinds apart, and the card is created at its resting
        // place, so a card that should slide in has to be moved to the spawn position first.
        var card = Box(premium ? "PremiumCv" : "StandartCv", cards, center, CardRest, CardSize);
        card.gameObject.AddComponent<CanvasGroup>();
        if (premium)
        {
            Card(card.gameObject, Palette.PremiumGold, 60);
            // The cream sheet is inset by 16 on all sides, which leaves the gold below visible as
            // a border. It is added before the badge and the details so that it stays behind them.
            var cream = Stretch("Inner", card);
            cream.offsetMin = new Vector2(16, 16);
            cream.offsetMax = new Vector2(-16, -16);
            Picture(cream.gameObject, Palette.PremiumCream, radius: 46).raycastTarget = false;
        }
        else Card(card.gameObject, Palette.CardWhite, 60);

        // With no offset from the top anchor, the badge is centred on the card's upper edge and
        // half of its 88 units stick out above.
        var badge = Box("Badge", card, top, new Vector2(0, 0), new Vector2(premium ? 380 : 340, 88));
        var badgeImage = Picture(badge.gameObject, premium ? Palette.Rewarded : Palette.Accept, radius: 44);
        badgeImage.shadow = true;
        badgeImage.shadowOffset = new Vector2(0, -4);
        badgeImage.shadowSoftness = 10;
        badgeImage.raycastTarget = false;
        Stretch(Label("Label", badge, premium ? "TOP TALENT" : "APPLICANT", 46, Color.white));

        var info = Stretch("WorkerInfo", card);
        WorkerCardContents(info, portrait: new Vector2(0, -280), portraitSize: 360,
            name: (new Vector2(0, -530), new Vector2(740, 96), 68f), stats: new Vector2(0, -680), statScale: 1.45f, alignLeft: false);

        // Both kinds share the reject handler but have separate hire handlers, so the premium hire
        // can take its own path; the play icon marks that button.
        if (premium)
        {
            CardButton(card, "RejectButton", "SKIP", Color.Hex("#A4A9B6"), new Vector2(-205, 118), new Vector2(300, 150), ui.OnApplicationRejectClicked, null);
            CardButton(card, "HirePremiumButton", "HIRE", Palette.Rewarded, new Vector2(165, 118), new Vector2(380, 150), ui.OnHirePremiumWorkerClicked, Icons.PlayMark);
        }
        else
        {
            CardButton(card, "RejectButton", "REJECT", Palette.Reject, new Vector2(-195, 118), new Vector2(340, 150), ui.OnApplicationRejectClicked, null);
            CardButton(card, "AcceptButton", "HIRE", Palette.Go, new Vector2(195, 118), new Vector2(340, 150), ui.OnApplicationAcceptClicked, null);
        }
        return card.gameObject;
    }

    static void CardButton(RectTransform card, string name, string text, Color color, Vector2 at, Vector2 size, Action onClick, Sprite? icon)
    {
        var rt = Box(name, card, bottom, at, size);
        var image = Picture(rt.gameObject, color, radius: size.Y / 2f);
        image.shadow = true;
        image.shadowColor = new Color(0, 0, 0, 0.25f);
        image.shadowOffset = new Vector2(0, -8);
        image.shadowSoftness = 16;
        // Stays zero without an icon, which keeps the text centred.
        float textShift = 0f;
        if (icon != null)
        {
            Picture(Box("PlayIcon", rt, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(60, 60)).gameObject, Color.white, icon).raycastTarget = false;
            textShift = 36f;
        }
        var label = Label("Label", rt, text, 64, Color.white);
        // Taking the shift off twice keeps the right margin at 20 while the left side gives way to
        // the icon. The 380 wide premium button gets 380 - 40 - 72 = 268 units of text, centred 36
        // to the right.
        Place(label, new Vector2(0.5f, 0.5f), new Vector2(textShift, 0), new Vector2(size.X - 40 - textShift * 2, size.Y - 30));
        label.autoSize = true;
        label.autoSizeMin = 32;
        label.autoSizeMax = 64;
        label.outline = true;
        label.outlineColor = new Color(0, 0, 0, 0.18f);
        label.outlineWidth = 3;
        AddButton(rt.gameObject, onClick);
    }

    /// <summary>
    /// Without a position the button sits in the parent's top right corner, 24 units in. Any given
    /// position, Vector2.Zero included, is measured from the parent's centre, which is how the
    /// applications window centres it on its small anchor box.
    /// </summary>
    static void CloseButton(RectTransform parent, Action onClick, Vector2? at = null)
    {
        var close = Box("CloseButton", parent, at == null ? new Vector2(1, 1) : center, at ?? new Vector2(-24, -24), new Vector2(108, 108));
        Card(close.gameObject, Palette.Ink, 54, shadowSoftness: 10);
        var cross = Stretch("Cross", close);
        cross.offsetMin = new Vector2(30, 30);
        cross.offsetMax = new Vector2(-30, -30);
        Picture(cross.gameObject, Color.white, Icons.Close).raycastTarget = false;
        AddButton(close.gameObject, onClick);
    }
}

/// <summary>
/// Grows a window on a landscape screen, where the canvas keeps the portrait height and so draws
/// everything smaller than in a portrait window of the same height, as far as its content still fits
/// the height; on a squat screen it shrinks the content to fit.
/// </summary>
sealed class WindowGrowth : Component
{
    /// <summary>
    /// An upper limit rather than the usual result: on a canvas 1920 high, only content shorter
    /// than about 1380 units gets the full 1.35.
    /// </summary>
    const float landscapeGrowth = 1.35f;
    /// <summary>Height of what the window shows, in canvas units, centred on the window.</summary>
    public float contentHeight = 1600f;

    /// <summary>
    /// Checked every frame, so a resized window is followed without any event. The parent must be a
    /// RectTransform, and its area is measured because this object is the one being scaled.
    /// </summary>
    protected override void Update()
    {
        var area = ((RectTransform)transform.parent!).rect.size;
        // The largest scale at which the content still fits, with 3 percent of the height left
        // free. For 1600 units on a height of 1920 this is 1862.4 / 1600 = 1.164.
        float fit = area.Y * 0.97f / contentHeight;
        // With that fit of 1.164, a landscape screen gets 1.164 and a portrait one stays at 1. On
        // a height of 1500 the fit drops to about 0.91 and wins in both cases.
        float scale = MathF.Min(area.X > area.Y ? landscapeGrowth : 1f, fit);
        // The scale is uniform, so comparing X is enough, and the tolerance avoids writing the
        // transform again when nothing has really changed.
        if (MathF.Abs(transform.localScale.X - scale) > 1e-4f) transform.localScale = new Vector3(scale);
    }
}

/// <summary>The workforce windows' own icons, white shapes that the images tint.</summary>

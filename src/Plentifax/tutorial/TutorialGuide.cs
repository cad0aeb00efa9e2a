using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Says what to do while a tutorial leads the player: one short caption in the style of the cards,
/// and a pointing hand that taps at what the caption names (the machine's control to drag, the
/// offer to sell, the button to press). It reads the tutorials' state every frame and follows its
/// target on the screen; it steps aside while a window or an advertisement is open.
/// </summary>
public sealed class TutorialGuide : Component
{
    public const string TurnTheWheel = "Turn the wheel";
    public const string PullTheLever = "Pull the lever";
    public const string TapTheOffer = "Tap the offer to sell";
    public const string TapSell = "Tap SELL";
    public const string GoToTheWorkshop = "Go to the workshop";
    public const string SwipeToTheNextMachine = "Swipe to the next machine";
    public const string OpenTheUpgrades = "Open the upgrades";
    public const string MeetYourWorkers = "Meet your workers";

    public CanvasGroup group = null!;
    public RectTransform hand = null!;
    public Image handImage = null!;
    public RectTransform captionCard = null!;
    public Text caption = null!;
    /// <summary>How far the fingertip lifts off its target while it taps, in canvas units.</summary>
    public float tapLift = 26f;
    public float tapsPerSecond = 1.4f;

    /// <summary>The caption shown now; empty when the guide has nothing to say.</summary>
    public string shownCaption { get; private set; } = "";
    /// <summary>Where the fingertip points, in canvas units from the bottom left, while the hand shows.</summary>
    public Vector2? pointedAt { get; private set; }

    Canvas? canvas;
    // Where the caption sits instead of beside the hand: above a card the hand points into.
    Vector2? captionOver;
    // What the hand points at, as an area in canvas units: the caption keeps off it.
    Rect? targetArea;
    // The other controls on the screen now: neither the caption nor the hand covers them.
    readonly List<Rect> controls = [];
    // The canvas's buttons, gathered again only when the interface's objects changed.
    readonly KeptComponents<Button> buttons = new();
    // Gathered with them: for each button, whether it is the guide's own, and the canvas groups on
    // it and above it (the first of each object, as GetComponent finds it) that can hide it.
    // Room for a whole interface from the start, so a screen with more buttons makes nothing in play.
    readonly List<(int from, int to, bool own)> buttonGroups = new(64);
    readonly List<CanvasGroup> groupsAbove = new(256);
    int groupsGathered = -1;
    const float gap = 20f;
    // The hand points at something not yet usable (a control whose turn is still to come): it rests, paler.
    bool waiting;

    /// <summary>The hand shows what comes next but does not tap yet: the control's turn is still to come.</summary>
    public bool handWaiting => waiting;

    protected override void Start()
    {
        // Over the screens, so nothing of the interface hides what to do.
        transform.SetAsLastSibling();
        // All but the loading cover, which lies over it until it has faded.
        if (transform.parent?.Find("LoadingCover") is { } cover) cover.SetAsLastSibling();
        canvas = GetComponentInParent<Canvas>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        group.interactable = false;
    }

    protected override void LateUpdate()
    {
        waiting = false;
        targetArea = null;
        var (text, target, showHand) = Decide();
        captionOver = null;
        if (text == TapSell)
        {
            captionOver = TopOf(UIController.instance.offerGroup.rectTransform);
            targetArea = AreaOf(UIController.instance.offerGroup.rectTransform);
            // The quality badge stands over the card's top edge.
            foreach (var t in UIController.instance.offerGroup.transform.DepthFirst())
                if (t.gameObject.name == "OfferQuality" && t.gameObject.ActiveInHierarchy && t is RectTransform badge)
                    targetArea = Union(targetArea.Value, AreaOf(badge));
        }
        shownCaption = text;
        float wanted = text.Length > 0 ? 1f : 0f;
        group.alpha = Mathf.MoveTowards(group.alpha, wanted, Time.unscaledDeltaTime / 0.25f);
        if (text.Length == 0)
        {
            pointedAt = null;
            return;
        }
        caption.text = text;
        pointedAt = showHand ? target : null;
        Place(target, showHand);
    }

    /// <summary>What to say and where to point, from the state of the tutorials and the view.</summary>
    (string caption, Vector2 target, bool hand) Decide()
    {
        var tutorial = TutorialController.instance;
        var ui = UIController.instance;
        var game = GameController.instance;
        var cam = CameraController.instance;
        if (tutorial == null || ui == null || game == null || cam == null || canvas == null) return ("", default, false);
        if (ui.AnyWindowOpen() || AdOverlay.instance is { IsShowingAnything: true }) return ("", default, false);

        if (tutorial.firstTutorialRoutine is { IsRunning: true } || (tutorial.isFirstTutorialStarted && !tutorial.isFirstTutorialPassed))
        {
            if (cam.currentState == CameraState.Desk)
                return OfferButton(ui) is { } sell ? (TapSell, UiPoint(sell), true) : ("", default, false);
            if (tutorial.tutorialStep >= 2) return (TapTheOffer, Aim(ui.sideOfferGroup.rectTransform), true);
            var machine = game.activeMachine;
            var control = machine == null ? null : NextControl(machine);
            if (control == null) return ("", default, false);
            var at = WorldPoint(cam, control);
            targetArea = WorldArea(cam, control);
            string words = control is ConsoleWheel ? TurnTheWheel : PullTheLever;
            // From the first moment the hand rests on the next control; it taps once the control can be used.
            waiting = !(control.isEnabled && control.clickCollider is { enabled: true });
            return at is { } p ? (words, p, true) : (words, new Vector2(Width / 2f, Height * 0.6f), false);
        }
        if (tutorial.machineBuyTutorialRoutine is { IsRunning: true })
        {
            if (cam.currentState != CameraState.Workshop)
                return ui.workshopButton.ActiveInHierarchy ? (GoToTheWorkshop, Aim(ui.workshopButton.rectTransform!), true) : ("", default, false);
            // The swipe hand shows the gesture; the caption sits above its path.
            var swipe = tutorial.swipeTutorialHand;
            var over = swipe != null ? UiPoint(swipe.hand1) + new Vector2(0f, 150f) : new Vector2(Width / 2f, Height * 0.5f);
            return (SwipeToTheNextMachine, over with { X = Width / 2f }, false);
        }
        if (tutorial.upgradeTutorialRoutine is { IsRunning: true } && ui.upgradeButon.ActiveInHierarchy)
            return (OpenTheUpgrades, Aim(ui.upgradeButon.rectTransform!), true);
        if (tutorial.workerTutorialRoutine is { IsRunning: true } && ui.workersBtn.ActiveInHierarchy)
            return (MeetYourWorkers, Aim(ui.workersBtn.rectTransform!), true);
        return ("", default, false);
    }

    float Width => ((RectTransform)transform).rect.width;
    float Height => ((RectTransform)transform).rect.height;

    /// <summary>The control to use now: the one that takes the pointer, else the next in the cycle.</summary>
    static ConsoleInteractable? NextControl(MachineController machine)
    {
        ConsoleInteractable? next = null, first = null;
        float now = machine.director != null ? (float)machine.director.time : 0f;
        foreach (var c in machine.consoleInteractables)
        {
            if (!c.gameObject.ActiveInHierarchy) continue;
            if (c.isEnabled && c.clickCollider is { enabled: true }) return c;
            if (first == null || c.effectFrom < first.effectFrom) first = c;
            if (c.effectFrom >= now && (next == null || c.effectFrom < next.effectFrom)) next = c;
        }
        return next ?? first;
    }

    static RectTransform? OfferButton(UIController ui)
    {
        foreach (var t in ui.offerGroup.transform.DepthFirst())
            if (t.gameObject.name == "SellButton" && t.gameObject.ActiveInHierarchy) return t as RectTransform;
        return null;
    }

    /// <summary>The centre of an element, in canvas units from the bottom left.</summary>
    static Vector2 UiPoint(RectTransform rt)
    {
        var w = Vector3.Transform(new Vector3(rt.rect.center, 0f), rt.localToWorldMatrix);
        return new Vector2(w.X, w.Y);
    }

    /// <summary>The centre of an element the hand points at; the element is the area the caption keeps off.</summary>
    Vector2 Aim(RectTransform rt)
    {
        targetArea = AreaOf(rt);
        // The tutorial's ring around the element belongs to it.
        // It is measured at its resting size, not while it shrinks in from far larger.
        if (rt.Find("Highlight") is RectTransform ring && ring.gameObject.ActiveInHierarchy && rt.rect.width > 0f)
        {
            var a = targetArea.Value;
            float scale = a.width / rt.rect.width;
            var grow = Vector2.Max(ring.rect.size - rt.rect.size, Vector2.Zero) * scale / 2f;
            targetArea = Union(a, new Rect(a.center.X - a.width / 2f - grow.X, a.center.Y - a.height / 2f - grow.Y, a.width + 2f * grow.X, a.height + 2f * grow.Y));
        }
        return UiPoint(rt);
    }

    /// <summary>An element's rectangle, in canvas units from the bottom left.</summary>
    static Rect AreaOf(RectTransform rt)
    {
        var r = rt.rect;
        var a = Vector3.Transform(new Vector3(r.x, r.y, 0f), rt.localToWorldMatrix);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), rt.localToWorldMatrix);
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rect(x0, y0, MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>The part of the screen a machine's control covers, from the corners of its collider.</summary>
    Rect? WorldArea(CameraController cam, ConsoleInteractable control)
    {
        if (control.clickCollider == null) return null;
        var b = control.clickCollider.bounds;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = b.center + b.extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var sp = cam.mainCam.WorldToScreenPoint(corner);
            if (sp.Z <= 0f) return null;
            var c = canvas!.ScreenToCanvas(new Vector2(sp.X, sp.Y));
            x0 = MathF.Min(x0, c.X); y0 = MathF.Min(y0, c.Y); x1 = MathF.Max(x1, c.X); y1 = MathF.Max(y1, c.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The buttons that show now, other than the one pointed at.</summary>
    void CollectControls(Vector2 target)
    {
        controls.Clear();
        var root = canvas?.transform;
        if (root == null) return;
        var shown = buttons.Of(root.gameObject);
        if (groupsGathered != buttons.Gathers) GatherGroups(shown);
        for (int i = 0; i < shown.Length; i++)
        {
            var button = shown[i];
            var (from, to, own) = buttonGroups[i];
            if (!button.gameObject.ActiveInHierarchy || own || Hidden(from, to)) continue;
            if (button.transform is not RectTransform rt) continue;
            var area = AreaOf(rt);
            if (area.width <= 0f || area.height <= 0f || area.Contains(target)) continue;
            if (targetArea is { } t && Overlap(area, t)) continue;
            controls.Add(area);
        }
    }

    // Which canvas groups stand over which button holds while the scene's objects do not change.
    void GatherGroups(ReadOnlySpan<Button> shown)
    {
        buttonGroups.Clear();
        groupsAbove.Clear();
        foreach (var button in shown)
        {
            int from = groupsAbove.Count;
            for (var p = button.transform; p != null; p = p.parent)
                if (p.GetComponent<CanvasGroup>() is { } g) groupsAbove.Add(g);
            buttonGroups.Add((from, groupsAbove.Count, button.transform.IsChildOf(transform)));
        }
        groupsGathered = buttons.Gathers;
    }

    bool Hidden(int from, int to)
    {
        for (int i = from; i < to; i++)
            if (groupsAbove[i].alpha <= 0.01f) return true;
        return false;
    }

    bool CaptionFits(Vector2 spot, float cw, float ch, float topBand, Rect busy)
    {
        var area = new Rect(spot.X - cw / 2f, spot.Y - ch / 2f, cw, ch);
        if (area.yMax > topBand || area.y < 24f || area.x < 24f || area.xMax > Width - 24f) return false;
        return Free(area, busy);
    }

    static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    bool Free(Rect r, Rect? alsoAvoid)
    {
        if (r.x < 0f || r.y < 0f || r.xMax > Width || r.yMax > Height) return false;
        if (alsoAvoid is { } a && Overlap(r, a)) return false;
        foreach (var c in controls)
            if (Overlap(r, c)) return false;
        return true;
    }

    static Rect Union(Rect a, Rect b)
    {
        float x0 = MathF.Min(a.x, b.x), y0 = MathF.Min(a.y, b.y);
        return new Rect(x0, y0, MathF.Max(a.xMax, b.xMax) - x0, MathF.Max(a.yMax, b.yMax) - y0);
    }

    /// <summary>The middle of an element's top edge, in canvas units from the bottom left.</summary>
    static Vector2 TopOf(RectTransform rt)
    {
        var r = rt.rect;
        var w = Vector3.Transform(new Vector3(r.center.X, r.y + r.height, 0f), rt.localToWorldMatrix);
        return new Vector2(w.X, w.Y);
    }

    Vector2? WorldPoint(CameraController cam, ConsoleInteractable control)
    {
        var world = control.clickCollider != null ? control.clickCollider.bounds.center : control.transform.position;
        var s = cam.mainCam.WorldToScreenPoint(world);
        if (s.Z <= 0f) return null;
        return canvas!.ScreenToCanvas(new Vector2(s.X, s.Y));
    }

    // The ways the hand can come at its target: from below, from above, from the left, from the right.
    enum Approach { FromBelow, FromAbove, FromLeft, FromRight }
    static readonly Approach[] Approaches = [Approach.FromBelow, Approach.FromAbove, Approach.FromLeft, Approach.FromRight];

    /// <summary>Where the hand lies coming at the target one way, at the top of its tap.</summary>
    Rect HandArea(Vector2 target, Approach way)
    {
        float w = hand.sizeDelta.X, h = hand.sizeDelta.Y, reach = tapLift + 6f, f = HandArt.FingertipX;
        return way switch
        {
            Approach.FromBelow => new Rect(target.X - f * w, target.Y - reach - h, w, h),
            Approach.FromAbove => new Rect(target.X - f * w, target.Y + 6f, w, h + tapLift),
            Approach.FromLeft => new Rect(target.X - reach - h, target.Y - (1f - f) * w, h + tapLift, w),
            _ => new Rect(target.X + 6f, target.Y - f * w, h + tapLift, w),
        };
    }

    void Place(Vector2 target, bool showHand)
    {
        hand.gameObject.SetActive(showHand);
        CollectControls(target);
        float h = hand.sizeDelta.Y;
        // Pointing up from below the target where there is room; else from above, or from a side,
        // whichever lies on the screen clear of the other buttons.
        var way = target.Y < h + 40f ? Approach.FromAbove : Approach.FromBelow;
        if (showHand && !Free(HandArea(target, way), null))
            foreach (var other in Approaches)
                if (Free(HandArea(target, other), null)) { way = other; break; }
        bool fromAbove = way == Approach.FromAbove;
        handImage.sprite = fromAbove ? HandArt.PointingDown : HandArt.PointingUp;
        float lift = waiting ? tapLift * 0.5f : tapLift * (0.5f - 0.5f * MathF.Cos(Time.unscaledTime * tapsPerSecond * MathF.Tau));
        handImage.color = Color.white.WithAlpha(waiting ? 0.6f : 1f);
        hand.pivot = new Vector2(HandArt.FingertipX, fromAbove ? 0f : 1f);
        var push = way switch
        {
            Approach.FromAbove => new Vector2(0f, lift + 6f),
            Approach.FromLeft => new Vector2(-lift - 6f, 0f),
            Approach.FromRight => new Vector2(lift + 6f, 0f),
            _ => new Vector2(0f, -lift - 6f),
        };
        hand.anchoredPosition = target + push;
        // The upward hand turned a quarter: pointing right from the left, or left from the right.
        hand.localEulerAngles = new Vector3(0f, 0f, way switch { Approach.FromLeft => -90f, Approach.FromRight => 90f, _ => 0f });

        float cw = captionCard.sizeDelta.X, ch = captionCard.sizeDelta.Y;
        if (!showHand)
        {
            float x0 = Math.Clamp(target.X, cw / 2f + 24f, Width - cw / 2f - 24f);
            captionCard.anchoredPosition = new Vector2(x0, Math.Clamp(target.Y, ch / 2f + 24f, Height - ch / 2f - 24f));
            return;
        }
        // The caption keeps clear of what the hand points at, of the hand and of every other
        // button: above them, below them, or beside them, the first place that is free.
        var pointed = targetArea ?? new Rect(target.X - 40f, target.Y - 40f, 80f, 80f);
        if (captionOver is { } over) pointed = Union(pointed, new Rect(over.X - 1f, over.Y - 1f, 2f, 2f));
        var busy = Union(pointed, HandArea(target, way));
        float topBand = Height - 150f;
        float cx = Math.Clamp(target.X, cw / 2f + 24f, Width - cw / 2f - 24f);
        ReadOnlySpan<Vector2> spots =
        [
            new Vector2(cx, busy.yMax + gap + ch / 2f),
            new Vector2(cx, busy.y - gap - ch / 2f),
            new Vector2(busy.x - gap - cw / 2f, target.Y),
            new Vector2(busy.xMax + gap + cw / 2f, target.Y),
            new Vector2(busy.x - gap - cw / 2f, busy.yMax - ch / 2f),
            new Vector2(busy.x - gap - cw / 2f, busy.yMax + gap + ch / 2f),
        ];
        Vector2? chosen = null;
        foreach (var spot in spots)
            if (CaptionFits(spot, cw, ch, topBand, busy)) { chosen = spot; break; }
        // Crowded around the target: the nearest free height above it, over the target or mid-screen.
        ReadOnlySpan<float> across = [cx, Width / 2f];
        for (float y = busy.yMax + gap + ch / 2f; chosen == null && y + ch / 2f <= topBand; y += 24f)
            foreach (float x in across)
                if (CaptionFits(new Vector2(x, y), cw, ch, topBand, busy)) { chosen = new Vector2(x, y); break; }
        var at = chosen ?? spots[0];
        captionCard.anchoredPosition = new Vector2(Math.Clamp(at.X, cw / 2f + 24f, Width - cw / 2f - 24f), Math.Clamp(at.Y, ch / 2f + 24f, Height - ch / 2f - 24f));
    }
}

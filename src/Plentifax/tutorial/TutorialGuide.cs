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
        var (text, target, showHand) = Decide();
        captionOver = null;
        if (text == TapSell) captionOver = TopOf(UIController.instance.offerGroup.rectTransform);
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
            if (tutorial.tutorialStep >= 2) return (TapTheOffer, UiPoint(ui.sideOfferGroup.rectTransform), true);
            var machine = game.activeMachine;
            var control = machine == null ? null : NextControl(machine);
            if (control == null) return ("", default, false);
            var at = WorldPoint(cam, control);
            string words = control is ConsoleWheel ? TurnTheWheel : PullTheLever;
            // From the first moment the hand rests on the next control; it taps once the control can be used.
            waiting = !(control.isEnabled && control.clickCollider is { enabled: true });
            return at is { } p ? (words, p, true) : (words, new Vector2(Width / 2f, Height * 0.6f), false);
        }
        if (tutorial.machineBuyTutorialRoutine is { IsRunning: true })
        {
            if (cam.currentState != CameraState.Workshop)
                return ui.workshopButton.ActiveInHierarchy ? (GoToTheWorkshop, UiPoint(ui.workshopButton.rectTransform!), true) : ("", default, false);
            // The swipe hand shows the gesture; the caption sits above its path.
            var swipe = tutorial.swipeTutorialHand;
            var over = swipe != null ? UiPoint(swipe.hand1) + new Vector2(0f, 150f) : new Vector2(Width / 2f, Height * 0.5f);
            return (SwipeToTheNextMachine, over with { X = Width / 2f }, false);
        }
        if (tutorial.upgradeTutorialRoutine is { IsRunning: true } && ui.upgradeButon.ActiveInHierarchy)
            return (OpenTheUpgrades, UiPoint(ui.upgradeButon.rectTransform!), true);
        if (tutorial.workerTutorialRoutine is { IsRunning: true } && ui.workersBtn.ActiveInHierarchy)
            return (MeetYourWorkers, UiPoint(ui.workersBtn.rectTransform!), true);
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

    void Place(Vector2 target, bool showHand)
    {
        hand.gameObject.SetActive(showHand);
        float h = hand.sizeDelta.Y;
        // Pointing up from below the target; pointing down from above where there is no room below.
        bool fromAbove = target.Y < h + 40f;
        handImage.sprite = fromAbove ? HandArt.PointingDown : HandArt.PointingUp;
        float lift = waiting ? tapLift * 0.5f : tapLift * (0.5f - 0.5f * MathF.Cos(Time.unscaledTime * tapsPerSecond * MathF.Tau));
        handImage.color = Color.white.WithAlpha(waiting ? 0.6f : 1f);
        hand.pivot = new Vector2(HandArt.FingertipX, fromAbove ? 0f : 1f);
        hand.anchoredPosition = target + new Vector2(0f, fromAbove ? lift + 6f : -lift - 6f);

        // The caption keeps clear of the hand: above the target, or below it when the hand comes from above.
        float cw = captionCard.sizeDelta.X, ch = captionCard.sizeDelta.Y;
        float y = showHand && fromAbove ? target.Y + h + 60f + ch / 2f : target.Y + 90f + ch / 2f;
        if (!showHand) y = target.Y;
        if (captionOver is { } over) y = over.Y + 70f + ch / 2f;
        if (y + ch / 2f > Height - 150f) y = target.Y - (showHand ? h + 60f : 0f) - ch / 2f;
        float x = Math.Clamp(target.X, cw / 2f + 24f, Width - cw / 2f - 24f);
        captionCard.anchoredPosition = new Vector2(x, Math.Clamp(y, ch / 2f + 24f, Height - ch / 2f - 24f));
    }
}

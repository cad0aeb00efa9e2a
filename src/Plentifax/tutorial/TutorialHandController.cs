/*
 * Fades a hand graphic in and, for the workshop swipe, slides it from its resting place to moveTo
 * over and over. Awake, Start, Show and Hide all go through Prepare, so whichever runs first does
 * the setup.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

public enum HandTutorialType { None = 0, SwipeWorkshop = 1 }

/// <summary>The pointing hand that shows a new player which way to swipe.</summary>
public sealed class TutorialHandController : Component
{
    public HandTutorialType type;
    public RectTransform hand1 = null!;
    public Vector3 moveFrom;
    public Vector3 moveTo;
    public float animTime = 0.5f;
    public Ease easing = Ease.InOutSine;
    public CanvasGroup group = null!;
    public Tweener? moveTween;

    bool ready;

    // Ready at creation, hidden at once: the tutorial may show the hand before its first frame.
    protected override void Awake() => Prepare();

    void Prepare()
    {
        // While hand1 is unset the flag stays false, so a later call tries again.
        if (ready || hand1 == null) return;
        ready = true;
        group = GetComponent<CanvasGroup>()!;
        // The hand's placed position becomes the start of the swipe, replacing any value already
        // in moveFrom.
        moveFrom = hand1.localPosition;
        group.blocksRaycasts = false;
        group.alpha = 0f;
        hand1.gameObject.SetActive(false);
    }

    protected override void Start() => Prepare();

    public void Show()
    {
        Prepare();
        group.blocksRaycasts = true;
        group.FadeIn(0.25f);
        hand1.gameObject.SetActive(true);
        hand1.localPosition = moveFrom;
        if (type != HandTutorialType.SwipeWorkshop) return;
        // Cancelling first keeps a second Show from stacking another endless loop on the hand.
        Tween.Cancel(hand1.gameObject);
        moveTween = Tween.MoveLocal(hand1, moveTo, animTime).SetEase(easing).SetLoops(-1, LoopType.Restart);
    }

    public void Hide()
    {
        Prepare();
        group.blocksRaycasts = false;
        group.FadeOut(0.25f);
        hand1.gameObject.SetActive(false);
    }
}

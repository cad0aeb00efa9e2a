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

    protected override void Start()
    {
        group = GetComponent<CanvasGroup>()!;
        moveFrom = hand1.localPosition;
        Hide();
    }

    public void Show()
    {
        group.blocksRaycasts = true;
        group.FadeIn(0.25f);
        hand1.gameObject.SetActive(true);
        hand1.localPosition = moveFrom;
        if (type != HandTutorialType.SwipeWorkshop) return;
        Tween.Cancel(hand1.gameObject);
        moveTween = Tween.MoveLocal(hand1, moveTo, animTime).SetEase(easing).SetLoops(-1, LoopType.Restart);
    }

    public void Hide()
    {
        group.blocksRaycasts = false;
        group.FadeOut(0.25f);
        hand1.gameObject.SetActive(false);
    }
}

using System.Numerics;
using Plentifax.Engine;
using static Plentifax.UiParts;

namespace Plentifax;

public static partial class NavigationUi
{
    /// <summary>
    /// The tutorials' screen: the swipe hint of the trip to the machine for sale (a pointing hand
    /// that slides from right to left across the middle of the workshop view, the way the player
    /// should drag) and the guide, one caption card and a tapping hand over everything else.
    /// </summary>
    public static void BuildTutorialHand(TutorialController tutorial)
    {
        var root = MainCanvas();
        var safe = SafeArea(root);
        var overlay = Stretch("SwipeTutorialHand", safe);
        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        var hand = Box("Hand", overlay, new Vector2(0.5f, 0.5f), new Vector2(260, -120), new Vector2(170, 170),
            pivot: new Vector2(HandArt.FingertipX, 1f));
        var picture = Picture(hand.gameObject, Color.white, HandArt.PointingUp);
        picture.raycastTarget = false;
        var controller = overlay.gameObject.AddComponent<TutorialHandController>();
        controller.type = HandTutorialType.SwipeWorkshop;
        controller.hand1 = hand;
        controller.moveTo = new Vector3(-260, -120, 0);
        controller.animTime = 1.1f;
        controller.easing = Ease.InOutSine;
        tutorial.swipeTutorialHand = controller;

        BuildTutorialGuide(root);
    }

    static void BuildTutorialGuide(RectTransform root)
    {
        var overlay = Stretch("TutorialGuide", root);
        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        var guide = overlay.gameObject.AddComponent<TutorialGuide>();
        guide.group = group;

        var card = Box("Caption", overlay, Vector2.Zero, new Vector2(540, 1200), new Vector2(640, 112));
        Card(card.gameObject, Color.white, 56, shadowSoftness: 18).raycastTarget = false;
        var words = Label("Text", card, "", 50, Color.Hex("#2B2D42"));
        words.rectTransform.Stretch();
        words.rectTransform.offsetMin = new Vector2(28, 8);
        words.rectTransform.offsetMax = new Vector2(-28, -8);
        words.autoSize = true;
        words.autoSizeMin = 30;
        words.autoSizeMax = 50;
        guide.captionCard = card;
        guide.caption = words;

        var hand = Box("Hand", overlay, Vector2.Zero, new Vector2(540, 900), new Vector2(210, 210), pivot: new Vector2(HandArt.FingertipX, 1f));
        guide.handImage = Picture(hand.gameObject, Color.white, HandArt.PointingUp);
        guide.handImage.raycastTarget = false;
        guide.hand = hand;
    }
}

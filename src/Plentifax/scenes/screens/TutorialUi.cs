using System.Numerics;
using Plentifax.Engine;
using static Plentifax.UiParts;

namespace Plentifax;

public static partial class NavigationUi
{
    /// <summary>
    /// The swipe hint of the trip to the machine for sale: a fingertip that slides from right to left
    /// across the middle of the workshop view, the way the player should drag.
    /// </summary>
    public static void BuildTutorialHand(TutorialController tutorial)
    {
        var safe = SafeArea(MainCanvas());
        var overlay = Stretch("SwipeTutorialHand", safe);
        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        var hand = Box("Hand", overlay, new Vector2(0.5f, 0.5f), new Vector2(260, -120), new Vector2(150, 150));
        var tip = Picture(hand.gameObject, Color.white, radius: 75);
        tip.shadow = true;
        tip.raycastTarget = false;
        var ring = Box("Ring", hand, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
        Picture(ring.gameObject, Palette.Coin, Icons.Ring).raycastTarget = false;
        var controller = overlay.gameObject.AddComponent<TutorialHandController>();
        controller.type = HandTutorialType.SwipeWorkshop;
        controller.hand1 = hand;
        controller.moveTo = new Vector3(-260, -120, 0);
        controller.animTime = 1.1f;
        controller.easing = Ease.InOutSine;
        tutorial.swipeTutorialHand = controller;
    }
}

/*
 * Checks the tutorials from two sides: the steps that lead a player on, and where the guide's
 * caption and hand are drawn. The step tests change stock, view or offer through the managers'
 * static instances, then let frames run before reading the step, the machine blockers and the
 * highlights, because the tutorial reacts as frames pass. The placement tests set a window size,
 * let the game settle, and compare rectangles by their corners in canvas units.
 */
using Plentifax.Engine;

namespace Plentifax.Tests;

public class TutorialTests
{
    /// <summary>
    /// Looked up at each use, so these properties follow the game that the running test has
    /// started; a stored reference could outlast its game.
    /// </summary>
    static UIController Ui => UIController.instance;
    static GameController Flow => GameController.instance;
    static TutorialController Tutorial => TutorialController.instance;

    static bool ObstacleOn(MachineController m) => m.isClickObstacleOn;

    [Fact]
    public void A_new_player_is_led_from_the_first_products_to_the_desk()
    {
        using var game = new TestGame().StartToMain();
        Assert.True(Tutorial.isFirstTutorialStarted);
        Assert.NotNull(Tutorial.firstTutorialRoutine);
        var first = Flow.machines[0];
        int target = OfferManager.instance.currentOffer.items[0].amount;
        // The steps below rest on an order of three: a stock of two leaves it one short, and the
        // third completes it.
        Assert.Equal(3, target);

        game.host.RunFrames(2);
        Assert.True(Ui.sideOfferGroup.interactable);
        // The camera settles on the first machine's close-up, where its controls can be pressed.
        game.host.RunFor(1);
        // The side card has slid in beside the close-up.
        Assert.True(System.Numerics.Vector3.Distance(Ui.sideOfferGroup.transform.position, Ui.sideOfferPopupShowLocation.position) < 0.01f);
        var control = first.consoleInteractables[0];
        ProductionKit.EnterWindow(game, first, control);
        Assert.True(control.isEnabled);
        Assert.True(game.host.TryLocate(control.gameObject, out _));
        Assert.True(control.highlight!.ActiveSelf);
        InventoryManager.instance.inventory.SetProductAmount(first.product, target - 1);
        game.host.RunFrames(2);
        // One short: the side card waits until the order is complete.
        Assert.False(Ui.sideOfferGroup.interactable);
        Assert.Equal(1, Tutorial.tutorialStep);

        InventoryManager.instance.inventory.SetProductAmount(first.product, target);
        game.host.RunFrames(2);
        Assert.True(Ui.sideOfferGroup.interactable);
        Assert.True(Ui.sideOfferHighlight.gameObject.ActiveSelf);
        Assert.True(ObstacleOn(first));
        // The order is complete: the machine's blocker keeps the player's hand off the controls.
        Assert.True(control.isEnabled);
        Assert.False(game.host.TryLocate(control.gameObject, out _));
        // Only the offer's hint shows now, not also the control's.
        Assert.False(control.highlight.ActiveSelf);

        // Going to the desk moves the tutorial to step 3 and lifts the blocker, but it passes only
        // with the sale below, which also saves the flag.
        Flow.GoToDesk();
        game.host.RunFrames(2);
        Assert.Equal(3, Tutorial.tutorialStep);
        Assert.False(ObstacleOn(first));
        Assert.Equal(control.isEnabled, control.highlight.ActiveSelf);
        Assert.False(Tutorial.isFirstTutorialPassed);

        Flow.SellProductsToCurrentOffer();
        Assert.True(Tutorial.isFirstTutorialPassed);
        Assert.Equal(1, game.store.GetInt(TutorialController.firstTutorialPassedPrefsKey));
    }

    [Fact]
    public void The_machine_for_sale_needs_the_workshop_and_a_swipe_away_from_the_first_machine()
    {
        var store = new MemoryPreferenceStore();
        // Only the first tutorial is saved as passed, which leaves the machine tutorial to be
        // started by the call below.
        store.SetInt(TutorialController.firstTutorialPassedPrefsKey, 1);
        using var game = new TestGame(store: store).StartToMain();
        var first = Flow.machines[0];
        Tutorial.StartMachineBuyTutorial();
        game.host.RunFrames(3);
        // Before the workshop is open the tutorial waits at step 0 and blocks nothing.
        Assert.False(ObstacleOn(first));
        Assert.Equal(0, Tutorial.tutorialStep);

        Flow.GoToWorkshop(0);
        game.host.RunFrames(2);
        Assert.True(ObstacleOn(first));
        Assert.True(Tutorial.swipeTutorialHand!.hand1.gameObject.ActiveSelf);
        Assert.False(Tutorial.isMachineBuyTutorialPassed);

        // Moving the last viewed machine from 0 to 1 is enough to pass; no pointer drag has to be
        // played.
        Flow.lastViewedMachineIndex = 1;
        game.host.RunFrames(2);
        Assert.True(Tutorial.isMachineBuyTutorialPassed);
        Assert.False(ObstacleOn(first));
        Assert.False(Tutorial.swipeTutorialHand.hand1.gameObject.ActiveSelf);
        Assert.Equal(1, game.store.GetInt(TutorialController.machineBuyTutorialPassedPrefsKey));
        // The tutorial's name may be part of the event's own name or be one of its parameters;
        // either is accepted.
        Assert.Contains(game.analytics.Records, r => r.name.Contains("BuySecondMachine") || r.parameters.Values.Contains("BuySecondMachine"));
    }
}

/// <summary>Where the guide's caption and hand land, in a portrait and a landscape window.</summary>
public class TutorialGuidePlacementTests
{
    /// <summary>
    /// Two opposite corners are enough for an upright rectangle. Taking the smaller X and Y after
    /// the transform also covers a negative scale, which would swap them.
    /// </summary>
    static System.Numerics.Vector2 Min(RectTransform rt) => System.Numerics.Vector2.Min(Corner(rt, rt.rect.min), Corner(rt, rt.rect.max));
    static System.Numerics.Vector2 Max(RectTransform rt) => System.Numerics.Vector2.Max(Corner(rt, rt.rect.min), Corner(rt, rt.rect.max));

    /// <summary>
    /// Carries a point from the rectangle's own space through its world matrix and drops the depth,
    /// so rectangles under different parents can be compared.
    /// </summary>
    static System.Numerics.Vector2 Corner(RectTransform rt, System.Numerics.Vector2 local)
    {
        var w = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(local, 0f), rt.localToWorldMatrix);
        return new System.Numerics.Vector2(w.X, w.Y);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: spans 0 to
    /// 10 and 10 to 20 fail at 10 &lt; 10.
    /// </summary>
    static bool Overlap(RectTransform a, RectTransform b) =>
        Min(a).X < Max(b).X && Min(b).X < Max(a).X && Min(a).Y < Max(b).Y && Min(b).Y < Max(a).Y;

    static TutorialGuide Guide(NavigationGame g) => g.host.Find("TutorialGuide").GetComponent<TutorialGuide>()!;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void The_upgrade_caption_and_hand_keep_off_the_button_the_arrows_and_the_edge(int width, int height)
    {
        using var g = new NavigationGame(unlocked: [0, 1, 2], tutorialsPassed: false, firstTwoPassed: true, coins: 1000);
        g.host.engine.input.screenSize = new System.Numerics.Vector2(width, height);
        g.host.RunFrames(2);
        g.Cam.SetWorkshopCameraByMachineIndex(1);
        g.Flow.GoToWorkshop(1);
        g.host.RunFor(0.5);
        g.Flow.OnMachineClicked(g.Machine(1));
        g.host.RunFor(1.0);
        var guide = Guide(g);
        Assert.Equal(TutorialGuide.OpenTheUpgrades, guide.shownCaption);
        var canvas = g.Ui.GetComponent<Canvas>()!;
        // Window pixels divided by the canvas scale give the canvas size in the units that Min and
        // Max are compared in: at a scale of 0.5, a window 540 wide is 1080 units wide.
        var size = new System.Numerics.Vector2(width, height) / canvas.scaleFactor;

        var button = g.Ui.upgradeButon.rectTransform!;
        var ring = (RectTransform)g.Ui.upgradeButtonHighlight.transform;
        // The caption must keep off all four controls. The hand may lie over the upgrade button,
        // since that is the control the caption asks for.
        foreach (var control in new[] { button, (RectTransform)g.Ui.rightNavigationArrow.transform, (RectTransform)g.Ui.leftNavigationArrow.transform, g.Ui.workshopButtonInMachine.rectTransform! })
        {
            Assert.False(Overlap(guide.captionCard, control), $"caption over {control.gameObject.name}");
            if (control != button) Assert.False(Overlap(guide.hand, control), $"hand {Min(guide.hand)}-{Max(guide.hand)} over {control.gameObject.name} {Min(control)}-{Max(control)}");
        }
        foreach (var rt in new[] { guide.captionCard, ring })
        {
            Assert.True(Min(rt).X >= 0f && Min(rt).Y >= 0f && Max(rt).X <= size.X && Max(rt).Y <= size.Y, $"{rt.gameObject.name} {Min(rt)} {Max(rt)} in {size}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void The_wheel_caption_sits_clear_of_the_wheel(int width, int height)
    {
        using var game = new TestGame().StartToMain();
        game.host.UseUi();
        game.host.engine.input.screenSize = new System.Numerics.Vector2(width, height);
        game.host.RunFor(2.0);
        var guide = game.host.Find("TutorialGuide").GetComponent<TutorialGuide>()!;
        Assert.Equal(TutorialGuide.TurnTheWheel, guide.shownCaption);
        var wheel = GameController.instance.machines[0].consoleInteractables.OfType<ConsoleWheel>().First();
        var cam = CameraController.instance.mainCam;
        var canvas = UIController.instance.GetComponent<Canvas>()!;
        var b = wheel.clickCollider!.bounds;
        float top = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the sign on each axis, so 0 to 7 visit all eight
            // corners of the box: 5 is binary 101 and gives +X, -Y, +Z.
            var corner = b.center + b.extents * new System.Numerics.Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var s = cam.WorldToScreenPoint(corner);
            // Which corner comes out highest depends on the camera, so each is projected and the
            // largest canvas Y is kept; starting from float.MinValue lets the first corner replace
            // it.
            top = MathF.Max(top, canvas.ScreenToCanvas(new System.Numerics.Vector2(s.X, s.Y)).Y);
        }
        Assert.True(Min(guide.captionCard).Y >= top, $"caption bottom {Min(guide.captionCard).Y} under the wheel's top {top}");
    }
}

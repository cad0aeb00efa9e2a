using Plentifax.Engine;

namespace Plentifax.Tests;

public class TutorialTests
{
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
        store.SetInt(TutorialController.firstTutorialPassedPrefsKey, 1);
        using var game = new TestGame(store: store).StartToMain();
        var first = Flow.machines[0];
        Tutorial.StartMachineBuyTutorial();
        game.host.RunFrames(3);
        Assert.False(ObstacleOn(first));
        Assert.Equal(0, Tutorial.tutorialStep);

        Flow.GoToWorkshop(0);
        game.host.RunFrames(2);
        Assert.True(ObstacleOn(first));
        Assert.True(Tutorial.swipeTutorialHand!.hand1.gameObject.ActiveSelf);
        Assert.False(Tutorial.isMachineBuyTutorialPassed);

        Flow.lastViewedMachineIndex = 1;
        game.host.RunFrames(2);
        Assert.True(Tutorial.isMachineBuyTutorialPassed);
        Assert.False(ObstacleOn(first));
        Assert.False(Tutorial.swipeTutorialHand.hand1.gameObject.ActiveSelf);
        Assert.Equal(1, game.store.GetInt(TutorialController.machineBuyTutorialPassedPrefsKey));
        Assert.Contains(game.analytics.Records, r => r.name.Contains("BuySecondMachine") || r.parameters.Values.Contains("BuySecondMachine"));
    }
}

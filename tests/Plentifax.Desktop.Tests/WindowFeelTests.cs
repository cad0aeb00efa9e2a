using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Desktop.Tests;

/// <summary>Swipes, drags and taps in the workshop as a mouse gives them, at the window's own pixels.</summary>
public class WindowFeelTests
{
    static WindowGame InWorkshop(bool tutorialsPassed = true)
    {
        var game = new WindowGame(tutorialsPassed: tutorialsPassed, soldOffers: 5, unlocked: [0, 1, 2, 3, 4]);
        game.InstantClick(game.WindowPoint("WorkshopButton"));
        game.RunFor(2.5); // the camera has come round
        Assert.Equal(CameraState.Workshop, CameraController.instance.currentState);
        return game;
    }

    // Horizontal travel in window pixels (negative: to the left), the stations passed one after another.
    [Theory]
    [InlineData(new[] { -80 }, new[] { 1 })]
    [InlineData(new[] { -220 }, new[] { 1 })]
    [InlineData(new[] { -220, -220, -80 }, new[] { 1, 2, 3 })]
    [InlineData(new[] { -400, 220, -80 }, new[] { 1, 0, 1 })]
    [InlineData(new[] { -20 }, new[] { 0 })]
    public void A_swipe_settles_on_the_next_station_in_its_direction_one_at_a_time(int[] travels, int[] stations)
    {
        using var game = InWorkshop();
        var cam = CameraController.instance;
        // Below the machines, on the floor, so no press lands on a machine.
        var start = new Vector2(270, 880);
        for (int i = 0; i < travels.Length; i++)
        {
            var from = travels[i] < 0 ? start with { X = 480 } : start with { X = 60 };
            game.Drag(from, from + new Vector2(travels[i], 0));
            game.RunFor(0.5);
            Assert.Equal(stations[i], cam.settledStation);
            Assert.Equal(stations[i] / 5f, cam.workshopCameraReferenceRatio, 4);
        }
        Assert.Equal(CameraState.Workshop, cam.currentState);
    }

    [Fact]
    public void A_drag_that_starts_and_ends_on_a_machine_moves_the_view_and_opens_nothing()
    {
        using var game = InWorkshop();
        var machine = GameController.instance.machines[0];
        var at = game.PointOn(machine.gameObject);
        // Out and back again to where it began, or a short slide: it travelled, so it is no tap.
        game.DragAlong(6, at, at + new Vector2(-40, 0), at);
        game.RunFor(1);
        game.Drag(at, at + new Vector2(-20, 0), 4);
        game.RunFor(1);
        Assert.Equal(CameraState.Workshop, CameraController.instance.currentState);
        Assert.Null(GameController.instance.activeMachine);

        // A press that hardly moves is a tap, and opens the close-up.
        Assert.Equal(0, CameraController.instance.settledStation);
        at = game.PointOn(machine.gameObject);
        game.Drag(at, at + new Vector2(3, 0), 2);
        Assert.NotEqual(CameraState.Workshop, CameraController.instance.currentState);
    }

    [Fact]
    public void The_swipe_hint_gesture_lands_on_the_machine_it_points_at()
    {
        using var game = new WindowGame(soldOffers: 1, unlocked: [0], passedTutorials: [TutorialController.firstTutorialPassedPrefsKey]);
        var store = game.host.engine.services.prefs;
        var tutorial = TutorialController.instance;
        // As the end of the first sale does.
        tutorial.StartMachineBuyTutorial();
        game.InstantClick(game.WindowPoint("WorkshopButton"));
        game.RunFor(2.5);
        var hand = tutorial.swipeTutorialHand!;
        Assert.True(hand.hand1.gameObject.ActiveSelf, "the hand shows");

        // Follow the hand: from where it starts to where it goes, in window pixels.
        var rt = hand.hand1;
        float scale = rt.gameObject.GetComponentInParent<Canvas>()!.scaleFactor;
        var centre = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(rt.rect.center, 0f), rt.localToWorldMatrix);
        var from = new Vector2(centre.X * scale, WindowGame.Height - centre.Y * scale);
        var travel = new Vector2(hand.moveTo.X - hand.moveFrom.X, -(hand.moveTo.Y - hand.moveFrom.Y)) * scale;
        game.Drag(from, from + travel, 30);
        game.RunFor(0.5);
        Assert.Equal(1, CameraController.instance.settledStation);
        Assert.Equal(1, GameController.instance.lastViewedMachineIndex);
        Assert.True(tutorial.isMachineBuyTutorialPassed);
        Assert.Equal(1, store.GetInt(TutorialController.machineBuyTutorialPassedPrefsKey, 0));
    }
}

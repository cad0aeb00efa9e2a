using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Desktop.Tests;

/// <summary>A new player is told what to do, step by step, with a caption and a hand that points at it.</summary>
public class TutorialGuideTests
{
    static TutorialGuide Guide => GameObject.FindObjectOfType<TutorialGuide>()!;

    static void AssertPointsOnScreen(TutorialGuide guide)
    {
        Assert.NotNull(guide.pointedAt);
        var at = guide.pointedAt!.Value;
        Assert.InRange(at.X, 0f, 1080f);
        Assert.InRange(at.Y, 0f, 1920f);
        Assert.True(guide.group.alpha > 0.9f, "the guide is in view");
    }

    [Fact]
    public void From_the_first_seconds_of_a_new_game_each_step_has_its_caption_and_the_hand_points_at_it()
    {
        using var game = new WindowGame(tutorialsPassed: false, soldOffers: 0, unlocked: [0]);
        var guide = Guide;
        // Within the first seconds, before anything is pressed: a caption and the hand on the
        // control all the time; the hand taps once the control's turn has come.
        Assert.Contains(guide.shownCaption, new[] { TutorialGuide.TurnTheWheel, TutorialGuide.PullTheLever });
        var seen = new HashSet<string>();
        int tapping = 0;
        for (int i = 0; i < 12 * 60; i++)
        {
            game.Frame();
            seen.Add(guide.shownCaption);
            Assert.NotEqual("", guide.shownCaption);
            AssertPointsOnScreen(guide);
            if (!guide.handWaiting) tapping++;
        }
        Assert.True(tapping > 60, $"the hand tapped in {tapping} frames of 720");
        Assert.Subset(new HashSet<string> { TutorialGuide.TurnTheWheel, TutorialGuide.PullTheLever }, seen);

        // The order is made: the hand goes to the side card, then to SELL at the desk.
        var machine = GameController.instance.machines[0];
        // As the machine's cycles would finish them.
        while (InventoryManager.instance.GetProductAmount(machine.product) < OfferManager.instance.currentOffer.items[0].amount)
            GameController.instance.OnProductFinished(machine.product);
        game.RunFor(0.5);
        Assert.Equal(TutorialGuide.TapTheOffer, guide.shownCaption);
        AssertPointsOnScreen(guide);
        game.InstantClick(game.WindowPoint(guide.pointedAt!.Value));
        game.RunFor(1.5);
        Assert.Equal(CameraState.Desk, CameraController.instance.currentState);
        Assert.Equal(TutorialGuide.TapSell, guide.shownCaption);
        game.InstantClick(game.WindowPoint(guide.pointedAt!.Value));
        game.RunFor(4);
        Assert.True(TutorialController.instance.isFirstTutorialPassed);

        // Then to the workshop, and along the row.
        Assert.Equal(TutorialGuide.GoToTheWorkshop, guide.shownCaption);
        game.InstantClick(game.WindowPoint(guide.pointedAt!.Value));
        game.RunFor(1.5);
        Assert.Equal(TutorialGuide.SwipeToTheNextMachine, guide.shownCaption);
        game.Drag(new Vector2(400, 880), new Vector2(140, 880));
        game.RunFor(0.5);
        Assert.True(TutorialController.instance.isMachineBuyTutorialPassed);
        Assert.Equal("", guide.shownCaption);
    }

    [Fact]
    public void The_guide_steps_aside_while_a_window_is_open()
    {
        using var game = new WindowGame(tutorialsPassed: false, soldOffers: 0, unlocked: [0]);
        game.InstantClick(game.WindowPoint("SettingsButton"));
        game.RunFor(0.5);
        Assert.Equal("", Guide.shownCaption);
        game.mapper.RecordKeyPress(KeyCode.Escape);
        game.RunFor(0.6);
        Assert.NotEqual("", Guide.shownCaption);
    }
}

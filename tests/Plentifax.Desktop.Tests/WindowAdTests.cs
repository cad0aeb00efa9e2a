/*
 * Plays the game in a test window to check that advertisements and the ad kit's debug panel
 * neither swallow the player's input nor break in at a bad moment. Tests record keys and pointer
 * moves on game.mapper, advance time with Frame or RunFor, then look at the kit's showing
 * advertisement, the controllers and the engine's touches. Each recorded press, move or release is
 * followed by a Frame so that the game handles it before the next. Steps build on one another,
 * since the time passed and the pointer state carry over within a test.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Desktop.Tests;

/// <summary>The desktop ad kit keeps its advertisements out of the player's way.</summary>
public class WindowAdTests
{
    /// <summary>
    /// One frame delivers the key, and the half second gives panels time to fade before they are
    /// checked.
    /// </summary>
    static void Key(WindowGame game, KeyCode key)
    {
        game.mapper.RecordKeyPress(key);
        game.Frame();
        game.RunFor(0.5);
    }

    [Fact]
    public void The_kits_debug_panel_closes_with_Escape_and_F1_and_then_leaves_clicks_alone()
    {
        using var game = new WindowGame();
        var overlay = AdOverlay.instance!;
        var ui = UIController.instance;

        Key(game, KeyCode.F1);
        game.InstantClick(game.WindowPoint("AdDebuggerButton"));
        game.RunFor(0.5);
        Assert.True(overlay.IsDebugPanelUp);
        Key(game, KeyCode.Escape);
        Assert.False(overlay.IsDebugPanelUp);
        Assert.True(ui.debugPanel.alpha > 0f, "Escape closes only the card on top");

        // Works only because Escape left the debug tools open beneath the card.
        game.InstantClick(game.WindowPoint("AdDebuggerButton"));
        game.RunFor(0.5);
        Assert.True(overlay.IsDebugPanelUp);
        // With the card up, one press must close both the card and the debug tools under it.
        Key(game, KeyCode.F1);
        Assert.False(overlay.IsDebugPanelUp);
        Assert.False(ui.debugPanel.alpha > 0f, "F1 puts the debug tools away");
        // Settings must be closed here, or the click below would not be what opens them.
        Assert.False(ui.settingsGroup.alpha > 0f);

        // Nothing of it is left in the way.
        game.InstantClick(game.WindowPoint("SettingsButton"));
        game.RunFor(0.5);
        Assert.True(ui.settingsGroup.alpha > 0.9f);
    }

    /// <summary>
    /// The sold count travels in the request, so a test can try 2, 5 or 6 sales without selling
    /// anything.
    /// </summary>
    static AdShowRequest Break(int soldOffers) => new("Interstitial", soldOffers);

    [Fact]
    public void Interstitials_wait_for_a_few_sales_and_the_interval_and_never_come_while_the_pointer_is_held()
    {
        using var game = new WindowGame(readiness: AdReadiness.Normal);
        var kit = game.kit;
        Assert.Equal(SimulatedAdKit.DefaultInterstitialInterval, kit.interstitialInterval);
        Assert.True(kit.interstitialInterval >= 120f, "at most one every few minutes");

        // Stops 5 s short of the interval on the host's clock. With an interval of 120 s and the
        // clock at 2 s it runs 113 s to reach 115 s, and the 6 s further down lead to 121 s.
        game.RunFor(kit.interstitialInterval - game.host.Now - 5);
        kit.ShowInterstitial(Break(5), -1);
        Assert.Null(kit.showing); // too soon after the start

        game.RunFor(6);
        kit.ShowInterstitial(Break(2), -1);
        Assert.Null(kit.showing); // two offers sold are too few
        // The reason proves that the sales count held it back, now that the interval has passed.
        Assert.Equal("too few offers sold", kit.InterstitialHeldBack(2));

        // Held down on the floor of the desk: nothing breaks in, and the press is still the player's.
        var floor = new Vector2(270, 900);
        game.mapper.RecordPointer(floor, true, pressedNow: true);
        game.Frame();
        // Enough sales and enough time, so only the held pointer can be the cause; the same
        // request succeeds after the release.
        kit.ShowInterstitial(Break(5), -1);
        Assert.Null(kit.showing);
        game.mapper.RecordPointer(floor, false, releasedNow: true);
        game.Frame();

        kit.ShowInterstitial(Break(5), -1);
        Assert.Equal(AdKind.Interstitial, kit.showing?.kind);
        game.RunUntilClosed();

        // The next one waits the whole interval from the end of this one.
        game.RunFor(kit.interstitialInterval - 10);
        kit.ShowInterstitial(Break(6), -1);
        Assert.Null(kit.showing);
        // The last try came 10 s short of the interval after closing; 11 s more puts this one 1 s
        // past it.
        game.RunFor(11);
        kit.ShowInterstitial(Break(6), -1);
        Assert.NotNull(kit.showing);
    }

    [Fact]
    public void No_interstitial_breaks_into_a_tutorial()
    {
        using var game = new WindowGame(soldOffers: 3, passedTutorials: [TutorialController.firstTutorialPassedPrefsKey]);
        // With no interval to wait for, a refusal cannot come from the time rule.
        game.kit.interstitialInterval = 0f;
        TutorialController.instance.StartMachineBuyTutorial();
        game.Frame();
        game.kit.ShowInterstitial(Break(3), -1);
        Assert.Null(game.kit.showing);
        Assert.Equal("a tutorial is running", game.kit.InterstitialHeldBack(3));

        // Ending the tutorial is the only change before the same request is accepted.
        TutorialController.instance.OnMachineBuyTutorialPassed();
        game.kit.ShowInterstitial(Break(3), -1);
        Assert.NotNull(game.kit.showing);
    }

    [Fact]
    public void A_lever_held_when_an_advertisement_opens_lets_go_cleanly()
    {
        using var game = new WindowGame(unlocked: [0, 1]);
        var flow = GameController.instance;
        flow.OnMachineClicked(flow.machines[0]);
        game.RunFor(2.5);
        var machine = flow.machines[0];
        // Waits at most 600 frames for a control that is enabled and has a live collider. If none
        // turns up, First below throws and the test stops there.
        for (int i = 0; i < 600 && !machine.consoleInteractables.Any(c => c.isEnabled && c.clickCollider is { enabled: true }); i++) game.Frame();
        var control = machine.consoleInteractables.First(c => c.isEnabled && c.clickCollider is { enabled: true });
        var at = game.PointOn(control.gameObject);

        game.mapper.RecordPointer(at, true, pressedNow: true);
        game.Frame();
        // Moves 8 pixels a frame, 40 in all, so the game sees a steady drag and not one jump.
        for (int i = 1; i <= 5; i++)
        {
            game.mapper.RecordPointer(at + new Vector2(0, 8 * i), true);
            game.Frame();
        }
        Assert.False(machine.isAutonomous, "the player holds the lever");

        // A rewarded advertisement opens over the held lever (as a timer or a key could open one).
        KavroAdManager.instance.SetRewardHandler(_ => { });
        // The reward handler does nothing, so what changes next comes from the advertisement
        // opening and not from a reward.
        KavroAdManager.instance.ShowRewardedAd("ComboAllMachines");
        game.Frame();
        Assert.True(machine.isAutonomous, "the machine runs by itself again");
        // The touch is cancelled for one frame and gone in the next, so the lever is let go
        // although the button was never released.
        Assert.Equal(TouchPhase.Canceled, game.host.engine.input.GetTouch(0).phase);
        game.Frame();
        Assert.Equal(0, game.host.engine.input.touchCount);

        // The button is still down under the advertisement; moving it and letting go does nothing.
        game.mapper.RecordPointer(at + new Vector2(0, 60), true);
        game.Frame();
        game.mapper.RecordPointer(at + new Vector2(0, 60), false, releasedNow: true);
        game.Frame();
        // Moving and letting go must not have closed the advertisement either.
        Assert.NotNull(game.kit.showing);
        game.kit.Close();
        game.RunFor(0.5);

        // The next press is the player's again.
        game.mapper.RecordPointer(at, true, pressedNow: true);
        game.Frame();
        // Began shows a new touch, not the cancelled one carried on.
        Assert.Equal(TouchPhase.Began, game.host.engine.input.GetTouch(0).phase);
    }

    [Fact]
    public void A_drag_of_the_workshop_view_taken_away_by_an_advertisement_settles_back_on_its_station()
    {
        using var game = new WindowGame(unlocked: [0, 1, 2]);
        game.InstantClick(game.WindowPoint("WorkshopButton"));
        game.RunFor(2.5);
        var cam = CameraController.instance;
        var from = new Vector2(480, 880);
        game.mapper.RecordPointer(from, true, pressedNow: true);
        game.Frame();
        // Drags left by 20 pixels a frame, from x 480 to 280.
        for (int i = 1; i <= 10; i++)
        {
            game.mapper.RecordPointer(from - new Vector2(20 * i, 0), true);
            game.Frame();
        }
        // Needed first: if the view had not moved, finding it at 0 later would prove nothing.
        Assert.True(cam.workshopCameraReferenceRatio > 0.01f, "the view follows the drag");

        KavroAdManager.instance.SetRewardHandler(_ => { });
        KavroAdManager.instance.ShowRewardedAd("ComboAllMachines");
        game.Frame();
        // The view is back within a single frame of the advertisement opening, before the pointer
        // is released.
        Assert.Equal(0f, cam.workshopCameraReferenceRatio);
        // Letting go under the advertisement is no swipe.
        game.mapper.RecordPointer(from - new Vector2(300, 0), false, releasedNow: true);
        game.Frame();
        // The release lies 300 pixels left of the press, yet the view must stay at station 0.
        Assert.Equal(0, cam.settledStation);
        Assert.Equal(0f, cam.workshopCameraReferenceRatio);
    }
}

using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Tests;

/// <summary>The ad kit's overlay lies over the whole game: nothing behind it drags or swipes.</summary>
public class AdOverlayInputTests
{
    static void Open(TestGame game, string overlay)
    {
        switch (overlay)
        {
            case "advert": game.kit.ShowRewarded(new AdShowRequest("Test", 1), 1); break;
            case "review": game.kit.RequestReview(); break;
            case "debug": game.kit.ShowDebugger(); break;
        }
    }

    static int MediumPulses(TestGame game) =>
        game.vibrator.pulses.Count(p => p.milliseconds == VibrationController.instance.mediumLengthInMiliseconds);

    // "none" shows the same drag does move things when nothing covers them; "mid" opens the overlay half-way through the drag.
    [Theory]
    [InlineData("none", false, true)]
    [InlineData("advert", false, false)]
    [InlineData("review", false, false)]
    [InlineData("debug", false, false)]
    [InlineData("advert", true, false)]
    [InlineData("review", true, false)]
    [InlineData("debug", true, false)]
    public void While_the_overlay_is_up_a_drag_neither_moves_the_workshop_view_nor_a_machine_control(string overlay, bool midDrag, bool moves)
    {
        using var g = new NavigationGame(unlocked: [0, 1, 2]);
        var game = g.game;
        game.kit.busy = null;
        var size = game.host.engine.input.screenSize;

        // The workshop: a long drag to the left, which would step on a station or more.
        g.Cam.SetWorkshopCameraByMachineIndex(1);
        g.Flow.GoToWorkshop(1);
        g.Settle();
        float ratio = g.Cam.workshopCameraReferenceRatio;
        var from = new Vector2(size.X * 0.85f, size.Y * 0.5f);
        var to = new Vector2(size.X * 0.1f, size.Y * 0.5f);
        if (!midDrag) { Open(game, overlay); game.host.RunFor(0.5); }
        DragWith(game, overlay, midDrag, from, to);
        game.host.RunFor(0.2);
        Assert.Equal(moves ? 2 : 1, g.Cam.settledStation);
        if (!moves) Assert.Equal(ratio, g.Cam.workshopCameraReferenceRatio);
        Close(game);

        // A lever in its machine's close-up.
        var m = g.Machine(1);
        ProductionKit.CloseUp(game, m);
        var lever = m.consoleInteractables.OfType<ConsoleArm>().First();
        m.RestartProduction();
        game.host.RunFor(0.55);
        ProductionKit.EnterWindow(game, m, lever);
        Assert.True(lever.isEnabled);
        Assert.True(game.host.TryLocate(lever.gameObject, out var at));
        if (!midDrag) { Open(game, overlay); game.host.RunFor(0.1); }
        var move = lever.direction == ConsoleArmDirection.Horizontal ? new Vector2(size.X / 3f, 0) : new Vector2(0, size.Y / 6f);
        int pulses = MediumPulses(game);
        float made = 0f;
        // Half-way, what the drag had done before the overlay came up counts as done.
        DragWith(game, overlay, midDrag, at, at + move, () => (pulses, made) = (MediumPulses(game), lever.progressMadeByUser));
        // Only a drag the player really made pulls the lever (the machine's own time moves it too).
        if (moves) Assert.True(MediumPulses(game) > pulses);
        else Assert.Equal((pulses, made), (MediumPulses(game), lever.progressMadeByUser));
        Close(game);
        Assert.Empty(game.host.Errors);
    }

    static void DragWith(TestGame game, string overlay, bool midDrag, Vector2 from, Vector2 to, Action? opened = null)
    {
        if (!midDrag)
        {
            game.host.Drag(from, to, 0.3);
            return;
        }
        var half = Vector2.Lerp(from, to, 0.2f);
        game.host.Drag(from, half, 0.1, release: false);
        Open(game, overlay);
        game.host.Frame();
        opened?.Invoke();
        game.host.Drag(half, to, 0.2);
    }

    static void Close(TestGame game)
    {
        game.kit.Close();
        var overlay = AdOverlay.instance!;
        if (overlay.IsDebugPanelUp) overlay.OnDebugCloseClicked();
        overlay.OnBackPressed();
        game.host.RunFor(0.5);
        Assert.False(overlay.IsShowingAnything);
    }
}

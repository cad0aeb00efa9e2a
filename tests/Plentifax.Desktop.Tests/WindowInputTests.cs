/*
 * Feeds the window's input mapper with presses and key strokes that begin and end between two
 * frames, then steps frames to see what the game receives. One test judges by the settings group
 * showing and hiding, the other by the touch phase and position read after each frame. A record
 * must be made before the frame that is to carry it.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Desktop.Tests;

/// <summary>Clicks and keys as the window reports them, however short, reach the game in order.</summary>
public class WindowInputTests
{
    [Fact]
    public void A_click_and_a_key_pressed_and_released_within_one_look_still_count()
    {
        using var game = new WindowGame();
        var ui = UIController.instance;
        Assert.False(ui.settingsGroup.alpha > 0f);

        game.InstantClick(game.WindowPoint("SettingsButton"));
        game.RunFor(0.5);
        Assert.True(ui.settingsGroup.alpha > 0.9f, "the settings opened");

        // The key counts as up at the look itself, so the separate press record is the only trace
        // of the stroke.
        game.mapper.RecordKey(KeyCode.Escape, false);
        game.mapper.RecordKeyPress(KeyCode.Escape);
        game.Frame();
        game.RunFor(0.5);
        Assert.False(ui.settingsGroup.alpha > 0f, "Escape closed the settings");
    }

    [Fact]
    public void Two_clicks_between_two_frames_each_get_a_frame_of_their_own_in_order()
    {
        using var game = new WindowGame();
        var input = game.host.engine.input;
        var seen = new List<(TouchPhase phase, Vector2 at)>();
        var a = new Vector2(100, 200);
        var b = new Vector2(300, 700);
        game.mapper.RecordPointer(a, false, pressedNow: true, releasedNow: true);
        game.mapper.RecordPointer(b, true, pressedNow: true);
        game.mapper.RecordPointer(b, false, releasedNow: true);
        // Two clicks need four frames, one for each phase; the fifth would add to the list if a
        // touch were repeated or left over.
        for (int i = 0; i < 5; i++)
        {
            game.Frame();
            if (input.touchCount > 0) seen.Add((input.GetTouch(0).phase, input.GetTouch(0).position));
        }
        // Render pixels have their origin at the bottom left.
        Assert.Equal(new[]
        {
            (TouchPhase.Began, new Vector2(100, 760)), (TouchPhase.Ended, new Vector2(100, 760)),
            (TouchPhase.Began, new Vector2(300, 260)), (TouchPhase.Ended, new Vector2(300, 260)),
        }, seen);
    }
}

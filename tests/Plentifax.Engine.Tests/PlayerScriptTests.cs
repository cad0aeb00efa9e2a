/*
 * Checks that text scripts of player commands parse correctly and drive a headless game as a
 * pointer and keyboard would. Parser tests work on the text alone, while the others build a small
 * scene through Host, pass a script to Run, and then compare the runner's state with what
 * components in the scene recorded. Input is observed from inside the game by InputTrace, and
 * clicks by ClickCounter. FakeScreen supplies both object positions and hit results, so click
 * tests need no real layout or rendering. Expected frame numbers follow from the fixed step of
 * 1/60 second.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

/// <summary>Writes down, frame by frame, what the game saw of the pointer and the keys.</summary>
sealed class InputTrace : Component
{
    public readonly List<(int frame, Vector2 position, bool held)> pointer = new();
    public readonly List<(int frame, KeyCode key)> keys = new();

    /// <summary>
    /// Adds a pointer entry on each update, even when nothing changed, so the list also shows how
    /// long a state lasted. Keys are polled from a fixed set: a test that scripts another key must
    /// add it here, or the trace stays empty for it.
    /// </summary>
    protected internal override void Update()
    {
        pointer.Add((Time.frameCount, Input.mousePosition, Input.GetMouseButton(0)));
        foreach (var k in new[] { KeyCode.Space, KeyCode.Escape, KeyCode.A })
            if (Input.GetKeyDown(k)) keys.Add((Time.frameCount, k));
    }
}

sealed class ClickCounter : Component, IPointerClickHandler
{
    public int clicks;
    public void OnPointerClick(PointerEventData e) => clicks++;
}

/// <summary>Stands in for the screen: every object it knows sits at one pixel, and a press there hits it.</summary>
sealed class FakeScreen : IScreenLocator, IPointerHitProvider
{
    /// <summary>
    /// Positions are used by both TryLocate and TryHit, so a press aimed at a located point comes
    /// back to the same object. An object left out cannot be located or hit.
    /// </summary>
    public readonly Dictionary<GameObject, Vector2> places = new();
    public int Order => 0;

    public bool TryLocate(GameObject go, out Vector2 screenPoint) => places.TryGetValue(go, out screenPoint);

    public bool TryHit(Vector2 screenPosition, out GameObject target, out Vector3? worldPoint)
    {
        worldPoint = null;
        // The first active object less than one pixel away wins, so objects in a test should be
        // placed further apart than that. Inactive objects are skipped here, although TryLocate
        // still reports their position.
        foreach (var (go, at) in places)
            if (Vector2.Distance(at, screenPosition) < 1f && go.ActiveInHierarchy) { target = go; return true; }
        target = null!;
        return false;
    }
}

public class PlayerScriptTests
{
    /// <summary>
    /// The height matters to the drag test, where window row 100 becomes 960 - 100 = 860 in game
    /// coordinates.
    /// </summary>
    static readonly Vector2 Screen = new(540, 960);

    /// <summary>
    /// The trace is created inside the scene callback, so the non-null return relies on Load having
    /// run that callback before it returns. The caller owns the host and must dispose it.
    /// </summary>
    static (HeadlessHost host, InputTrace trace) Host(Action? build = null)
    {
        InputTrace? trace = null;
        var host = new HeadlessHost(step: 1.0 / 60.0, screenSize: Screen);
        host.engine.scenes.Register(0, "Test", _ =>
        {
            trace = new GameObject("Trace").AddComponent<InputTrace>();
            build?.Invoke();
        });
        host.Load(0);
        return (host, trace!);
    }

    /// <summary>
    /// Setup runs between parsing and playing, so locators and screenshot handlers are in place
    /// before the first command needs them. The name test.txt is what failure messages begin with.
    /// </summary>
    static PlayerScriptRunner Run(HeadlessHost host, string text, Action<PlayerScriptRunner>? setup = null)
    {
        var runner = new PlayerScriptRunner(PlayerScript.Parse(text, "test.txt"), host.engine);
        setup?.Invoke(runner);
        runner.RunOn(host);
        return runner;
    }

    [Fact]
    public void Comments_blank_lines_and_every_command_parse()
    {
        var script = PlayerScript.Parse("""
            # a smoke run
            wait 1.5   # let the bar fill

            click Canvas/Offer Panel/SellButton
            press 270 480
            drag 10 20 30.5 40 0.25
            KEY space
            screenshot out/shot #1.png
            quit
            """);
        Assert.Collection(script.actions,
            a => Assert.Equal(new WaitAction(2, "wait 1.5   # let the bar fill", 1.5), a),
            a => Assert.Equal("Canvas/Offer Panel/SellButton", Assert.IsType<ClickAction>(a).path),
            a => Assert.Equal(new Vector2(270, 480), Assert.IsType<PressAction>(a).at),
            a =>
            {
                var d = Assert.IsType<DragAction>(a);
                Assert.Equal((new Vector2(10, 20), new Vector2(30.5f, 40), 0.25), (d.from, d.to, d.seconds));
            },
            a => Assert.Equal(KeyCode.Space, Assert.IsType<KeyAction>(a).key),
            a => Assert.Equal("out/shot", Assert.IsType<ScreenshotAction>(a).file),
            a => Assert.Equal(9, Assert.IsType<QuitAction>(a).line));
    }

    /// <summary>
    /// Some cases guard against lenient parsing: NaN is a valid double, a comma may pass as a
    /// separator in some cultures, and a plain enum parse would accept 3 as a key.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown command 'jump'")]
    [InlineData("wait", "expected 'wait SECONDS'")]
    [InlineData("wait soon", "seconds 'soon' is not a number")]
    [InlineData("wait -1", "seconds '-1' must not be negative")]
    [InlineData("wait NaN", "seconds 'NaN' is not a number")]
    [InlineData("press 10", "expected 'press X Y'")]
    [InlineData("press 10 1,5", "y '1,5' is not a number")]
    [InlineData("drag 1 2 3 4", "expected 'drag X1 Y1 X2 Y2 SECONDS'")]
    [InlineData("key Spacebar", "'Spacebar' is not a key name")]
    [InlineData("key 3", "'3' is not a key name")]
    [InlineData("key None", "'None' is not a key name")]
    [InlineData("click", "expected 'click PATH'")]
    [InlineData("quit now", "expected 'quit'")]
    public void A_bad_line_is_named_with_its_number_and_text(string line, string why)
    {
        // A comment and a valid command come first, so the reported number must be 3 rather than a
        // count of commands or errors.
        var e = Assert.Throws<PlayerScriptException>(() => PlayerScript.Parse($"# start\nwait 1\n{line}\n", "smoke.txt"));
        Assert.StartsWith($"smoke.txt: line 3 \"{line}\": {why}", e.Message);
    }

    [Fact]
    public void Every_bad_line_is_reported_before_anything_runs()
    {
        // The valid middle line shows that parsing continues past an error and that each bad line
        // keeps its own number within a single exception.
        var e = Assert.Throws<PlayerScriptException>(() => PlayerScript.Parse("wiat 1\nwait 1\npress a b\n"));
        var lines = e.Message.Split(Environment.NewLine);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("script: line 1 \"wiat 1\"", lines[0]);
        Assert.StartsWith("script: line 3 \"press a b\"", lines[1]);
    }

    [Fact]
    public void A_wait_takes_its_time_in_frames_and_a_key_lands_on_the_next_frame()
    {
        var (host, trace) = Host();
        using (host)
        {
            var runner = Run(host, "wait 0.5\nkey Space\nwait 0\nkey A\nquit");
            Assert.Equal(ScriptState.Quit, runner.State);
            // 30 frames of waiting at 60 frames a second, then one frame for each key.
            Assert.Equal(new[] { (31, KeyCode.Space), (32, KeyCode.A) }, trace.keys);
            // Neither wait 0 nor quit uses up a frame, so the total stays at 30 + 1 + 1.
            Assert.Equal(32, host.FrameCount);
        }
    }

    [Fact]
    public void A_drag_presses_moves_evenly_over_its_time_and_releases_at_the_end()
    {
        var (host, trace) = Host();
        using (host)
        {
            // At 60 frames a second 0.1 seconds is 6 frames, so 60 pixels become steps of 10. The
            // press at the start and the release at the end each add an entry, giving 8 in all,
            // and the button is still held when the pointer first reaches 60.
            var runner = Run(host, "drag 0 100 60 100 0.1");
            Assert.Equal(ScriptState.Finished, runner.State);
            var seen = trace.pointer.Select(p => (p.position.X, p.position.Y, p.held)).ToArray();
            // Window rows count from the top, the game's from the bottom: 960 - 100.
            Assert.Equal(new[]
            {
                (0f, 860f, true), (10f, 860f, true), (20f, 860f, true), (30f, 860f, true),
                (40f, 860f, true), (50f, 860f, true), (60f, 860f, true), (60f, 860f, false),
            }, seen.Select(s => (MathF.Round(s.X, 3), s.Y, s.held)).ToArray());
        }
    }

    [Fact]
    public void A_click_finds_the_active_object_by_its_path_end_and_presses_it_where_it_shows()
    {
        var screen = new FakeScreen();
        ClickCounter? hidden = null, shown = null, other = null;
        var (host, _) = Host(() =>
        {
            // Three objects share the name Sell: an inactive one directly under Panel, an active
            // one under Panel/Offer, and an active one at the root. Only the second matches the
            // paths in the script.
            var panel = new GameObject("Panel");
            hidden = new GameObject("Sell", panel.transform).AddComponent<ClickCounter>();
            hidden.gameObject.SetActive(false);
            shown = new GameObject("Sell", new GameObject("Offer", panel.transform).transform).AddComponent<ClickCounter>();
            other = new GameObject("Sell").AddComponent<ClickCounter>();
        });
        using (host)
        {
            screen.places[hidden!.gameObject] = new Vector2(10, 10);
            screen.places[shown!.gameObject] = new Vector2(200, 300);
            screen.places[other!.gameObject] = new Vector2(400, 500);
            // The provider resolves what a press hits, while the locator added in setup tells the
            // runner where to press. The click needs both.
            host.engine.pointer.AddProvider(screen);

            var runner = Run(host, "click Offer/Sell\nclick Panel/Offer/Sell", r => r.locators.Add(screen));

            Assert.Equal(ScriptState.Finished, runner.State);
            // Two clicks on the same counter show that a partial path and the full path reach the
            // same object.
            Assert.Equal((0, 2, 0), (hidden.clicks, shown.clicks, other.clicks));
        }
    }

    [Fact]
    public void A_line_that_cannot_be_carried_out_stops_the_run_naming_it()
    {
        var (host, trace) = Host(() => _ = new GameObject("Panel"));
        using (host)
        {
            // The panel exists but nothing places it on screen, so it cannot be pressed.
            var runner = Run(host, "wait 0.05\nclick Panel\nkey Space\nquit");
            Assert.Equal(ScriptState.Failed, runner.State);
            Assert.Equal("test.txt: line 2 \"click Panel\": no active element or object at 'Panel' shows on screen", runner.FailureMessage);
            // An empty key list shows that the commands after the failed line were not carried
            // out.
            Assert.Empty(trace.keys);

            var (host2, _) = Host();
            using (host2)
            {
                // Here x is 600 in a window 540 wide, while y is within range. The message quotes
                // the window coordinates as the script wrote them.
                var outside = Run(host2, "press 600 10");
                Assert.Equal(ScriptState.Failed, outside.State);
                Assert.Contains("line 1 \"press 600 10\": (600, 10) lies outside the 540x960 window", outside.FailureMessage);
            }
        }
    }

    [Fact]
    public void A_screenshot_is_asked_for_on_its_own_frame_and_a_failed_save_fails_its_line()
    {
        var (host, _) = Host();
        using (host)
        {
            var asked = new List<(string file, long frame)>();
            // Waiting 0.1 seconds takes 6 frames, so the first request comes at frame count 6. The
            // second comes at 7 because each screenshot takes a frame of its own.
            var runner = Run(host, "wait 0.1\nscreenshot a.png\nscreenshot b.png\nquit",
                r => r.screenshot = f => asked.Add((f, host.FrameCount)));
            Assert.Equal(ScriptState.Quit, runner.State);
            Assert.Equal(new[] { ("a.png", 6L), ("b.png", 7L) }, asked);

            // The exception from the handler does not escape Run; its message ends up in the
            // failure text. The state is Failed rather than Quit because the quit line is never
            // reached.
            var failing = Run(host, "screenshot /nowhere/x.png\nquit", r => r.screenshot = _ => throw new IOException("disk full"));
            Assert.Equal(ScriptState.Failed, failing.State);
            Assert.Equal("test.txt: line 1 \"screenshot /nowhere/x.png\": the picture could not be saved (disk full)", failing.FailureMessage);
        }
    }

    [Fact]
    public void The_game_quitting_ends_the_script()
    {
        var (host, _) = Host(() => new GameObject("Quitter").AddComponent<QuitOnSecondFrame>());
        using (host)
        {
            var runner = Run(host, "wait 10");
            Assert.Equal(ScriptState.Quit, runner.State);
            // The full wait would last 600 frames, so a count below 5 shows that the game's own
            // quit cut it short.
            Assert.True(host.FrameCount < 5);
        }
    }
}

/// <summary>
/// Lets the game end itself from within a frame, without the script asking for it.
/// </summary>
sealed class QuitOnSecondFrame : Component
{
    protected internal override void Update()
    {
        if (Time.frameCount >= 2) Application.Quit();
    }
}

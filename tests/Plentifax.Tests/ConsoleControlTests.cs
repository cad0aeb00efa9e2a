/*
 * Drives console levers and a wheel with hand-made pointer events and checks how far they turn,
 * what progress they report and what they do to their machine. Each game test starts a TestGame to
 * the main scene first, because the helpers read GameController.instance. Lever tests build their
 * own ConsoleArm with NewLever and usually move it with DragX, while the wheel test uses one that
 * the Star machine already has. Accepted pointer travel becomes an angle, the angle a progress
 * from 0 to 1, and the progress a time between effectFrom and effectTo on the machine's director.
 */
using System.Numerics;
using Plentifax.Engine;
using static Plentifax.Tests.ProductionKit;

namespace Plentifax.Tests;

public class ConsoleControlTests
{
    /// <summary>
    /// A lever of its own on the never-sold machine, which stands still: whatever the lever does to
    /// the machine shows in its timeline and input flags, and nothing else moves it.
    /// </summary>
    static ConsoleArm NewLever(TestGame game, float min, float max, float start, ConsoleArmDirection direction = ConsoleArmDirection.Horizontal,
        float moveSpeed = 300f, float from = 0f, float to = 1f)
    {
        var machine = GameController.instance.machines[^1];
        // Construction stays open while the objects are made and the fields set, and is closed
        // explicitly below so that the next frame starts a lever that is fully configured. The
        // using declaration disposes again on return, so a second Dispose has to be harmless; it
        // also closes construction if a line in between throws.
        using var building = game.host.engine.BeginConstruction();
        var go = new GameObject("TestLever", machine.transform);
        var target = new GameObject("Arm", go.transform);
        target.transform.localEulerAngles = new Vector3(0, 0, start);
        _ = new GameObject(ConsoleInteractable.highlightName, go.transform);
        go.AddComponent<BoxCollider>();
        var lever = go.AddComponent<ConsoleArm>();
        lever.target = target.transform;
        lever.direction = direction;
        lever.minAngle = min;
        lever.maxAngle = max;
        lever.moveSpeed = moveSpeed;
        lever.effectFrom = from;
        lever.effectTo = to;
        building.Dispose();
        game.host.Frame(); // it starts: reads its angle
        // Usage is switched on only after the starting frame, when the lever has read its angle
        // from the target.
        lever.EnableUsage();
        return lever;
    }

    /// <summary>
    /// The first x is the press and each later one a drag, all at height 500. There is no release,
    /// so the lever is still held on return. At least one x is needed, or xs[0] throws.
    /// </summary>
    static void DragX(ConsoleArm lever, params float[] xs)
    {
        lever.OnPointerDown(At(xs[0], 500));
        foreach (var x in xs.Skip(1)) lever.OnDrag(At(x, 500));
    }

    [Fact]
    public void A_lever_turns_by_its_share_of_the_screen_and_moves_the_timeline_with_a_pulse()
    {
        using var game = new TestGame().StartToMain();
        var lever = NewLever(game, 0f, 90f, 0f, from: 2f, to: 5f);
        var machine = lever.machine;

        // 108 px is a tenth of a 1080 px wide screen, and a tenth of moveSpeed 300 is 30 degrees.
        // That is a third of the 90 degree range, so the time becomes 2 + 3 / 3 = 3.
        DragX(lever, 100, 208);

        Assert.Equal(30f, lever.currentAngle, 3);
        Assert.Equal(1f / 3f, lever.progress, 4);
        Assert.Equal(30f, lever.target!.localEulerAngles.Z, 2);
        Assert.Equal(3.0, machine.director!.time, 3);
        Assert.False(machine.isAutonomous);
        Assert.Equal(1f / 3f, lever.progressMadeByUser, 4);
        Assert.Contains(game.vibrator.pulses, p => p.milliseconds == VibrationController.instance.mediumLengthInMiliseconds);
    }

    [Fact]
    public void Dragging_back_does_nothing_and_is_not_stored_up()
    {
        using var game = new TestGame().StartToMain();
        var lever = NewLever(game, 0f, 90f, 0f);

        // Forward 108, back 54, forward 54: the lever stands at 30 + 15, not back at 30.
        DragX(lever, 100, 208, 154, 208);

        // Each drag is measured from the previous pointer position, not from the press: the last
        // 54 px add 15 degrees even though the pointer only returns to where it had already been.
        // 45 of 90 degrees gives progress 0.5.
        Assert.Equal(45f, lever.currentAngle, 3);
        Assert.Equal(0.5f, lever.progress, 4);
        Assert.Equal(0.5f, lever.progressMadeByUser, 4);
    }

    [Fact]
    public void A_lever_that_starts_at_its_top_angle_counts_its_progress_downward()
    {
        using var game = new TestGame().StartToMain();
        // The start lies 0.05 above the maximum, so the top must be recognised with some
        // tolerance. Progress then runs from 0 at 50 degrees to 1 at -40.
        var lever = NewLever(game, -40f, 50f, 50.05f);
        Assert.True(lever.progressReversed);
        Assert.Equal(50.05f, lever.currentAngle, 2);

        DragX(lever, 500, 600); // toward the top: nothing to gain
        Assert.Equal(0f, lever.progress, 4);

        // Pressing again at 500 sets a new reference point, so the travel is 90 px and not the 190
        // px back from 600. 90 / 1080 * 300 = 25 degrees.
        DragX(lever, 500, 410); // 90 px left: 25 degrees down
        Assert.Equal(25f, 50f - lever.currentAngle, 1);
        Assert.Equal(25f / 90f, lever.progress, 2);

        // The argument is a share of the progress, not degrees: on a reversed lever 1 means the
        // minimum angle.
        lever.SetCurrentAngle(1f);
        Assert.Equal(-40f, lever.currentAngle, 3);
    }

    [Fact]
    public void A_vertical_lever_reads_the_screen_height_at_twice_the_speed()
    {
        using var game = new TestGame().StartToMain();
        var lever = NewLever(game, 0f, 90f, 0f, ConsoleArmDirection.Vertical, moveSpeed: 150f);
        // The 150 passed in has been doubled by the time NewLever returns, so setting moveSpeed on
        // a vertical lever means setting half of what it will use.
        Assert.Equal(300f, lever.moveSpeed);

        lever.OnPointerDown(At(500, 100));
        lever.OnDrag(At(900, 100)); // sideways moves nothing
        Assert.Equal(0f, lever.progress);
        // Only the change in y counts: 192 / 1920 * 300 = 30 degrees.
        lever.OnDrag(At(900, 292)); // a tenth of 1920 up
        Assert.Equal(30f, lever.currentAngle, 3);
    }

    /// <summary>
    /// Completing and snapping have separate thresholds. At 0.96 the step is completed but progress
    /// stays 0.96, which is 86.4 of 90 degrees; at 0.98 it becomes 1 and the lever stands at 90.
    /// </summary>
    [Theory]
    [InlineData(0.95f, false, 0.95f)]
    [InlineData(0.96f, true, 0.96f)]
    [InlineData(0.97f, true, 0.97f)]
    [InlineData(0.98f, true, 1f)]
    public void The_timeline_completes_a_step_from_96_percent_and_snaps_it_full_from_98(float share, bool completed, float progress)
    {
        using var game = new TestGame().StartToMain();
        var lever = NewLever(game, 0f, 90f, 0f, from: 0f, to: 1f);
        // Takes the timeline from the machine as a press would. The 0.95 row needs this, since it
        // expects the machine still not to be autonomous after the call.
        lever.machine.OnInteractableInputBegan();

        lever.SetProgressByTime(share);

        Assert.Equal(completed, lever.isJobCompleted);
        Assert.Equal(progress, lever.progress, 5);
        Assert.Equal(progress * 90f, lever.currentAngle, 3);
        // Completing gives the timeline back and takes the control's input away.
        Assert.Equal(completed, lever.machine.isAutonomous);
        Assert.Equal(!completed, lever.isEnabled);
    }

    [Fact]
    public void A_step_completed_under_the_finger_hands_back_at_once_and_ignores_the_rest_of_the_drag()
    {
        using var game = new TestGame().StartToMain();
        var lever = NewLever(game, 0f, 90f, 0f, from: 1f, to: 2f);
        var machine = lever.machine;

        // 400 px would be about 111 degrees, so the lever stops at its 90 degree limit and the
        // timeline at effectTo, which is 2.
        DragX(lever, 100, 500);
        Assert.True(lever.isJobCompleted);
        Assert.Equal(1f, lever.progress);
        Assert.True(machine.isAutonomous);
        Assert.False(lever.isEnabled);
        Assert.False(lever.clickCollider!.enabled);
        Assert.Equal(2.0, machine.director!.time, 4);

        // The time is moved off the end by hand, so any write by the late drag or the release
        // would show. The handlers are called directly and the disabled collider cannot filter
        // them; they must ignore the input themselves.
        machine.director.time = 1.5;
        lever.OnDrag(At(900, 500));
        lever.OnPointerUp(At(900, 500));
        Assert.Equal(1.5, machine.director.time);
        Assert.Equal(90f, lever.currentAngle);

        // The next cycle rewinds it and it works again.
        lever.Reset();
        // The completed flag is clear right after Reset, while angle and progress are checked only
        // after 0.55 seconds, which leaves time for the rewind. Usage has to be enabled again
        // because completing took it away.
        Assert.False(lever.isJobCompleted);
        game.host.RunFor(0.55);
        Assert.Equal(0f, lever.progress, 4);
        Assert.Equal(0f, lever.currentAngle, 3);
        lever.EnableUsage();
        DragX(lever, 100, 208);
        Assert.Equal(30f, lever.currentAngle, 3);
    }

    [Fact]
    public void A_release_always_gives_the_timeline_back()
    {
        using var game = new TestGame().StartToMain();
        var lever = NewLever(game, 0f, 90f, 0f);
        lever.OnPointerDown(At(100, 500));
        Assert.False(lever.machine.isAutonomous);
        // The camera left while the finger was down.
        lever.DisableUsage();
        // The release must reach the machine even though usage is now off. If it were ignored like
        // a drag, the machine would never become autonomous again.
        lever.OnPointerUp(At(100, 500));
        Assert.True(lever.machine.isAutonomous);
    }

    [Fact]
    public void A_wheel_follows_the_pointer_round_its_hub_and_stops_at_a_full_turn()
    {
        using var game = new TestGame().StartToMain();
        var m = Open(ProductType.Star);
        var cam = CloseUp(game, m);
        var wheel = Assert.IsType<ConsoleWheel>(m.consoleInteractables[0]);
        EnterWindow(game, m, wheel);
        Assert.True(wheel.isEnabled);
        // The wheel need not stand at zero once its window is entered, so later checks are
        // relative to these two values.
        float p0 = wheel.progress, a0 = wheel.currentAngle;
        var hub3 = cam.WorldToScreenPoint(wheel.centerPoint!.position);
        var hub = new Vector2(hub3.X, hub3.Y);
        // A point 150 px from the hub on the screen, with degrees counted counter-clockwise from
        // the right: 90 is straight above the hub, 0 to its right.
        Vector2 Round(float degrees) => hub + 150f * new Vector2(MathF.Cos(degrees * Mathf.Deg2Rad), MathF.Sin(degrees * Mathf.Deg2Rad));

        // Counter-clockwise does nothing.
        wheel.OnPointerDown(new PointerEventData { position = Round(90) });
        // Steps of 6 degrees keep the direction between two events clear; a jump near 180 could be
        // read either way round.
        for (int a = 96; a <= 180; a += 6) wheel.OnDrag(new PointerEventData { position = Round(a) });
        Assert.Equal(p0, wheel.progress);

        // A quarter turn of the pointer clockwise: the wheel turns moveSpeed times as far.
        wheel.OnPointerDown(new PointerEventData { position = Round(90) });
        for (int a = 84; a >= 0; a -= 6) wheel.OnDrag(new PointerEventData { position = Round(a) });
        Assert.Equal(a0 + 90f * wheel.moveSpeed, wheel.currentAngle, 0);
        Assert.True(m.director!.time > wheel.effectFrom);

        // Two more pointer turns overshoot on purpose: progress must stop at exactly 1 and the
        // angle at 360 instead of wrapping round.
        for (int a = -6; a >= -720; a -= 6) wheel.OnDrag(new PointerEventData { position = Round(a) });
        Assert.Equal(1f, wheel.progress);
        Assert.Equal(360f, wheel.currentAngle);
        Assert.True(wheel.isJobCompleted);
        Assert.Equal(wheel.effectTo, (float)m.director.time, 4);
    }

    [Fact]
    public void Signed_angles_turn_the_way_the_axis_says()
    {
        var up = new Vector3(0, 1, 0);
        var right = new Vector3(1, 0, 0);
        var towardViewer = new Vector3(0, 0, 1);
        Assert.Equal(90f, ConsoleWheel.SignedAngle(right, up, towardViewer), 3);
        Assert.Equal(-90f, ConsoleWheel.SignedAngle(up, right, towardViewer), 3);
        // A zero vector has no direction, so the result must be 0 rather than NaN, which would
        // spoil the wheel's angle for good.
        Assert.Equal(0f, ConsoleWheel.SignedAngle(Vector3.Zero, up, towardViewer));
    }
}

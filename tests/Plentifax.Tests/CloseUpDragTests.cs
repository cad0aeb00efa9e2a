/*
 * Works the machines with the mouse through the close-up camera. A control has to be inside its
 * time window before it can be used, so the tests first run the game until it is enabled, then ask
 * the host where it can be pressed and send pointer events there. Results are read from the
 * control's progress, the machine's timeline and the knob as projected on the screen. A last test
 * checks how the six machines are laid out and equipped.
 */
using System.Numerics;
using Plentifax.Engine;
using static Plentifax.Tests.ProductionKit;

namespace Plentifax.Tests;

/// <summary>The controls as a player meets them: the camera at a machine's close-up, the mouse dragging.</summary>
public class CloseUpDragTests
{
    /// <summary>
    /// Drops the depth from the projected point, leaving pixels that can be compared with pointer
    /// positions.
    /// </summary>
    static Vector2 Screen2(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Dragging_a_lever_in_the_close_up_runs_the_machine_and_its_product_is_counted()
    {
        using var game = new TestGame().StartToMain();
        var m = Open(ProductType.Hanger);
        var cam = CloseUp(game, m);
        var lever = Assert.IsType<ConsoleArm>(m.consoleInteractables[0]);
        game.host.RunUntil(() => lever.isEnabled, 600);
        // Taken after the wait, so that only the advance made during the drag is counted.
        double before = m.director!.time;
        var knob = lever.target!.Find("Knob")!;
        var knobBefore = Screen2(cam, knob.position);

        Assert.True(game.host.TryLocate(lever.gameObject, out var at));
        game.host.Drag(at, at + new Vector2(320, 0), 0.4);

        // Far quicker than the machine alone, which would have gone on a tenth of a second.
        Assert.True(lever.isJobCompleted);
        // The lever drives the timeline: pulled to its end, it has brought the director to the end
        // of its own stretch, give or take 0.01 s.
        Assert.True(m.director.time >= lever.effectTo - 0.01);
        // More than 0.8 s of timeline passes in a drag that lasts 0.4 s.
        Assert.True(m.director.time - before > 0.8);
        Assert.True(Screen2(cam, knob.position).X > knobBefore.X + 100, "the knob follows the mouse to the right");
        Assert.Contains(game.vibrator.pulses, p => p.milliseconds == VibrationController.instance.mediumLengthInMiliseconds);
        Assert.True(m.isAutonomous);

        game.host.RunUntil(() => Stock(ProductType.Hanger) == 1, 60 * 60);
        // The one step done by hand is still on the bar after the product is finished, while the
        // count of completed steps has started over for the next cycle.
        Assert.Equal(1, m.comboController!.comboLevel);
        Assert.Equal(0, m.completedSteps);
    }

    public static TheoryData<ProductType> Products => new() { ProductType.PaperClip, ProductType.Hanger, ProductType.HairPin, ProductType.Nail, ProductType.Star };

    [Theory]
    [MemberData(nameof(Products))]
    public void Every_control_can_be_grabbed_in_the_close_up_and_a_short_drag_its_way_nearly_finishes_its_step(ProductType product)
    {
        using var game = new TestGame().StartToMain();
        var m = Open(product);
        var cam = CloseUp(game, m);
        var size = game.host.engine.input.screenSize;
        // The controls share one game, so each starts from a restarted cycle and is not affected
        // by what the previous one did to the timeline.
        foreach (var control in m.consoleInteractables)
        {
            // A fresh cycle: the levers swing back for half a second before the steps begin.
            m.RestartProduction();
            game.host.RunFor(0.55);
            EnterWindow(game, m, control);
            Assert.True(control.isEnabled, $"{control.name} of {product} is usable in its window");
            Assert.True(game.host.TryLocate(control.gameObject, out var at), $"{control.name} of {product} can be pressed in the close-up");
            // The press point must keep clear of the screen's edges: 8% at the sides, 10% at the
            // top and bottom.
            Assert.InRange(at.X, 0.08f * size.X, 0.92f * size.X);
            Assert.InRange(at.Y, 0.1f * size.Y, 0.9f * size.Y);
            float start = control.progress;

            if (control is ConsoleArm arm)
            {
                var knob = arm.target!.Find("Knob")!;
                var knobBefore = Screen2(cam, knob.position);
                // A third of the screen's width, or a sixth of its height, in the lever's direction.
                var move = arm.direction == ConsoleArmDirection.Horizontal ? new Vector2(size.X / 3f, 0) : new Vector2(0, size.Y / 6f);
                game.host.Drag(at, at + move, 0.3);
                var moved = Screen2(cam, knob.position) - knobBefore;
                // The dot product with the drag's direction counts only movement along it, so a
                // knob slipping sideways by 40 pixels would not pass.
                Assert.True(Vector2.Dot(moved, Vector2.Normalize(move)) > 40f, $"{control.name} of {product} follows the drag");
            }
            else
            {
                var wheel = (ConsoleWheel)control;
                var hub = Screen2(cam, wheel.centerPoint!.position);
                var knob = wheel.target!.Find("Knob")!;
                // The knob's angle round the hub as seen on the screen. With y pointing up, a
                // clockwise turn makes it smaller.
                float Turn() { var d = Screen2(cam, knob.position) - hub; return MathF.Atan2(d.Y, d.X); }
                float before = Turn();
                // Half a turn clockwise round the hub, a hand's width out.
                float r = size.X * 0.12f;
                game.host.PointerDown(hub + new Vector2(0, r));
                // The press is at 90 degrees, straight above the hub, and thirty moves of 6
                // degrees lead to −90. Small steps make the direction clear, which one jump of
                // half a turn would not.
                for (int a = 84; a >= -90; a -= 6)
                    game.host.PointerMove(hub + r * new Vector2(MathF.Cos(a * Mathf.Deg2Rad), MathF.Sin(a * Mathf.Deg2Rad)));
                game.host.PointerUp();
                // Brings the difference into 0 to 2π, because Atan2 jumps at ±π: from −3 to 3
                // radians the plain difference is −6, which becomes about 0.28.
                float turned = Mathf.Repeat(before - Turn(), MathF.Tau);
                // A wheel that comes round close to its starting angle measures almost no turn, so
                // a finished one is accepted as well.
                Assert.True(turned > 0.5f || control.progress >= 1f, $"{control.name} of {product} turns clockwise with the hand");
            }
            Assert.True(control.progress - start > 0.7f, $"{control.name} of {product}: {start} to {control.progress}");
        }
    }

    [Fact]
    public void The_locked_look_stands_where_the_machine_stands_and_the_sixth_machine_stays_covered()
    {
        using var game = new TestGame().StartToMain();
        var machines = GameController.instance.machines;
        Assert.Equal(new[] { ProductType.PaperClip, ProductType.Hanger, ProductType.HairPin, ProductType.Nail, ProductType.Star, ProductType.Product6 },
            machines.Select(m => m.product));
        for (int i = 0; i < machines.Count; i++)
        {
            Assert.Equal(FactoryLayout.MachineSlot(i), machines[i].transform.position);
            Assert.InRange(machines[i].consoleInteractables.Count, 2, 4);
            // The product has to be finished before the timeline runs out.
            Assert.True(machines[i].director!.duration > machines[i].productFinishTime);
            Assert.NotNull(machines[i].comboController);
            // The argument includes inactive objects, so the belt is found on machines that are
            // still locked too.
            Assert.NotNull(machines[i].unlockedObjects.GetComponentInChildren<ConveyorController>(true));
        }
        var last = machines[^1];
        Assert.False(last.isUnlocked);
        Assert.NotNull(last.lockedObjects.Find("Padlock"));
    }
}

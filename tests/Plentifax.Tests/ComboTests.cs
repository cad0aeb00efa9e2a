/*
 * Checks how the combo bar fills, runs and empties. A step moved mostly by hand fills one segment,
 * and the fifth segment starts an earned combo of five products; a rewarded combo lasts four and
 * shows a full bar without raising the level. Some tests pull a lever, others call the bar or the
 * machine directly, and RunCycles then counts off products. Segments grow and shrink over time, so
 * tests let the game run before they read the final scale.
 */
using System.Numerics;
using Plentifax.Engine;
using static Plentifax.Tests.ProductionKit;

namespace Plentifax.Tests;

public class ComboTests
{
    /// <summary>Drags the active lever of a viewed machine from where the timeline left it to its end.</summary>
    static void DragLeverToEnd(ConsoleArm lever)
    {
        Assert.True(lever.isEnabled);
        // The handlers are called directly, without searching for the lever on the screen, so
        // these tests need no close-up camera.
        lever.OnPointerDown(At(100, 500));
        lever.OnDrag(At(1000, 500));
        lever.OnPointerUp(At(1000, 500));
    }

    /// <summary>
    /// The number is the share the timeline has already carried the lever. At 0.4 the hand does the
    /// remaining 0.6 and the segment fills; at 0.6 only 0.4 is left, which is not enough.
    /// </summary>
    [Theory]
    [InlineData(0.0f, true)]
    [InlineData(0.4f, true)]
    [InlineData(0.6f, false)]
    [InlineData(0.97f, false)]
    public void Only_a_step_moved_more_than_half_by_hand_fills_a_segment(float carriedByTimeline, bool fills)
    {
        using var game = new TestGame().StartToMain();
        var m = Open(ProductType.Hanger);
        var lever = Assert.IsType<ConsoleArm>(m.consoleInteractables[0]);
        m.FocusOn();
        EnterWindow(game, m, lever, carriedByTimeline);
        // Carried nearly to its end, the lever may count as done already, and DragLeverToEnd
        // requires one that is still enabled.
        if (!lever.isJobCompleted) DragLeverToEnd(lever);

        game.host.RunUntil(() => m.completedSteps == 1, 600);
        Assert.Equal(fills ? 1 : 0, m.comboController!.comboLevel);
        // The hand's share is cleared with the step, so it cannot count towards a later one.
        Assert.Equal(0f, lever.progressMadeByUser);
    }

    [Fact]
    public void Steps_the_machine_does_alone_never_fill_the_bar()
    {
        using var game = new TestGame().StartToMain();
        var m = Machine(ProductType.PaperClip);
        m.FocusOn();
        // A high speed only shortens the three cycles; the steps are still done without a hand on
        // them.
        m.autonomousSpeed = 6f;
        RunCycles(game, m, 3);
        Assert.Equal(0, m.comboController!.comboLevel);
        Assert.All(m.comboController.parts, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void An_earned_combo_starts_on_the_fifth_segment_and_lasts_five_products()
    {
        using var game = new TestGame().StartToMain();
        var m = Machine(ProductType.PaperClip);
        var bar = m.comboController!;
        Assert.Equal(5, bar.maxComboLevel);
        // Four of five segments are filled directly, to show that the combo waits for the last
        // one.
        for (int i = 0; i < 4; i++) bar.IncreaseComboLevel();
        Assert.False(bar.isInCombo);
        Assert.Equal(4, bar.parts.Count(p => p.ActiveSelf));

        bar.IncreaseComboLevel();
        Assert.True(bar.isInCombo);
        Assert.True(m.isInCombo);
        Assert.Equal(5, m.currentComboProductCount);
        Assert.True(m.comboLoopSound!.isPlaying);
        Assert.True(CameraController.instance.MachineCamera(m.product)!.noise.amplitudeGain > 0f);
        Assert.True(bar.feverParticles!.isEmitting);
        Assert.All(bar.feverObjects, o => Assert.True(o.ActiveSelf));
        Assert.Contains(game.analytics.Records, r => r.name == "MachineCombo_PaperClip");

        // Combo speed runs the cycles; the cycle in progress counts as the first product.
        RunCycles(game, m, 4);
        Assert.True(bar.isInCombo);
        // This is the fifth product, which ends the combo and clears the bar, the sound, the
        // shaking and the fever effects together.
        RunCycles(game, m, 1);
        Assert.False(bar.isInCombo);
        Assert.Equal(0, bar.comboLevel);
        Assert.False(m.comboLoopSound.isPlaying);
        Assert.Equal(0f, CameraController.instance.MachineCamera(m.product)!.noise.amplitudeGain);
        Assert.False(bar.feverParticles.isEmitting);
        Assert.All(bar.feverObjects, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void A_rewarded_combo_fills_the_whole_bar_lasts_four_products_and_resets_the_level()
    {
        using var game = new TestGame().StartToMain();
        var m = Machine(ProductType.PaperClip);
        var bar = m.comboController!;
        bar.IncreaseComboLevel();
        bar.IncreaseComboLevel();

        m.EnableRewardedCombo();
        // Gives the segments time to grow to full size, since the scale is compared exactly.
        game.host.RunFor(0.3);
        Assert.All(bar.parts, p => Assert.True(p.ActiveSelf && p.transform.localScale == Vector3.One));
        Assert.Equal(4, m.currentComboProductCount);
        // All five segments are shown but the level keeps its two earned ones until the combo
        // ends, when it drops to 0 and not back to 2.
        Assert.Equal(2, bar.comboLevel);
        Assert.False(m.isRewardedCombo);
        Assert.True(Tween.IsTweening(m.body!)); // the body shakes for a rewarded combo

        RunCycles(game, m, 4);
        Assert.False(bar.isInCombo);
        Assert.Equal(0, bar.comboLevel);
    }

    [Fact]
    public void A_machine_opened_and_sent_into_a_rewarded_combo_at_once_shows_a_full_bar()
    {
        using var game = new TestGame().StartToMain();
        var m = Machine(ProductType.Nail);
        m.Unlock();
        // Called with no frame after Unlock, so the bar must cope with being filled before the
        // opened machine has run at all.
        m.EnableRewardedCombo();
        game.host.RunFor(0.5);
        Assert.True(m.isInCombo);
        Assert.All(m.comboController!.parts, p => Assert.True(p.ActiveSelf && p.transform.localScale == Vector3.One));
    }

    [Fact]
    public void Combo_mode_runs_the_machine_at_its_combo_speed_until_the_steps_are_done()
    {
        using var game = new TestGame().StartToMain();
        var m = Machine(ProductType.PaperClip);
        m.director!.time = 0.1;
        m.EnableRewardedCombo();
        // One frame lets the combo speed take hold before the measurement starts.
        game.host.Frame();
        double before = m.director.time;
        game.host.RunFor(0.5);
        // At a combo speed of 4, for example, half a second would move the timeline by 2.0.
        Assert.Equal(m.comboSpeed * 0.5, m.director.time - before, 2);
    }

    [Fact]
    public void The_bar_empties_from_the_top_a_segment_every_fifteen_hundredths()
    {
        using var game = new TestGame().StartToMain();
        var m = Machine(ProductType.PaperClip);
        var bar = m.comboController!;
        m.EnableRewardedCombo();
        game.host.RunFor(0.3);

        bar.DisableComboMode();
        // Null means that the segment is still shown. With five segments the top one, index 4, is
        // due to vanish after 0.2 s and index 0 after 0.2 + 0.15 × 4 = 0.8 s.
        var goneAt = new double?[bar.parts.Length];
        double start = game.host.Now;
        game.host.RunUntil(() =>
        {
            for (int i = 0; i < bar.parts.Length; i++)
                if (goneAt[i] == null && !bar.parts[i].ActiveSelf) goneAt[i] = game.host.Now - start;
            return goneAt.All(t => t != null);
        }, 120);

        // Each segment shrinks for 0.2 s after its delay: the top one at once, segment 0 last.
        for (int i = 0; i < bar.parts.Length; i++)
            Assert.InRange(goneAt[i]!.Value, 0.2 + 0.15 * (4 - i) - 0.02, 0.2 + 0.15 * (4 - i) + 0.04);
    }

    [Fact]
    public void Filling_a_segment_during_the_cascade_restarts_it_from_empty_while_the_rest_shrink()
    {
        using var game = new TestGame().StartToMain();
        var m = Machine(ProductType.PaperClip);
        var bar = m.comboController!;
        m.EnableRewardedCombo();
        game.host.RunFor(0.3);
        bar.DisableComboMode();
        // At 0.1 s the top segment is shrinking, while segment 0 still waits for its turn at 0.6
        // s.
        game.host.RunFor(0.1);

        bar.IncreaseComboLevel();
        // The segment was still at full height, yet filling it starts again from zero height.
        Assert.Equal(new Vector3(1, 0, 1), bar.parts[0].transform.localScale);
        // A second outlasts the whole cascade of 0.8 s, so a shrink still pending for segment 0
        // would have hidden it by now.
        game.host.RunFor(1);

        Assert.True(bar.parts[0].ActiveSelf);
        Assert.Equal(Vector3.One, bar.parts[0].transform.localScale);
        Assert.All(bar.parts.Skip(1), p => Assert.False(p.ActiveSelf));
        Assert.Equal(1, bar.comboLevel);
    }
}

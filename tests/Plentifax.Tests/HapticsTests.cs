/*
 * Tests vibration by reading the pulses a recording vibrator has received. MachineHaptic limits
 * how often a medium pulse may pass and keeps lastHapticTime, while VibrationController holds the
 * on/off switch and plays the success pair. The limiter tests use frames of 0.05 seconds so that
 * requests fall just at and just over the limit.
 */
using Plentifax.Engine;

namespace Plentifax.Tests;

public class HapticsTests
{
    [Fact]
    public void Drag_events_every_50_ms_give_a_pulse_only_when_more_than_100_ms_have_passed()
    {
        using var game = new TestGame(step: 0.05).StartToMain();
        var requests = new List<float>();
        for (int i = 0; i < 21; i++)
        {
            requests.Add(Time.time);
            MachineHaptic.instance.VibrateMedium();
            game.host.Frame();
        }

        var pulses = game.vibrator.pulses;
        Assert.All(pulses, p => Assert.Equal(20, p.milliseconds));
        Assert.Equal(requests[0], pulses[0].time, 5); // the first request always passes
        var gaps = pulses.Zip(pulses.Skip(1), (a, b) => b.time - a.time).ToArray();
        // A gap of exactly 0.10 is still too short, so every third request passes: numbers 0, 3, 6
        // up to 18 of the 21, which is seven pulses and six gaps of 0.15.
        Assert.Equal(6, gaps.Length);
        Assert.All(gaps, g => Assert.Equal(0.15, g, 4));
    }

    [Fact]
    public void With_vibration_off_nothing_pulses_but_the_limiter_still_counts()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("vibrationEnabled", 0);
        using var game = new TestGame(store: store, step: 0.05).StartToMain();
        var haptic = MachineHaptic.instance;

        float first = Time.time;
        haptic.VibrateMedium();
        Assert.Equal(first, haptic.lastHapticTime);
        game.host.Frame();
        haptic.VibrateMedium(); // too soon: dropped
        Assert.Equal(first, haptic.lastHapticTime);
        // Counted from the first request this makes 0.15 seconds. The dropped request in between
        // did not restart the wait.
        game.host.RunFrames(2);
        haptic.VibrateMedium();
        Assert.Equal(Time.time, haptic.lastHapticTime);
        Assert.Empty(game.vibrator.pulses);

        // Turning it on: the confirmation pulse is still subject to the limit.
        VibrationController.instance.vibrationEnabled = true;
        // No frame has passed since the last counted request, so the limiter drops this one
        // although vibration is now on.
        haptic.VibrateMedium();
        Assert.Empty(game.vibrator.pulses);
        game.host.RunFrames(3);
        haptic.VibrateMedium();
        Assert.Single(game.vibrator.pulses);
    }

    [Fact]
    public void A_finished_product_gives_two_short_pulses_a_tenth_of_a_second_apart()
    {
        using var game = new TestGame().StartToMain();
        var vibration = VibrationController.instance;
        double start = game.host.engine.time.time;
        vibration.VibrateSuccess();
        // Switching off half way does not cut the pair.
        vibration.vibrationEnabled = false;
        game.host.RunFor(0.2);
        var pulses = game.vibrator.pulses;
        Assert.Equal(2, pulses.Count);
        Assert.All(pulses, p => Assert.Equal(10, p.milliseconds));
        Assert.Equal(start, pulses[0].time, 6);
        // The second pulse can only go out on a frame, so it may come up to one step late.
        Assert.InRange(pulses[1].time - pulses[0].time, 0.1, 0.1 + game.host.step + 1e-6);

        // With the switch off before the call, neither request adds to the two pulses already
        // recorded.
        vibration.VibrateSuccess();
        vibration.VibrateMedium();
        game.host.RunFor(0.2);
        Assert.Equal(2, pulses.Count);
    }
}

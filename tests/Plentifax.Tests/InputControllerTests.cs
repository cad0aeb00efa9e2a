/*
 * Tests how InputController turns touches into tap, drag and swipe events. Fixture puts one
 * controller in a scene of its own and writes its events into a list as text, so a test can
 * compare content and order in one step. Pointer calls on the host drive most cases through whole
 * frames; the cancelled touch is passed straight to HandleTouch.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Tests;

public class InputControllerTests
{
    /// <summary>An input controller alone on a 1080-pixel-wide screen, with every event written down.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost host = new();
        public InputController input = null!;
        public readonly List<string> events = new();

        /// <summary>
        /// With the default multiplier on a 1080-pixel screen the sensitivity is 1, so drags and
        /// swipes in the expected lists are plain pixel distances.
        /// </summary>
        public Fixture(float multiplier = 1080f, float minSwipe = 100f)
        {
            host.engine.scenes.Register(0, "Input", _ =>
            {
                input = new GameObject("InputController").AddComponent<InputController>();
                input.sensitivityMultiplier = multiplier;
                input.minSwipeLength = minSwipe;
            });
            host.Load(0);
            // Drags of zero are not written down, so the lists hold real movement only.
            input.OnDragInputReceived += d => { if (d != Vector2.Zero) events.Add($"drag {d.X:0.###},{d.Y:0.###}"); };
            input.OnTapDown += () => events.Add("down");
            input.OnTapUp += () => events.Add("up");
            input.OnHorizontalSwipe += s => events.Add($"swipe {s:0.###}");
            host.Frame();
        }

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void Sensitivity_is_the_multiplier_per_pixel_of_screen_width_and_scales_every_frame_of_the_drag()
    {
        using var f = new Fixture(multiplier: 0.5f);
        Assert.Equal(0.5f / 1080f, f.input.sensitivity);
        f.input.EnableInputs();
        f.host.PointerDown(new Vector2(100, 100));
        f.host.PointerMove(new Vector2(316, 154));
        f.host.PointerUp(new Vector2(532, 100));
        // Drags are multiplied by the sensitivity but the swipe is divided by it. Here it is 0.5 /
        // 1080, so a move of 216 pixels drags by 0.1, while the whole travel of 532 - 100 = 432
        // pixels gives a swipe of about 933120.
        float s = f.input.sensitivity;
        Assert.Equal(new[]
        {
            "down",
            $"drag {216 * s:0.###},{54 * s:0.###}",
            // The frame of the release still drags.
            $"drag {216 * s:0.###},{-54 * s:0.###}",
            $"swipe {432 / s:0.###}",
            "up",
        }, f.events);
    }

    /// <summary>
    /// The comparison is strict and ignores the sign: 100 pixels either way is no swipe, 101 is.
    /// The swipe value itself keeps its sign.
    /// </summary>
    [Theory]
    [InlineData(100f, false)]
    [InlineData(-100f, false)]
    [InlineData(101f, true)]
    [InlineData(-101f, true)]
    public void A_swipe_must_be_longer_than_the_minimum_and_the_tap_up_comes_after_it(float travel, bool swiped)
    {
        using var f = new Fixture(multiplier: 1080f, minSwipe: 100f); // one unit of swipe per pixel
        f.input.EnableInputs();
        f.host.PointerDown(new Vector2(500, 900));
        f.host.PointerUp(new Vector2(500 + travel, 900));
        var expected = new List<string> { "down", $"drag {travel:0.###},0" };
        if (swiped) expected.Add($"swipe {travel:0.###}");
        expected.Add("up");
        Assert.Equal(expected, f.events);
    }

    [Fact]
    public void With_inputs_disallowed_a_touch_still_taps_but_neither_drags_nor_swipes()
    {
        using var f = new Fixture();
        // Eight hundred pixels is far over the swipe minimum, so only the missing EnableInputs
        // call can hold the swipe back. The press position is still recorded.
        f.host.Drag(new Vector2(100, 500), new Vector2(900, 500), 0.2);
        Assert.Equal(new[] { "down", "up" }, f.events);
        Assert.Equal(new Vector2(100, 500), f.input.firstClickPosition);
    }

    [Fact]
    public void A_touch_that_began_before_inputs_were_allowed_ends_without_a_swipe()
    {
        // Pressing the button that opens the workshop: the view switches before the release is read.
        using var f = new Fixture();
        f.host.PointerDown(new Vector2(100, 500));
        f.host.PointerMove(new Vector2(400, 500));
        f.input.EnableInputs();
        // The release is 300 pixels from the press, enough for a swipe, but the touch began before
        // inputs were allowed. It adds no drag either, because the pointer has not moved since the
        // last frame.
        f.host.PointerUp(new Vector2(400, 500));
        Assert.Equal(new[] { "down", "up" }, f.events);

        // The same gesture, now begun with inputs allowed, does drag and swipe, so the silence
        // above was not caused by the distance.
        f.host.PointerDown(new Vector2(100, 500));
        f.host.PointerUp(new Vector2(400, 500));
        Assert.Equal(new[] { "down", "up", "down", "drag 300,0", "swipe 300", "up" }, f.events);
    }

    [Fact]
    public void A_cancelled_or_resting_touch_raises_only_its_drag()
    {
        using var f = new Fixture();
        f.input.EnableInputs();
        f.input.HandleTouch(new Touch { phase = TouchPhase.Began, position = new Vector2(10, 10) });
        f.input.HandleTouch(new Touch { phase = TouchPhase.Stationary, position = new Vector2(10, 10) });
        // Cancelling reports the last movement as a drag but gives neither a swipe nor a tap up,
        // although 490 pixels is over the minimum. A subscriber cannot count on an "up" for every
        // "down".
        f.input.HandleTouch(new Touch { phase = TouchPhase.Canceled, position = new Vector2(500, 10), deltaPosition = new Vector2(490, 0) });
        Assert.Equal(new[] { "down", "drag 490,0" }, f.events);
    }

    [Fact]
    public void Every_subscriber_hears_the_events_in_the_order_of_subscription()
    {
        using var f = new Fixture();
        var order = new List<int>();
        f.input.OnTapUp += () => order.Add(1);
        f.input.OnTapUp += () => order.Add(2);
        f.host.Click(new Vector2(10, 10));
        Assert.Equal(new[] { 1, 2 }, order);
        Assert.Equal(new[] { "down", "up" }, f.events);
    }
}

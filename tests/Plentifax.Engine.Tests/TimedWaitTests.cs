/*
 * Checks that timed waits, delayed and repeating calls and coroutines end on the exact frame their
 * length covers, and that reused objects bring nothing along from their last use. Start builds a
 * headless host with a fixed step, loads a scene holding one Probe and runs it for seven seconds
 * before handing both over. A test then reads the frame number, starts its waits on the probe,
 * advances the host by hand and compares the frames recorded by the callbacks with the start frame
 * plus the expected count. Time moves only through those host calls, so the start frame has to be
 * read before the waits begin and before the host runs on.
 */
using System.Collections;
using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

/// <summary>Waits end on the first frame at or after their length, whatever the float rounding of the length.</summary>
public class TimedWaitTests
{
    // seconds, frames per second, frames the wait takes (the length times the rate, rounded up)
    public static TheoryData<float, int, int> Waits => new()
    {
        { 0.1f, 60, 6 },
        { 0.25f, 60, 15 },
        { 1f / 3f, 60, 20 },
        { 5.084f, 60, 306 },
        { 0.1f, 144, 15 },
        { 0.25f, 144, 36 },
        { 1f / 3f, 144, 48 },
        { 5.084f, 144, 733 },
    };

    /// <summary>
    /// The returned host belongs to the caller, which disposes it through its using line. The scene
    /// factory sets p while the scene loads, so the probe exists only once Load and the frames
    /// after it have run.
    /// </summary>
    static (HeadlessHost host, Probe probe) Start(int fps)
    {
        Probe? p = null;
        var host = new HeadlessHost(step: 1.0 / fps);
        host.engine.scenes.Register(0, "Test", _ => p = new GameObject("P").AddComponent<Probe>());
        host.Load(0);
        // Well into the run, where the clock has summed many steps.
        host.RunFrames(fps * 7 + 3);
        return (host, p!);
    }

    /// <summary>
    /// The lengths are floats that often lie a hair above the decimal they stand for. 0.1f is about
    /// 0.1000000015, so at 60 frames per second a plain round-up of 6.00000009 would give 7 frames
    /// where 6 are expected. 5.084 really needs its extra frame: 5.084 * 60 = 305.04, hence 306.
    /// </summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void Game_time_and_unscaled_waits_take_the_frames_their_length_covers(float seconds, int fps, int frames)
    {
        var (host, p) = Start(fps);
        using var _ = host;
        // Minus one can't be a frame reached here, so a wait that never ends fails the comparison
        // too.
        int scaledEnd = -1, unscaledEnd = -1;
        IEnumerator Scaled() { yield return new WaitForSeconds(seconds); scaledEnd = Time.frameCount; }
        IEnumerator Unscaled() { yield return new WaitForSecondsRealtime(seconds); unscaledEnd = Time.frameCount; }
        int start = host.engine.time.frameCount;
        p.StartCoroutine(Scaled());
        p.StartCoroutine(Unscaled());
        // Two spare frames let a wait that ends late record its actual frame, which makes the
        // failure readable.
        host.RunFrames(frames + 2);
        Assert.Equal(start + frames, scaledEnd);
        Assert.Equal(start + frames, unscaledEnd);
    }

    /// <summary>
    /// The one-time call and the repeating one share the same first delay, but the repeats are
    /// checked against multiples of the exact rate and not against multiples of the rounded frame
    /// count.
    /// </summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void Scheduled_calls_fire_on_the_frames_their_delay_and_rate_cover(float seconds, int fps, int frames)
    {
        var (host, p) = Start(fps);
        using var _ = host;
        var once = new List<int>();
        var repeated = new List<int>();
        int start = host.engine.time.frameCount;
        p.Invoke(() => once.Add(Time.frameCount), seconds);
        p.InvokeRepeating(() => repeated.Add(Time.frameCount), seconds, seconds);
        // The third repeat is due after at most three times the rounded-up count, so this run is
        // long enough to reach it.
        host.RunFrames(frames * 3 + 2);
        Assert.Equal([start + frames], once);
        // Every repeat lands on the frame that covers its own multiple of the rate.
        var expected = Enumerable.Range(1, 3).Select(k => start + (int)Math.Ceiling(Math.Round(k * (double)(decimal)seconds * fps, 6))).ToArray();
        // Rounding up happens per multiple, so errors don't add up. For 5.084 at 60 the repeats
        // are due after 306, 611 and 916 frames (305.04, 610.08, 915.12), where adding 306 each
        // time would give 306, 612 and 918.
        Assert.Equal(expected, repeated.Take(3).ToArray());
    }

    /// <summary>
    /// InvokeUnkept gives the test no handle to hold, so a call is found again by its delegate.
    /// That is why first and cancelled are kept in variables: the same delegate must go to
    /// InvokeUnkept, CancelInvoke and IsInvoking.
    /// </summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void Calls_without_a_handle_fire_as_kept_ones_do_and_their_reused_objects_carry_nothing_over(float seconds, int fps, int frames)
    {
        var (host, p) = Start(fps);
        using var _ = host;
        var fired = new List<(string call, int frame)>();
        Action first = () => fired.Add(("first", Time.frameCount)), cancelled = () => fired.Add(("cancelled", Time.frameCount));
        int start = host.engine.time.frameCount;
        p.InvokeUnkept(first, seconds);
        p.InvokeUnkept(cancelled, seconds);
        p.CancelInvoke(cancelled);
        Assert.True(p.IsInvoking(first));
        host.RunFrames(frames + 2);
        // Comparing the whole list also proves that the cancelled call stayed silent and that the
        // first one did not repeat.
        Assert.Equal([("first", start + frames)], fired);

        // The objects of both calls are used again: each new call fires once, at its own time, and only it.
        int again = host.engine.time.frameCount;
        p.InvokeUnkept(() => fired.Add(("second", Time.frameCount)), seconds);
        // Twice the delay makes the two new calls tell apart: if the reused objects mixed up their
        // times or delegates, the order or the frame below would change.
        p.InvokeUnkept(() => fired.Add(("third", Time.frameCount)), 2 * seconds);
        host.RunFrames(3 * frames);
        Assert.Equal(["first", "second", "third"], fired.Select(f => f.call));
        Assert.Equal(again + frames, fired[1].frame);

        // One whose owner is gone never fires.
        p.InvokeUnkept(() => fired.Add(("orphan", Time.frameCount)), seconds);
        EngineObject.DestroyImmediate(p.gameObject);
        host.RunFrames(frames + 2);
        // Three entries were there before the owner was destroyed, so an orphan that fired would
        // make it four.
        Assert.Equal(3, fired.Count);
    }

    /// <summary>
    /// A kept and an unkept repeating call run side by side with equal delay and rate, which makes
    /// the kept one the measure for the other.
    /// </summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void A_repeating_call_without_a_handle_repeats_as_a_kept_one_and_once_cancelled_its_object_repeats_nothing_more(float seconds, int fps, int frames)
    {
        var (host, p) = Start(fps);
        using var _ = host;
        var kept = new List<int>();
        var unkept = new List<int>();
        Action tick = () => unkept.Add(Time.frameCount);
        p.InvokeRepeating(() => kept.Add(Time.frameCount), seconds, seconds);
        p.InvokeRepeatingUnkept(tick, seconds, seconds);
        Assert.True(p.IsInvoking(tick));
        host.RunFrames(frames * 3 + 2);
        Assert.Equal(kept, unkept);
        // Two empty lists would also be equal, so the count makes sure that repeats really took
        // place.
        Assert.True(unkept.Count >= 3);

        // Cancelled, it stops; its object, used again for a single call, fires that call once.
        p.CancelInvoke(tick);
        Assert.False(p.IsInvoking(tick));
        int count = unkept.Count;
        host.Frame();
        var once = new List<int>();
        p.InvokeUnkept(() => once.Add(Time.frameCount), seconds);
        // Three lengths pass although the single call needs one, so a repeat rate left over on the
        // object would have time to fire again and break the count of one.
        host.RunFrames(frames * 3 + 2);
        Assert.Equal(count, unkept.Count);
        Assert.Single(once);
    }

    /// <summary>
    /// StartCoroutine runs the routine at once down to its first real wait, so the log already has
    /// two entries before any frame. When an inner routine ends, its parent goes on in the same
    /// frame: "first ends" and "second starts" share frame one, "second ends" and "middle ends"
    /// share frame two.
    /// </summary>
    [Fact]
    public void Nested_routines_run_innermost_first_and_the_outer_one_goes_on_after_them()
    {
        var (host, p) = Start(60);
        using var _ = host;
        var log = new List<string>();
        IEnumerator Inner(string name)
        {
            log.Add(name + " starts");
            yield return null;
            log.Add(name + " ends");
        }
        IEnumerator Middle()
        {
            yield return Inner("first");
            yield return Inner("second");
            log.Add("middle ends");
        }
        IEnumerator Outer()
        {
            log.Add("outer starts");
            yield return Middle();
            yield return WaitForSeconds.Of(0.1f);
            log.Add("outer ends");
        }
        var co = p.StartCoroutine(Outer());
        Assert.Equal(["outer starts", "first starts"], log);
        host.RunFrames(1);
        Assert.Equal(["outer starts", "first starts", "first ends", "second starts"], log);
        host.RunFrames(1);
        Assert.Equal("middle ends", log[^1]);
        Assert.True(co.IsRunning);
        // The 0.1 second wait began in the second frame and takes 6 frames at 60 per second, so 7
        // frames see it through.
        host.RunFrames(7);
        Assert.Equal("outer ends", log[^1]);
        Assert.False(co.IsRunning);

        // Stopped while nested: nothing of it runs again, and a new one starts clean.
        log.Clear();
        var stopped = p.StartCoroutine(Outer());
        p.StopCoroutine(stopped);
        host.RunFrames(10);
        // Both entries come from the synchronous start before the stop, and ten more frames add
        // none.
        Assert.Equal(["outer starts", "first starts"], log);
        // Equal lengths give the same wait object, so a caller must not treat it as its own.
        Assert.Same(WaitForSeconds.Of(0.1f), WaitForSeconds.Of(0.1f));
    }

    /// <summary>
    /// Steps waits twice: first on whatever the caller passes in, then for the given length. Both
    /// kinds of first wait used here cost one frame, so the end is due 1 + frames after the start.
    /// </summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void Sequences_without_a_handle_run_as_kept_ones_do_and_their_reused_bookkeeping_carries_nothing_over(float seconds, int fps, int frames)
    {
        var (host, p) = Start(fps);
        using var _ = host;
        var log = new List<string>();
        IEnumerator Steps(string name, object? firstWait)
        {
            log.Add(name + " starts at " + Time.frameCount);
            yield return firstWait;
            yield return new WaitForSeconds(seconds);
            log.Add(name + " ends at " + Time.frameCount);
        }
        int start = host.engine.time.frameCount;
        p.StartCoroutineUnkept(Steps("a", WaitForFixedUpdate.Instance));
        host.RunFrames(frames + 4);
        // The first wait (after the physics step) ends in the next frame; then the length.
        int end = log.Count == 2 ? int.Parse(log[1].Split(' ')[^1]) : -1;
        Assert.Equal(frames + 1, end - start);

        // The next one takes over what the first left and waits its own length from its own start.
        log.Clear();
        int again = host.engine.time.frameCount;
        p.StartCoroutineUnkept(Steps("b", null));
        host.RunFrames(frames + 4);
        // The start frame is part of the text, which shows that the routine began at once and
        // counted from its own start, not from that of "a".
        Assert.Equal(["b starts at " + again, "b ends at " + (again + 1 + frames)], log);

        // Stopped with its owner's sequences halfway: it never goes on, even once its bookkeeping serves another.
        log.Clear();
        p.StartCoroutineUnkept(Steps("stopped", null));
        p.StopAllCoroutines();
        host.RunFrames(2);
        p.StartCoroutineUnkept(Steps("c", null));
        host.RunFrames(frames + 4);
        // The three entries are the start of "stopped", then the start and the end of "c".
        Assert.Equal(3, log.Count);
        Assert.DoesNotContain(log, l => l.StartsWith("stopped ends"));
        Assert.StartsWith("c ends", log[2]);
        // Neither the finished sequences nor the stopped one may remain counted in the engine.
        Assert.Equal(0, host.engine.sequences.Count);
    }

    /// <summary>
    /// Rounding must not pile up over a chain of waits. Ten waits of 6 frames make 60 frames, or
    /// 1.0 second; one frame too many in each would make 70 frames, about 1.17 seconds, which the
    /// 80 frames run here would still record.
    /// </summary>
    [Fact]
    public void A_ten_step_rain_of_tenth_second_waits_ends_at_one_second()
    {
        var (host, p) = Start(60);
        using var _ = host;
        double began = host.engine.time.time, ended = -1;
        IEnumerator Rain()
        {
            for (int i = 0; i < 10; i++) yield return new WaitForSeconds(0.1f);
            ended = host.engine.time.time;
        }
        p.StartCoroutine(Rain());
        host.RunFrames(80);
        Assert.Equal(1.0, ended - began, 6);
    }
}

/*
 * Checks tweens from creation to their end: values per frame, delays, loops, time scale,
 * cancelling, destroyed targets, failing callbacks and the reuse of tween objects. A test makes
 * its own host with Host, creates game objects and tweens, then moves time on with Frame,
 * RunFrames or RunFor and reads the targets, the handles and what the callbacks recorded. Tweens
 * advance only while the host runs, so values can be worked out from the time run: halfway through
 * a linear tween the target stands halfway. Tween and Time are reached statically, so a host has
 * to exist before they are used.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

/// <summary>
/// A minimal fade target. Being a component it sits on a game object, so a tween on it can be
/// stopped by destroying that object.
/// </summary>
sealed class FadeProbe : Component, IAlphaTarget
{
    /// <summary>
    /// Starting at 1 puts a linear fade to 0 at 0.5 halfway through.
    /// </summary>
    public float alpha { get; set; } = 1f;
}

public class TweeningTests
{
    // A host that already ran its first (zero-length) frame, so every later frame lasts one step.
    static HeadlessHost Host(double step = 1.0 / 60.0)
    {
        // Without this frame the first one counted by a test would last zero time, and the
        // expected frame counts would be one short.
        var host = new HeadlessHost(step: step);
        host.Frame();
        return host;
    }

    /// <summary>
    /// Only the tween marked with SetRecyclable may be handed out again; the kept handle must go on
    /// describing its own finished tween. The first tween gets an ease, loops, a delay and a
    /// completion on purpose, so that a setting left on the object would change what the second one
    /// does.
    /// </summary>
    [Fact]
    public void A_recycled_tween_runs_as_new_and_a_kept_handle_is_never_reused()
    {
        using var host = Host();
        var a = new GameObject("A").transform;
        int completions = 0;
        var kept = Tween.MoveLocal(a, new Vector3(1, 0, 0), 0.1f);
        var first = Tween.Scale(a, 2f, 0.1f).SetRecyclable().SetEase(Ease.OutBack).SetLoops(2, LoopType.PingPong).SetDelay(0.05f)
            .OnComplete(() => completions++);
        // The recyclable tween needs 0.05 + 2 * 0.1 = 0.25 seconds, so it is over and its object
        // is free by now.
        host.RunFor(0.5);
        Assert.True(kept.IsCompleted);
        Assert.Equal(1, completions);

        // The next tween takes the recycled object, with nothing of the old set-up left on it.
        var second = Tween.MoveLocalY(a, 3f, 0.2f);
        Assert.Same(first, second);
        Assert.NotSame(kept, Tween.MoveLocalZ(a, 1f, 0.1f));
        host.RunFor(0.1);
        Assert.Equal(1.5f, a.localPosition.Y, 3); // linear, no delay, no ping-pong
        host.RunFor(0.2);
        Assert.Equal(3f, a.localPosition.Y, 4);
        // Two ping-pong passes brought the scale back to where it began. A reused object still
        // tied to the scale would move it away again.
        Assert.Equal(Vector3.One, a.localScale);
        Assert.Equal(1, completions);
        Assert.True(kept.IsCompleted);
    }

    /// <summary>
    /// A second OnComplete adds to the first and doesn't replace it, and the form with an argument
    /// keeps its place among the plain ones. The static lambdas capture nothing and get the log
    /// through the argument.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_completion_with_its_argument_runs_once_in_the_order_given_and_never_for_a_cancelled_tween(bool argumentFirst)
    {
        using var host = Host();
        var a = new GameObject("A").transform;
        var log = new List<string>();
        var tween = Tween.Scale(a, 2f, 0.1f).SetRecyclable();
        if (argumentFirst) tween.OnComplete(static l => l.Add("with argument"), log).OnComplete(() => log.Add("plain"));
        else tween.OnComplete(() => log.Add("plain")).OnComplete(static l => l.Add("with argument"), log);
        // A cancelled one beside it, and its recycled object used again with no completion of its own.
        Tween.MoveLocalX(a, 1f, 0.1f).OnComplete(static l => l.Add("cancelled"), log).Cancel();
        host.RunFor(0.2);
        Assert.Equal(argumentFirst ? ["with argument", "plain"] : ["plain", "with argument"], log);
        Assert.Equal(2f, a.localScale.X, 4);
        Tween.MoveLocalY(a, 1f, 0.1f);
        host.RunFor(0.2);
        // The recyclable tween is over, so the new one may take its object. Two entries still in
        // the log show that no old completion ran again.
        Assert.Equal(2, log.Count);
    }

    /// <summary>
    /// Both tweens wait 0.5 seconds and then run for 1 second, so after 1 second in total they are
    /// halfway. The object moved to 6 during the delay goes from 6 to 10 and stands at 8; the one
    /// with a given start ignores the move, goes from -10 to 10 and stands at 0.
    /// </summary>
    [Fact]
    public void Start_value_is_read_when_the_delay_is_over_unless_given()
    {
        using var host = Host();
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        Tween.MoveLocal(a, new Vector3(10, 0, 0), 1f).SetDelay(0.5f);
        Tween.MoveLocal(b, new Vector3(10, 0, 0), 1f).SetDelay(0.5f).SetFrom(new Vector3(-10, 0, 0));
        host.RunFor(0.25);
        Assert.Equal(Vector3.Zero, a.localPosition);
        a.localPosition = new Vector3(6, 0, 0);
        b.localPosition = new Vector3(6, 0, 0);
        host.RunFor(0.25 + 0.5);
        Assert.Equal(8f, a.localPosition.X, 4);
        Assert.Equal(0f, b.localPosition.X, 4);
    }

    /// <summary>
    /// The length has to be met on the frame whose summed steps reach it, whatever the rounding.
    /// 0.2f is slightly more than 0.2, so a plain comparison could need a thirteenth frame where 12
    /// are expected.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.0 / 60.0, 60)]
    [InlineData(0.2f, 1.0 / 60.0, 12)]
    [InlineData(0.25f, 1.0 / 60.0, 15)]
    [InlineData(0.7f, 1.0 / 30.0, 21)]
    public void A_tween_that_ends_on_a_frame_lands_on_its_end_value_and_completes_once_after_it(float seconds, double step, int frames)
    {
        using var host = Host(step);
        var t = new GameObject("A").transform;
        var end = new Vector3(0.3f, -7.1f, 2.9f);
        var seen = new List<Vector3>();
        // The callback stores the position it sees, which proves that the end value is written
        // before the completion runs.
        var handle = Tween.Move(t, end, seconds).SetEase(Ease.OutQuad).OnComplete(() => seen.Add(t.position));
        host.RunFrames(frames - 1);
        Assert.True(handle.IsActive);
        Assert.NotEqual(end, t.position);
        host.Frame();
        // Exact equality on uneven numbers: the last step has to give the end value itself, not a
        // sum that comes close to it.
        Assert.Equal(end, t.position);
        Assert.Equal(new[] { end }, seen);
        Assert.False(handle.IsActive);
        Assert.Equal(1f, handle.Progress);
        host.RunFrames(5);
        Assert.Single(seen);
        Assert.Equal(0, Tween.Count);
    }

    /// <summary>
    /// At 60 frames per second the delay takes 30 frames and the tween another 30. The frame that
    /// ends the delay already reports the start value, so there are 31 reports, and index 15 is the
    /// middle: 2 + 2 * 15 / 30 = 3.
    /// </summary>
    [Fact]
    public void Value_tweens_report_every_step_and_a_delay_holds_them_back()
    {
        using var host = Host();
        var owner = new GameObject("Owner");
        var values = new List<float>();
        int steps = 0;
        Tween.Value(owner, 2f, 4f, 0.5f, values.Add).SetDelay(0.5f).OnUpdate(() => steps++);
        host.RunFrames(29);
        Assert.Empty(values);
        host.Frame(); // the delay ends exactly here: the tween starts at its start value
        Assert.Equal(new[] { 2f }, values);
        host.RunFor(0.5);
        Assert.Equal(31, values.Count);
        Assert.Equal(31, steps);
        Assert.Equal(4f, values[^1]);
        Assert.Equal(3f, values[15], 4);
        // Strictly rising values rule out a step reported twice.
        Assert.True(values.Zip(values.Skip(1)).All(p => p.Second > p.First));
    }

    [Fact]
    public void Tweens_on_one_object_run_side_by_side_until_the_object_is_cancelled()
    {
        using var host = Host();
        var go = new GameObject("A");
        int completions = 0;
        var x = Tween.MoveLocalX(go.transform, 4f, 1f).OnComplete(() => completions++);
        var y = Tween.MoveLocalY(go.transform, 2f, 1f).OnComplete(() => completions++);
        var other = new GameObject("B");
        var z = Tween.MoveLocalZ(other.transform, 1f, 1f);
        host.RunFor(0.5);
        Assert.Equal(new Vector3(2, 1, 0), go.transform.localPosition);
        Assert.True(Tween.IsTweening(go));
        // Cancelling by game object also finds tweens that were started on its transform, and the
        // return value is the number stopped.
        Assert.Equal(2, Tween.Cancel(go));
        Assert.False(Tween.IsTweening(go));
        Assert.False(x.IsActive || y.IsActive);
        host.RunFor(1);
        // Cancelling leaves the target where it stood: neither back at the start nor moved to the
        // end.
        Assert.Equal(new Vector3(2, 1, 0), go.transform.localPosition);
        Assert.Equal(0, completions);
        Assert.True(z.IsCompleted);
        Assert.Equal(1f, other.transform.localPosition.Z);
    }

    /// <summary>
    /// On the exact border between two passes the end of the finished pass counts, not the start of
    /// the next: Restart after 1.0 second shows 10, not 0. In ping-pong the second, fourth and
    /// further even passes run backward, so after 11.25 seconds the twelfth pass is a quarter done
    /// and shows 7.5. A pass count of -1 never ends.
    /// </summary>
    public static TheoryData<LoopType, int, double, float, bool> Loops => new()
    {
        // type, passes, seconds run, expected value (0 -> 10 over 1 s), still active
        { LoopType.Restart, 3, 1.0, 10f, true },
        { LoopType.Restart, 3, 1.5, 5f, true },
        { LoopType.Restart, 3, 2.25, 2.5f, true },
        { LoopType.Restart, 3, 3.0, 10f, false },
        { LoopType.PingPong, 2, 1.0, 10f, true },
        { LoopType.PingPong, 2, 1.25, 7.5f, true },
        { LoopType.PingPong, 2, 2.0, 0f, false },
        { LoopType.PingPong, 3, 3.0, 10f, false },
        { LoopType.Restart, -1, 10.25, 2.5f, true },
        { LoopType.PingPong, -1, 11.25, 7.5f, true },
        { LoopType.PingPong, -1, 12.0, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_restart_or_go_there_and_back_finitely_or_for_ever(LoopType type, int passes, double seconds, float expected, bool active)
    {
        using var host = Host();
        var owner = new GameObject("Owner");
        // NaN equals none of the expected values, so a callback that never ran fails the test.
        float value = float.NaN;
        int completions = 0;
        var handle = Tween.Value(owner, 0f, 10f, 1f, v => value = v).SetLoops(passes, type).OnComplete(() => completions++);
        host.RunFor(seconds);
        Assert.Equal(expected, value, 3);
        Assert.Equal(active, handle.IsActive);
        Assert.Equal(active ? 0 : 1, completions);
    }

    /// <summary>
    /// After 1.75 seconds the way back is three quarters done, which mirrors to 0.25 on the curve
    /// and gives 0.25 * 0.25 = 0.0625. Easing the way back from its own start would give 1 - 0.75 *
    /// 0.75 = 0.4375.
    /// </summary>
    [Fact]
    public void PingPong_plays_the_curve_backward_on_the_way_back()
    {
        using var host = Host();
        var owner = new GameObject("Owner");
        float value = 0;
        Tween.Value(owner, 0f, 1f, 1f, v => value = v).SetEase(Ease.InQuad).SetLoops(-1, LoopType.PingPong);
        host.RunFor(0.25);
        float forward = value;
        host.RunFor(1.5); // 0.25 s before the end of the way back
        Assert.Equal(forward, value, 4);
        Assert.Equal(0.0625f, forward, 4);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_scaled_tweens_only()
    {
        using var host = Host();
        var scaled = new GameObject("S").transform;
        var unscaled = new GameObject("U").transform;
        Tween.Scale(scaled, 3f, 1f);
        Tween.Scale(unscaled, 3f, 1f).SetUnscaled();
        Time.timeScale = 0f;
        host.RunFor(0.5);
        Assert.Equal(Vector3.One, scaled.localScale);
        Assert.Equal(new Vector3(2f), unscaled.localScale);
        Time.timeScale = 2f;
        // The host runs 0.25 seconds of unscaled time. At scale 2 the scaled tween gets 0.5
        // seconds of it and reaches 2, while the unscaled one is now at 0.75 seconds: 1 + 2 * 0.75
        // = 2.5.
        host.RunFor(0.25);
        Assert.Equal(new Vector3(2f), scaled.localScale);
        Assert.Equal(new Vector3(2.5f), unscaled.localScale);
    }

    /// <summary>
    /// Callbacks may cancel and create tweens while the tweens are being stepped. Tweens step in
    /// the order they were created, so A stops B before B's first step, and a tween cancelled in
    /// its own last step ends without completing.
    /// </summary>
    [Fact]
    public void Cancelling_objects_inside_callbacks_is_safe_and_skips_their_completions()
    {
        using var host = Host();
        var a = new GameObject("A");
        var b = new GameObject("B");
        var c = new GameObject("C");
        var log = new List<string>();
        int bSteps = 0;
        // A cancels B (created after it, not yet stepped this frame) on its first step.
        Tween.Value(a, 0f, 1f, 1f, _ => Tween.Cancel(b)).OnComplete(() => log.Add("a"));
        Tween.Value(b, 0f, 1f, 1f, _ => bSteps++).OnComplete(() => log.Add("b"));
        // C cancels its own object on its last step, and starts a fresh tween there.
        Tweener? fresh = null;
        var own = Tween.Value(c, 0f, 1f, 0.5f, v =>
        {
            if (v < 1f) return;
            Tween.Cancel(c);
            // The cancel has to come first, since it stops what runs on C at that moment and would
            // take the fresh tween with it.
            fresh = Tween.Value(c, 0f, 1f, 0.1f, _ => { }).OnComplete(() => log.Add("fresh"));
        }).OnComplete(() => log.Add("c"));
        host.RunFor(1.2);
        Assert.Equal(0, bSteps);
        // A cancelled tween is neither active nor completed, so a false IsActive alone doesn't
        // mean that the end was reached.
        Assert.False(own.IsActive || own.IsCompleted);
        Assert.True(fresh!.IsCompleted);
        // The fresh tween ends after about 0.6 seconds and A's after 1 second, hence this order. B
        // and the cancelled tween of C are missing.
        Assert.Equal(new[] { "fresh", "a" }, log);
    }

    /// <summary>
    /// Both tweens move the same axis of the same object, so a cancel that went by target and not
    /// by the tween itself would stop the second one.
    /// </summary>
    [Fact]
    public void A_finished_handle_cancels_nothing_else()
    {
        using var host = Host();
        var go = new GameObject("A");
        var first = Tween.MoveLocalX(go.transform, 1f, 0.1f);
        host.RunFor(0.2);
        var second = Tween.MoveLocalX(go.transform, 2f, 0.1f);
        first.Cancel();
        host.RunFor(0.2);
        Assert.True(second.IsCompleted);
        Assert.Equal(2f, go.transform.localPosition.X);
    }

    /// <summary>
    /// Three ways to lose the target: the child goes with its destroyed parent, the fader is
    /// destroyed inside the step of a tween on that same object, and a second tween on the fader
    /// loses it from outside. The run lasts 1.75 seconds, longer than the tweens, so zero
    /// completions means they stopped and did not finish.
    /// </summary>
    [Fact]
    public void A_tween_whose_object_is_destroyed_just_stops()
    {
        using var host = Host();
        var parent = new GameObject("Parent");
        var child = new GameObject("Child", parent.transform);
        var fader = new GameObject("Fader").AddComponent<FadeProbe>();
        int completions = 0;
        var onChild = Tween.Scale(child.transform, 2f, 1f).OnComplete(() => completions++);
        var killer = Tween.Value(fader.gameObject, 1f, 0f, 1f, v => { if (v < 0.5f) EngineObject.DestroyImmediate(fader.gameObject); });
        var onFader = Tween.Alpha(fader, 0f, 1f).OnComplete(() => completions++);
        host.RunFor(0.25);
        EngineObject.Destroy(parent);
        host.RunFor(1.5);
        Assert.False(onChild.IsActive || onFader.IsActive || killer.IsActive);
        Assert.Equal(0, completions);
        Assert.Equal(0, Tween.Count);
        Assert.Empty(host.Errors);
        // Starting a tween on a destroyed object throws nothing and returns a handle that is not
        // active.
        Assert.True(Tween.Scale(child.transform, 3f, 1f).IsActive == false);
    }

    /// <summary>
    /// From 350 to 10 the short way is 20 degrees forward, so halfway the angle is 360, which is no
    /// rotation. The long way round would pass 180 there.
    /// </summary>
    [Fact]
    public void Rotations_turn_each_axis_the_short_way_round()
    {
        using var host = Host();
        var parent = new GameObject("Parent").transform;
        parent.localEulerAngles = new Vector3(0, 90, 0);
        var t = new GameObject("T", parent).transform;
        t.localEulerAngles = new Vector3(0, 350, 0);
        var target = new Vector3(0, 10, 0);
        Tween.RotateLocal(t, target, 1f);
        host.RunFor(0.5);
        // A quaternion and its negative describe the same rotation, so a dot product near 1 or
        // near -1 is accepted.
        Assert.True(Quaternion.Dot(t.localRotation, Quaternion.Identity) is > 0.99999f or < -0.99999f);
        host.RunFor(0.5);
        Assert.Equal(VectorMath.Euler(target), t.localRotation);

        // With no rotation of its own, this object starts at its parent's 90 degrees in world
        // space. 135 at half time shows that world angles are tweened; turning the local angle
        // from 0 to 180 would not stand there.
        var w = new GameObject("W", parent).transform;
        Tween.Rotate(w, new Vector3(0, 180, 0), 1f); // world 90 -> 180
        host.RunFor(0.5);
        Assert.Equal(135f, w.eulerAngles.Y, 2);
    }

    [Fact]
    public void Colour_alpha_and_anchored_position_tweens_read_and_write_their_targets()
    {
        using var host = Host();
        var owner = new GameObject("Glow");
        var m = new Material();
        m.SetColor("_EmissionColor", new Color(0, 0, 0, 1));
        // The material tween is bound to the owner passed in last, which is what lets
        // Cancel(owner) stop it further down.
        Tween.Color(m, "_EmissionColor", new Color(1, 0.5f, 0, 1), 1f, owner);
        var fader = new GameObject("Fader").AddComponent<FadeProbe>();
        var alphas = new List<float>();
        Tween.Alpha(fader, 0f, 1f).OnUpdate(alphas.Add);
        var rt = GameObject.CreateUI("Panel").rectTransform!;
        rt.anchoredPosition = new Vector2(0, -100);
        Tween.AnchoredPosition(rt, new Vector2(0, 300), 1f).SetEase(Ease.InOutSine);
        host.RunFor(0.5);
        Assert.Equal(new Color(0.5f, 0.25f, 0, 1), m.GetColor("_EmissionColor"));
        Assert.Equal(0.5f, fader.alpha, 5);
        Assert.Equal(0.5f, alphas[^1], 5);
        // InOutSine crosses 0.5 at half time, so the position is -100 + 400 * 0.5 = 100.
        Assert.Equal(100f, rt.anchoredPosition.Y, 3);
        Tween.Cancel(owner);
        host.RunFor(0.5);
        // The colour stays at its halfway value after the cancel, while the fade and the panel,
        // which have other owners, run to their ends.
        Assert.Equal(new Color(0.5f, 0.25f, 0, 1), m.GetColor("_EmissionColor"));
        Assert.Equal(0f, fader.alpha);
        Assert.Equal(new Vector2(0, 300), rt.anchoredPosition);
    }

    /// <summary>
    /// The callback throws on its first step. About 30 frames follow, so one call and one reported
    /// error show that the tween was dropped and not tried again.
    /// </summary>
    [Fact]
    public void A_failing_callback_stops_its_tween_and_reports_once()
    {
        using var host = Host();
        host.strict = false;
        var owner = new GameObject("Owner");
        int calls = 0;
        var handle = Tween.Value(owner, 0f, 1f, 1f, _ => { calls++; throw new InvalidOperationException("boom"); });
        host.RunFor(0.5);
        Assert.Equal(1, calls);
        Assert.False(handle.IsActive);
        Assert.Single(host.Errors);
    }
}

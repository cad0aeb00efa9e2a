/*
 * Tests timelines, which move objects along keyed tracks, and animators, which switch between
 * clips by triggers and exit times. Build and Figure each set up a small scene in a headless host,
 * and the tests then set a time or run frames and read the objects' transforms. Expected values
 * follow from the keys those two helpers lay down, so changing a key or a length there shifts the
 * numbers in the tests. The later tests change which object a track drives and check that the old
 * one is left alone.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

public class AnimationTests
{
    /// <summary>
    /// What Build makes and what the timeline reports back: glow gets a value whenever the float
    /// track is applied, signals gets the player's time at each signal, and stops counts the
    /// stopped events.
    /// </summary>
    sealed class Rig
    {
        public GameObject root = null!, arm = null!, lamp = null!;
        public TimelinePlayer player = null!;
        public TimelineAsset asset = null!;
        public readonly List<float> glow = new();
        public readonly List<double> signals = new();
        public int stops;
    }

    /// <summary>A two-second timeline: the arm slides 0 → 2 on x, the lamp shows from 1 s, a signal at 1 s.</summary>
    static HeadlessHost Build(out Rig rig)
    {
        // A lambda can't capture an out parameter, so the callbacks work on this local, which is
        // handed out at the end.
        var r = new Rig();
        var host = PhysicsTests.Host(() =>
        {
            r.root = new GameObject("Machine");
            r.arm = new GameObject("Arm", r.root.transform);
            r.lamp = new GameObject("Lamp", r.root.transform);
            r.player = r.root.AddComponent<TimelinePlayer>();
        });
        r.asset = new TimelineAsset("Cycle", 2.0);
        // The track names its object by path under the player, not by reference, which lets one
        // asset serve several copies. Each channel has its own interpolation: halfway to the last
        // key the position is halfway too, the rotation is eased, and the scale stays at one until
        // it jumps at 1 s.
        r.asset.AddTransformTrack("Arm")
            .Position(0, Vector3.Zero).Position(2, new Vector3(2, 0, 0))
            .Rotation(0, Vector3.Zero, Interpolation.Smooth).Rotation(2, new Vector3(0, 0, 90))
            .Scale(0, Vector3.One, Interpolation.Constant).Scale(1, new Vector3(2, 2, 2));
        r.asset.AddActivationTrack("Lamp").Active(1, 2);
        r.asset.AddFloatTrack(v => r.glow.Add(v)).Key(0, 0).Key(2, 1);
        r.asset.AddSignal(1.0, p => r.signals.Add(p.time));
        r.player.asset = r.asset;
        r.player.stopped += _ => r.stops++;
        host.Frame(); // the first frame has no length
        rig = r;
        return host;
    }

    [Fact]
    public void Evaluate_applies_every_track_at_the_set_time_without_playing()
    {
        using var host = Build(out var r);
        // At 0.5 s of 2 the linear tracks are a quarter of the way: the arm at 2 * 0.25 = 0.5 and
        // the glow at 0.25. The scale has not reached its key at 1 s, and the lamp's span has not
        // begun.
        r.player.time = 0.5;
        r.player.Evaluate();
        Assert.Equal(0.5f, r.arm.transform.localPosition.X, 4);
        Assert.Equal(90f * 0.15625f, r.arm.transform.localEulerAngles.Z, 2); // eased: smoothstep(0.25)
        Assert.Equal(Vector3.One, r.arm.transform.localScale);
        Assert.False(r.lamp.ActiveSelf);
        Assert.Equal(0.25f, r.glow[^1], 4);

        r.player.time = 1.5;
        r.player.Evaluate();
        Assert.True(r.lamp.ActiveSelf);
        Assert.Equal(new Vector3(2, 2, 2), r.arm.transform.localScale);
        // Setting a time and evaluating doesn't start playback, so half a second of frames leaves
        // the time at 1.5.
        host.RunFor(0.5);
        Assert.Equal(1.5, r.player.time);
        Assert.Empty(r.signals); // neither evaluating nor standing still passes a signal
    }

    /// <summary>
    /// Each case runs 2.5 s of a 2 s timeline. None stops and resets the time to 0 but leaves the
    /// arm at its end pose; Hold stays at 2 and still counts as playing; Loop wraps to 2.5 - 2 =
    /// 0.5 and raises no stopped event.
    /// </summary>
    [Theory]
    [InlineData(TimelineWrapMode.None, PlayState.Stopped, 0.0, 2.0, 1)]
    [InlineData(TimelineWrapMode.Hold, PlayState.Playing, 2.0, 2.0, 0)]
    [InlineData(TimelineWrapMode.Loop, PlayState.Playing, 0.5, 0.5, 0)]
    public void Playing_past_the_end_follows_the_wrap_mode(TimelineWrapMode mode, PlayState state, double time, float armX, int stops)
    {
        using var host = Build(out var r);
        r.player.wrapMode = mode;
        r.player.Play();
        host.RunFor(2.5);
        Assert.Equal(state, r.player.state);
        Assert.Equal(time, r.player.time, 6);
        Assert.Equal(armX, r.arm.transform.localPosition.X, 3);
        Assert.Equal(stops, r.stops);
        Assert.Single(r.signals);
        if (mode == TimelineWrapMode.Loop)
        {
            // Now 4.5 s have been played, so the signal was passed at 1 s and 3 s; the next would
            // come at 5 s.
            host.RunFor(2);
            Assert.Equal(2, r.signals.Count); // each pass calls the signal again
        }
    }

    [Fact]
    public void Speed_scales_playback_and_pause_holds_the_time()
    {
        using var host = Build(out var r);
        r.player.wrapMode = TimelineWrapMode.None;
        r.player.speed = 2;
        r.player.Play();
        // At speed 2 a quarter second of frames moves the timeline 0.5 s.
        host.RunFor(0.25);
        Assert.Equal(0.5, r.player.time, 6);
        r.player.Pause();
        host.RunFor(1);
        Assert.Equal(0.5, r.player.time, 6);
        Assert.Equal(PlayState.Paused, r.player.state);
        r.player.Resume();
        // From 0.5 the timeline reaches 1.5 and still plays; the next 0.3 s would take it to 2.1,
        // past the end, so it stops there.
        host.RunFor(0.5);
        Assert.True(r.player.isPlaying);
        host.RunFor(0.3);
        Assert.Equal(PlayState.Stopped, r.player.state);
        Assert.Equal(1, r.stops);
        Assert.Equal(2f, r.arm.transform.localPosition.X, 4);

        // Stop from outside goes back to 0 and says so once.
        r.player.Play();
        host.Frame();
        r.player.Stop();
        r.player.Stop();
        Assert.Equal(0, r.player.time);
        // One stop came from reaching the end and one from the first outside Stop; the second call
        // found the player already stopped and raised nothing.
        Assert.Equal(2, r.stops);
    }

    [Fact]
    public void One_timeline_drives_each_copy_of_a_template_through_its_own_objects()
    {
        using var host = Build(out var r);
        var copy = new GameObject("Machine2");
        var arm2 = new GameObject("Arm", copy.transform);
        var player2 = copy.AddComponent<TimelinePlayer>();
        player2.asset = r.asset;
        player2.time = 1;
        player2.Evaluate();
        Assert.Equal(1f, arm2.transform.localPosition.X, 4);
        // The first machine's arm has not moved: evaluating one player leaves the other's objects
        // alone, though both share the asset.
        Assert.Equal(0f, r.arm.transform.localPosition.X);
    }

    /// <summary>
    /// Builds a figure whose clips put the legs in places that can't be confused, so a position
    /// tells the state: Idle at the origin, Walk at x = 1, Cheer rising from y = 1 to 2 in a
    /// second.
    /// </summary>
    static HeadlessHost Figure(out Animator animator, out GameObject legs)
    {
        Animator? a = null;
        GameObject? l = null;
        var host = PhysicsTests.Host(() =>
        {
            var figure = new GameObject("Customer");
            l = new GameObject("Legs", figure.transform);
            a = figure.AddComponent<Animator>();
        });
        var idle = new AnimationClip("Idle");
        idle.AddTransformTrack("Legs").Position(0, Vector3.Zero);
        var walk = new AnimationClip("Walk", 1);
        walk.AddTransformTrack("Legs").Position(0, new Vector3(1, 0, 0)).Position(1, new Vector3(1, 0, 0));
        var cheer = new AnimationClip("Cheer");
        cheer.AddTransformTrack("Legs").Position(0, new Vector3(0, 1, 0)).Position(1, new Vector3(0, 2, 0));
        a!.AddState("Idle", idle);
        a.AddState("Walk", walk);
        a.AddState("Cheer", cheer, loop: false);
        a.AddAnyStateTransition("Walk", "Walk");
        // The only transition given a fade; the tests rely on its half second.
        a.AddTransition("Walk", "Idle", "Idle", duration: 0.5f);
        a.AddTransition(null, "Cheer", "Cheer");
        // Without a trigger this one fires by itself when Cheer, which doesn't loop, has played
        // through.
        a.AddTransition("Cheer", "Idle", trigger: null, exitTime: 1f);
        host.Frame();
        animator = a;
        legs = l!;
        return host;
    }

    [Fact]
    public void Triggers_move_between_states_with_a_cross_fade_and_unused_triggers_wait()
    {
        using var host = Figure(out var animator, out var legs);
        Assert.Equal("Idle", animator.GetCurrentStateName());

        animator.SetTrigger("Idle"); // no way out of Idle uses it: it waits
        host.Frame();
        Assert.Equal("Idle", animator.GetCurrentStateName());
        Assert.True(animator.IsTriggerSet("Idle"));
        // Left set, the trigger would be used as soon as Walk is entered, since Walk has a way out
        // on it, and the checks on Walk would fail.
        animator.ResetTrigger("Idle");

        animator.SetTrigger("Walk");
        host.Frame();
        Assert.Equal("Walk", animator.GetCurrentStateName());
        // A trigger is used up by the transition it causes, unlike the waiting one above.
        Assert.False(animator.IsTriggerSet("Walk"));
        Assert.Equal(1f, legs.transform.localPosition.X, 4);

        animator.SetTrigger("Idle");
        host.RunFor(0.25);
        Assert.True(animator.IsInTransition);
        // Blending x = 1 into x = 0 for 0.25 s of 0.5 gives about 0.5; the range allows for a
        // frame more or less.
        Assert.InRange(legs.transform.localPosition.X, 0.4f, 0.6f); // halfway through the fade
        host.RunFor(0.3);
        Assert.False(animator.IsInTransition);
        Assert.Equal("Idle", animator.GetCurrentStateName());
        Assert.Equal(0f, legs.transform.localPosition.X, 4);
    }

    [Fact]
    public void A_state_that_plays_once_leaves_at_its_exit_time_and_speed_scales_it()
    {
        using var host = Figure(out var animator, out var legs);
        animator.speed = 2;
        animator.SetTrigger("Cheer");
        host.RunFor(0.25);
        Assert.Equal("Cheer", animator.GetCurrentStateName());
        // A quarter second at speed 2 is 0.5 s of the clip, so y is near 1.5. After 0.35 s more
        // the clip time would be 1.2, past the exit time, and the state is Idle again.
        Assert.InRange(legs.transform.localPosition.Y, 1.45f, 1.55f);
        host.RunFor(0.35);
        Assert.Equal("Idle", animator.GetCurrentStateName());

        animator.Play("Walk");
        // Play changes the state at once, with no trigger and no frame in between.
        Assert.Equal("Walk", animator.GetCurrentStateName());
    }

    // A player keeps each track's object between frames; it must still follow every change of
    // binding as a lookup on every frame would, and turn each frame's own angles.
    [Fact]
    public void A_timeline_follows_its_objects_through_every_change_of_binding()
    {
        using var host = Build(out var r);
        // No object named Late exists yet, so evaluating must pass over this track without
        // failing.
        var late = r.asset.AddTransformTrack("Late").Position(0, Vector3.Zero).Position(2, new Vector3(0, 4, 0));
        r.player.time = 0.5;
        r.player.Evaluate();
        Assert.Equal(0.5f, r.arm.transform.localPosition.X, 4);
        r.player.time = 1.5;
        r.player.Evaluate();
        Assert.Equal(90f * 0.84375f, r.arm.transform.localEulerAngles.Z, 2); // eased: smoothstep(0.75)

        // The arm replaced by a new one, and the missing object made at last.
        EngineObject.DestroyImmediate(r.arm);
        var arm2 = new GameObject("Arm", r.root.transform);
        var lateGo = new GameObject("Late", r.root.transform);
        // The time is set to 1 so that both objects get values a new object doesn't have: 1 for
        // the arm and 4 * 0.5 = 2 for Late.
        r.player.time = 1.0;
        r.player.Evaluate();
        Assert.Equal(1f, arm2.transform.localPosition.X, 4);
        Assert.Equal(2f, lateGo.transform.localPosition.Y, 4);

        // Bound by hand to another object, then to none.
        var other = new GameObject("Other");
        r.player.SetBinding(late, other);
        r.player.time = 0.5;
        r.player.Evaluate();
        Assert.Equal(1f, other.transform.localPosition.Y, 4);
        // Still 2 from the evaluation before: once rebound, the track no longer writes to the
        // object that bears its name.
        Assert.Equal(2f, lateGo.transform.localPosition.Y, 4);
        r.player.SetBinding(late, null);
        // At 2 s the track would give y = 4, so a 1 on the other object shows that it is no longer
        // driven.
        r.player.time = 2.0;
        r.player.Evaluate();
        Assert.Equal(1f, other.transform.localPosition.Y, 4);

        // Another asset, its first track on another object.
        var swap = new TimelineAsset("Swap", 1.0);
        swap.AddTransformTrack(lateGo).Position(0, new Vector3(7, 0, 0));
        r.player.asset = swap;
        r.player.Evaluate();
        Assert.Equal(new Vector3(7, 0, 0), lateGo.transform.localPosition);
        // The arm keeps the 2 it got from the old asset's last evaluation; the new asset has no
        // track for it.
        Assert.Equal(2f, arm2.transform.localPosition.X, 4);
    }

    [Fact]
    public void An_animator_keeps_its_objects_until_rebound_or_destroyed_and_through_a_change_of_state()
    {
        using var host = Figure(out var animator, out var legs);
        var figure = legs.transform.parent!;
        animator.Play("Walk");
        host.Frame();
        // Starts Cheer halfway, where y = 1.5; the loose tolerance leaves room for the frame
        // played after it.
        animator.Play("Cheer", 0.5f);
        host.Frame();
        Assert.Equal(1.5f, legs.transform.localPosition.Y, 1);

        // A second object of the same name first: the bound one stays until the animator is rebound.
        var legs2 = new GameObject("Legs", figure);
        // Placed first, this object is the one a fresh lookup by name would find, so the checks
        // can tell a kept binding from a new search.
        legs2.transform.SetAsFirstSibling();
        animator.Play("Walk");
        host.Frame();
        Assert.Equal(new Vector3(1, 0, 0), legs.transform.localPosition);
        Assert.Equal(Vector3.Zero, legs2.transform.localPosition);
        animator.Rebind();
        host.Frame();
        Assert.Equal(new Vector3(1, 0, 0), legs2.transform.localPosition);

        // Destroyed, the next one found takes its place.
        EngineObject.DestroyImmediate(legs2);
        // Moved away from the Walk pose first, so that x = 1 afterwards proves the animator writes
        // to it again, this time without a call to Rebind.
        legs.transform.localPosition = Vector3.Zero;
        host.Frame();
        Assert.Equal(new Vector3(1, 0, 0), legs.transform.localPosition);
    }
}

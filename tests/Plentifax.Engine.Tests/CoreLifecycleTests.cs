/*
 * Checks when the engine calls a component's lifecycle methods and how coroutines, scheduled
 * calls, pausing and destruction follow the frames, with a few checks of rotations and random
 * integers at the end. Host registers a builder as scene 0 and loads it, and each test then steps
 * frames by hand. Recorder writes its callbacks to one static log, whose order the tests compare;
 * Probe merely owns coroutines and scheduled calls.
 */
using System.Collections;
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

sealed class Recorder : Component
{
    /// <summary>
    /// Shared by all recorders, so the order between different objects shows too. It outlives a
    /// host, so a test must clear it before building its scene.
    /// </summary>
    public static readonly List<string> log = new();
    public string id = "";
    protected internal override void Awake() => log.Add($"{id}.Awake");
    protected internal override void OnEnable() => log.Add($"{id}.OnEnable");
    protected internal override void Start() => log.Add($"{id}.Start");
    protected internal override void Update() => log.Add($"{id}.Update");
    protected internal override void OnDisable() => log.Add($"{id}.OnDisable");
    protected internal override void OnDestroy() => log.Add($"{id}.OnDestroy");
}

sealed class Probe : Component
{
}

public class CoreLifecycleTests
{
    static HeadlessHost Host(SceneBuilder build)
    {
        var host = new HeadlessHost();
        host.engine.scenes.Register(0, "Test", build);
        host.Load(0);
        return host;
    }

    [Fact]
    public void Scene_creation_runs_awake_in_creation_order_then_start_before_first_update()
    {
        Recorder.log.Clear();
        using var host = Host(_ =>
        {
            var a = new GameObject("A").AddComponent<Recorder>();
            a.id = "a";
            var b = new GameObject("B").AddComponent<Recorder>();
            b.id = "b";
        });
        // The builder sets each id after AddComponent has returned, yet the log reads a.Awake and
        // not .Awake: during scene creation, Awake waits until the builder is done.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Recorder.log);
        host.Frame();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update" }, Recorder.log);
    }

    [Fact]
    public void A_component_switched_off_before_its_first_frame_starts_once_when_it_is_switched_on_again()
    {
        Recorder.log.Clear();
        GameObject? parent = null;
        Recorder? own = null;
        using var host = Host(_ =>
        {
            parent = new GameObject("Parent");
            new GameObject("Child", parent.transform).AddComponent<Recorder>().id = "child";
            own = new GameObject("Own").AddComponent<Recorder>();
            own.id = "own";
        });
        // The scene is loaded by now but no frame has run, so Start is still due when the parent
        // and the component are switched off.
        parent!.SetActive(false);
        own!.enabled = false;
        host.RunFrames(3);
        Assert.DoesNotContain("child.Start", Recorder.log);
        Assert.DoesNotContain("own.Start", Recorder.log);

        parent.SetActive(true);
        own.enabled = true;
        host.RunFrames(2);
        // Switching off and on between frames must neither bring a second Start nor cost an
        // update: two frames before and two after make the four updates counted below.
        parent.SetActive(false);
        parent.SetActive(true);
        host.RunFrames(2);
        Assert.Single(Recorder.log, "child.Start");
        Assert.Single(Recorder.log, "own.Start");
        Assert.Equal(4, Recorder.log.Count(l => l == "child.Update"));
    }

    [Fact]
    public void Destroy_inside_update_applies_at_end_of_frame_and_deactivation_disables()
    {
        Recorder.log.Clear();
        GameObject? go = null;
        using var host = Host(_ => { go = new GameObject("A"); go.AddComponent<Recorder>().id = "a"; });
        host.Frame();
        go!.SetActive(false);
        Assert.Equal("a.OnDisable", Recorder.log[^1]);
        host.Frame();
        // The first four entries are Awake, OnEnable, Start and Update from the first frame;
        // skipping them leaves what was logged since.
        Assert.DoesNotContain("a.Update", Recorder.log.Skip(4));
        go.SetActive(true);
        // Destroy leaves the object alive until the end of the next frame, so it still gets one
        // update before OnDisable and OnDestroy.
        EngineObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        host.Frame();
        Assert.True(go.IsDestroyed);
        Assert.Equal(new[] { "a.OnEnable", "a.Update", "a.OnDisable", "a.OnDestroy" }, Recorder.log.Skip(Recorder.log.Count - 4));
    }

    [Fact]
    public void Sequence_runs_first_step_at_once_and_waits_by_game_time()
    {
        var marks = new List<(string, int)>();
        Probe? p = null;
        using var host = Host(_ => p = new GameObject("P").AddComponent<Probe>());
        host.Frame();
        IEnumerator R()
        {
            marks.Add(("start", Time.frameCount));
            yield return null;
            marks.Add(("next", Time.frameCount));
            yield return new WaitForSeconds(1f);
            marks.Add(("1s", Time.frameCount));
        }
        int startFrame = Time.frameCount;
        var handle = p!.StartCoroutine(R());
        Assert.Single(marks);
        host.Frame();
        Assert.Equal(startFrame + 1, marks[1].Item2);
        // The one-second wait begins in frame startFrame + 1. At 60 frames a second, 59 more
        // frames fall one short of it, and the next frame, startFrame + 61, completes it.
        host.RunFrames(59);
        Assert.Equal(2, marks.Count);
        host.Frame();
        Assert.Equal(("1s", startFrame + 61), marks[2]);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Sequences_stop_by_handle_and_with_their_object()
    {
        Probe? p = null;
        using var host = Host(_ => p = new GameObject("P").AddComponent<Probe>());
        host.Frame();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var a = p!.StartCoroutine(Forever());
        var b = p.StartCoroutine(Forever());
        host.Frame();
        p.StopCoroutine(a);
        p.StopCoroutine(a); // a stale handle stops nothing else
        Assert.True(b.IsRunning);
        EngineObject.Destroy(p.gameObject);
        host.Frame();
        Assert.False(b.IsRunning);
        // Both coroutines share this counter, so an unchanged value shows that neither runs on
        // after its object is gone.
        int before = ticks;
        host.RunFrames(3);
        Assert.Equal(before, ticks);
    }

    [Fact]
    public void Scheduled_calls_fire_once_repeat_and_cancel()
    {
        Probe? p = null;
        using var host = Host(_ => p = new GameObject("P").AddComponent<Probe>());
        host.Frame();
        int once = 0, rep = 0;
        p!.Invoke(() => once++, 0.5f);
        var r = p.InvokeRepeating(() => rep++, 0f, 1f);
        host.Frame();
        Assert.Equal(1, rep);
        host.RunFor(0.5);
        Assert.Equal(1, once);
        // The repeating call is due at 0 s, 1 s and 2 s. About 1.5 s have passed after this, so it
        // has fired twice, and the cancel comes before the third.
        host.RunFor(1.0);
        Assert.Equal(2, rep);
        r.Cancel();
        host.RunFor(2.0);
        Assert.Equal(2, rep);
        Assert.Equal(ScheduledCallState.Cancelled, r.State);
    }

    [Fact]
    public void Pause_halts_time_and_scheduled_calls()
    {
        Probe? p = null;
        using var host = Host(_ => p = new GameObject("P").AddComponent<Probe>());
        host.Frame();
        int n = 0;
        p!.Invoke(() => n++, 0.5f);
        host.engine.SetPaused(true);
        // Two paused seconds are far more than the 0.5 s delay, yet they must not count towards
        // it; the 0.6 s after the pause covers the delay in full.
        host.RunFor(2.0);
        Assert.Equal(0, n);
        host.engine.SetPaused(false);
        host.RunFor(0.6);
        Assert.Equal(1, n);
    }

    [Fact]
    public void Euler_round_trips_and_look_rotation_points_forward()
    {
        var q = VectorMath.Euler(30, 45, 10);
        var e = VectorMath.ToEuler(q);
        Assert.Equal(30, e.X, 3);
        Assert.Equal(45, e.Y, 3);
        Assert.Equal(10, e.Z, 3);
        var dir = Vector3.Normalize(new Vector3(1, 2, 3));
        // Turning the forward axis by the look rotation must give back dir, which has length 1 so
        // that the distance compares directions alone.
        var f = Vector3.Transform(VectorMath.Forward, VectorMath.LookRotation(dir, VectorMath.Up));
        Assert.True(Vector3.Distance(dir, f) < 1e-4f);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 5)]
    [InlineData(5, 0)]
    public void Integer_draw_includes_min_and_excludes_max(int a, int b)
    {
        var r = new SharedRandom(1);
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(a, b);
            // The first bound can be drawn and the second cannot, also when they are reversed: (0,
            // 5) gives 0 to 4 and (5, 0) gives 1 to 5. Equal bounds give that value.
            if (a == b) Assert.Equal(a, v);
            else if (a < b) Assert.InRange(v, a, b - 1);
            else Assert.InRange(v, b + 1, a);
        }
    }
}

/*
 * Prepares two headless hosts once and then lets the benchmark runner time a single frame of each,
 * with the empty one as the baseline. Setup has to run first, since both fields are null until it
 * fills them, and Cleanup disposes the two hosts at the end. Nothing is rebuilt between measured
 * frames: each goes on from the state the last one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plentifax.Engine;

namespace Plentifax.Bench;

/// <summary>
/// The engine's own cost per frame: a loaded scene (1,000 updating components, 200 running tweens,
/// 50 physics bodies) against an empty frame loop, side by side in one run.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "BenchmarkDotNet ends the hosts in the [GlobalCleanup] method.")]
public class EngineFrameBenchmarks
{
    sealed class Spinner : Component
    {
        float angle;
        protected internal override void Update()
        {
            // One subtraction is enough to wrap while a step stays below 360: a step of 0.5 takes
            // 359.8 to 360.3 and then back to 0.3.
            angle += Time.deltaTime * 30f;
            if (angle > 360f) angle -= 360f;
        }
    }

    HeadlessHost empty = null!;
    HeadlessHost loaded = null!;

    [GlobalSetup]
    public void Setup()
    {
        empty = new HeadlessHost();
        empty.strict = false;
        empty.engine.scenes.Register(0, "Empty", scene => { _ = new GameObject("Nothing"); });
        empty.Load(0);
        empty.RunFrames(10);

        loaded = new HeadlessHost();
        loaded.strict = false;
        loaded.engine.scenes.Register(0, "Loaded", _ =>
        {
            var root = new GameObject("Spinners");
            for (int i = 0; i < 1000; i++) new GameObject("S" + i, root.transform).AddComponent<Spinner>();
            var floor = new GameObject("Floor");
            floor.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
            floor.transform.position = new Vector3(0, -0.5f, 0);
            for (int i = 0; i < 50; i++)
            {
                var body = new GameObject("Body" + i);
                // The integer division makes five rows of ten, 1.5 apart across and 1.2 apart
                // upwards. Body 23 stands at x = 3 * 1.5 = 4.5 and y = 0.5 + 2 * 1.2 = 2.9.
                body.transform.position = new Vector3(i % 10 * 1.5f, 0.5f + i / 10 * 1.2f, 0);
                body.AddComponent<BoxCollider>().size = Vector3.One;
                body.AddComponent<Rigidbody>();
            }
        });
        loaded.Load(0);
        loaded.RunFrames(2);
        var tweened = new GameObject("Tweened").transform;
        for (int i = 0; i < 200; i++)
        {
            var t = new GameObject("T" + i, tweened).transform;
            Tween.MoveLocal(t, new Vector3(0, 1, 0), 0.5f + i * 0.01f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong);
        }
        // Let the bodies settle so the run measures the steady state.
        loaded.RunFrames(600);
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => empty.Frame();

    [Benchmark]
    public void LoadedFrame() => loaded.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        empty.Dispose();
        loaded.Dispose();
    }
}

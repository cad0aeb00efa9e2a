using System.Numerics;

namespace Plentifax.Engine;

/// <summary>
/// Runs the engine without a window at a fixed step: the same scenes and code as the window,
/// a chosen store, clock and seed, and pointer input injected at screen points or on objects.
/// Errors caught inside the frame fail the run unless <see cref="strict"/> is off.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public readonly GameEngine engine;
    public readonly double step;
    public bool strict = true;
    long frames;
    readonly List<string> errors = new();
    readonly List<IScreenLocator> locators = new();
    Vector2 pointer;
    bool pointerDown;

    public HeadlessHost(EngineServices? services = null, double step = 1.0 / 60.0, Vector2? screenSize = null)
    {
        this.step = step;
        engine = new GameEngine(services);
        engine.input.screenSize = screenSize ?? Canvas.ReferenceSize;
        engine.Error += (m, e) => { lock (errors) errors.Add(e == null ? m : $"{m}: {e.GetType().Name}: {e.Message}"); };
    }

    /// <summary>Called after each frame's logic, where the window would draw.</summary>
    public Action<GameEngine>? render;

    /// <summary>Lets <c>Click(path)</c> find objects through <paramref name="locator"/> (once, however often it is added).</summary>
    public void AddLocator(IScreenLocator locator)
    {
        if (!locators.Contains(locator)) locators.Add(locator);
    }

    public double Now => frames * step;
    public long FrameCount => frames;

    /// <summary>Loads a scene at once, as the application does at start.</summary>
    public void Load(int buildIndex)
    {
        engine.scenes.LoadNow(buildIndex);
        ThrowErrors();
    }

    public void Frame()
    {
        engine.input.SetPointer(pointer, pointerDown);
        FrameWithInput();
    }

    /// <summary>A frame whose pointer the caller has already reported (as a window's input does).</summary>
    public void FrameWithInput()
    {
        // The clock comes from the frame number, never from a running sum.
        engine.Tick(frames * step);
        frames++;
        render?.Invoke(engine);
        engine.EndFrame();
        ThrowErrors();
    }

    void ThrowErrors()
    {
        if (!strict) return;
        lock (errors)
        {
            if (errors.Count == 0) return;
            var all = string.Join(Environment.NewLine, errors);
            errors.Clear();
            throw new InvalidOperationException("The frame reported errors:" + Environment.NewLine + all);
        }
    }

    public IReadOnlyList<string> Errors => errors;

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of host time have passed.</summary>
    public void RunFor(double seconds)
    {
        long n = (long)Math.Ceiling(seconds / step - 1e-9);
        for (long i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames until the condition holds; fails instead of hanging.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Frame();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Condition not met within {maxFrames} frames.");
    }

    // ---- Pointer ---------------------------------------------------------------------

    /// <summary>Screen points are pixels with the origin at the bottom left.</summary>
    public void PointerDown(Vector2 at) { pointer = at; pointerDown = true; Frame(); }
    public void PointerMove(Vector2 to) { pointer = to; Frame(); }
    public void PointerUp() { pointerDown = false; Frame(); }
    public void PointerUp(Vector2 at) { pointer = at; pointerDown = false; Frame(); }

    /// <summary>Hovers the pointer without pressing (a mouse over the window).</summary>
    public void PointerHover(Vector2 at) { pointer = at; Frame(); }

    public void Click(Vector2 at)
    {
        PointerDown(at);
        PointerUp(at);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in a straight line to <paramref name="to"/> over the given time, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, double seconds, bool release = true)
    {
        PointerDown(from);
        int n = Math.Max(1, (int)Math.Round(seconds / step));
        for (int i = 1; i <= n; i++) PointerMove(Vector2.Lerp(from, to, i / (float)n));
        if (release) PointerUp(to);
    }

    public bool TryLocate(GameObject go, out Vector2 at)
    {
        foreach (var l in locators)
            if (l.TryLocate(go, out at)) return true;
        // Systems that place things on screen (colliders under the camera) locate too.
        foreach (var s in engine.Systems)
            if (s is IScreenLocator l && l.TryLocate(go, out at)) return true;
        at = default;
        return false;
    }

    public GameObject Find(string pathSuffix) =>
        ScenePaths.FindBySuffix(engine, pathSuffix) ?? throw new InvalidOperationException($"No active object at '{pathSuffix}'.");

    /// <summary>Clicks the first active object whose path ends with the given slash path, where it shows on screen.</summary>
    public void Click(string pathSuffix)
    {
        var go = ScenePaths.FindBySuffix(engine, pathSuffix, g => TryLocate(g, out _))
            ?? throw new InvalidOperationException($"No active object that can be pressed at '{pathSuffix}'.");
        TryLocate(go, out var at);
        Click(at);
    }

    public void Key(KeyCode key)
    {
        engine.input.TapKey(key);
        Frame();
    }

    public void Dispose() => engine.Dispose();
}

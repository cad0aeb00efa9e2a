namespace Plentifax.Engine;

/// <summary>The moments of a frame at which engine systems (tweens, physics, cameras, user interface) run.</summary>
public enum FramePhase
{
    /// <summary>Every physics step, after the components' physics step.</summary>
    FixedStep,
    /// <summary>After the components' updates, sequences and scheduled calls (tweens run here).</summary>
    AfterUpdate,
    /// <summary>After the components' late updates (cameras and layouts settle here).</summary>
    AfterLateUpdate,
    /// <summary>After rendering, before end-of-frame sequences.</summary>
    EndOfFrame,
}

/// <summary>A piece of the engine that runs at fixed moments of the frame.</summary>
public interface IEngineSystem
{
    /// <summary>The system joins <paramref name="engine"/>; it serves that engine alone from now on.</summary>
    void Attached(GameEngine engine) { }
    void Run(FramePhase phase);
    /// <summary>An object is being destroyed: forget everything that belongs to it.</summary>
    void OnDestroyed(GameObject go) { }
    /// <summary>A scene is being unloaded.</summary>
    void OnSceneUnloading() { }
}

/// <summary>
/// The frame loop and the home of every scene object. The window and the headless host drive it the
/// same way: report input, <see cref="Tick"/>, draw, <see cref="EndFrame"/>. Every object keeps the
/// engine it was made in (<see cref="GameObject.engine"/>), so engines can live side by side (tests
/// run in parallel); only the static views the game calls (Time, Input, Tween, Physics, Log, the
/// store, scene loading) look up <see cref="Current"/>.
/// </summary>
public sealed class GameEngine : IDisposable
{
    [ThreadStatic] static GameEngine? threadCurrent;
    static GameEngine? current;

    /// <summary>The running engine: the one this thread made or ticked last, else the last one made.</summary>
    public static GameEngine? Current => threadCurrent ?? current;

    public static GameEngine Require() => Current ?? throw new InvalidOperationException("No engine is running.");

    public readonly GameTime time = new();
    public readonly InputState input = new();
    public readonly EngineServices services;
    public readonly SharedRandom random;
    public readonly SequenceRunner sequences;
    public readonly Scheduler scheduler;
    public readonly SceneLoader scenes;
    public readonly PointerDispatcher pointer;

    readonly List<GameObject> roots = new();
    readonly List<Component> updaters = new();
    readonly List<Component> lateUpdaters = new();
    readonly List<Component> fixedUpdaters = new();
    readonly List<Component> pendingStart = new();
    readonly List<Component> pendingAwake = new();
    readonly List<EngineObject> destroyQueue = new();
    readonly List<IEngineSystem> systems = new();
    readonly Dictionary<Type, IEngineSystem> systemsByType = new();
    readonly System.Collections.Concurrent.ConcurrentQueue<Action> mainThreadQueue = new();
    readonly int mainThreadId;
    int constructionDepth;
    bool listsDirty;
    double lastHostTime = double.NaN;
    double fixedAccumulator;
    bool quitRequested;

    /// <summary>Raised for every error caught inside a component, a sequence or a call; the frame goes on.</summary>
    public event Action<string, Exception?>? Error;

    public GameEngine(EngineServices? services = null)
    {
        this.services = services ?? new EngineServices();
        random = new SharedRandom(this.services.randomSeed);
        sequences = new SequenceRunner(this);
        scheduler = new Scheduler(this);
        scenes = new SceneLoader(this);
        pointer = new PointerDispatcher(this);
        mainThreadId = Environment.CurrentManagedThreadId;
        current = this;
        threadCurrent = this;
    }

    public bool IsPaused { get; private set; }
    public bool IsFocused { get; private set; } = true;
    public bool QuitRequested => quitRequested;
    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    // ---- Systems ---------------------------------------------------------------------

    public T AddSystem<T>(T system) where T : class, IEngineSystem
    {
        systems.Add(system);
        systemsByType[typeof(T)] = system;
        system.Attached(this);
        return system;
    }

    /// <summary>Every system, in the order they were added.</summary>
    public IReadOnlyList<IEngineSystem> Systems => systems;

    public T? GetSystem<T>() where T : class, IEngineSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The system of this type, created on first use.</summary>
    public T System<T>() where T : class, IEngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    // ---- Objects ---------------------------------------------------------------------

    internal readonly List<Camera> cameras = new();

    /// <summary>The first enabled camera tagged "MainCamera", or else the first enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? any = null;
            foreach (var c in cameras)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                any ??= c;
            }
            return any;
        }
    }

    internal void RegisterRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
        HierarchyChanged();
    }

    internal void UnregisterRoot(GameObject go)
    {
        roots.Remove(go);
        HierarchyChanged();
    }

    /// <summary>
    /// Changes each time what a walk of the scene meets may have changed: roots or children added,
    /// removed or reordered, components added or destroyed, objects destroyed, switched on or off.
    /// A walk made at one value still holds while the value stays (what it found may still move,
    /// be enabled or disabled, or change its mesh).
    /// </summary>
    public long HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    public IReadOnlyList<GameObject> Roots() => roots;

    /// <summary>Components added inside a construction are created together when it closes.</summary>
    public IDisposable BeginConstruction()
    {
        constructionDepth++;
        return new ConstructionScope(this);
    }

    sealed class ConstructionScope(GameEngine engine) : IDisposable
    {
        bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            engine.EndConstruction();
        }
    }

    void EndConstruction()
    {
        if (constructionDepth > 1) { constructionDepth--; return; }
        // Stay inside the construction while awakening, so objects created by Awake join this batch.
        for (int i = 0; i < pendingAwake.Count; i++)
        {
            var c = pendingAwake[i];
            if (!c.IsDestroyed && c.gameObject.ActiveInHierarchy) Activate(c);
        }
        pendingAwake.Clear();
        constructionDepth = 0;
    }

    internal void OnComponentAdded(Component c)
    {
        // One made ahead joins the frame's lists when its object is brought in.
        if (MadeAhead.Current is { } ahead) ahead.Defer(c);
        else JoinFrameLists(c);
        if (constructionDepth > 0) { pendingAwake.Add(c); return; }
        if (c.gameObject.ActiveInHierarchy) Activate(c);
    }

    internal void JoinFrameLists(Component c)
    {
        if (c.mask.update) updaters.Add(c);
        if (c.mask.lateUpdate) lateUpdaters.Add(c);
        if (c.mask.fixedUpdate) fixedUpdaters.Add(c);
    }

    internal void OnComponentActivated(Component c)
    {
        if (c.IsDestroyed) return;
        if (constructionDepth > 0 && !c.awoken) return; // awakened when the construction closes
        Activate(c);
    }

    void Activate(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            Call(c, static x => x.Awake(), "Awake");
            if (c.IsDestroyed || !c.gameObject.ActiveInHierarchy) return;
        }
        if (c.enabled && !c.enabledCalled && c.gameObject.ActiveInHierarchy)
        {
            c.enabledCalled = true;
            Call(c, static x => x.OnEnable(), "OnEnable");
            if (!c.started) pendingStart.Add(c);
        }
    }

    internal void OnComponentDeactivated(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        if (!c.gameObject.ActiveInHierarchy) sequences.StopAll(c);
        Call(c, static x => x.OnDisable(), "OnDisable");
    }

    internal void RequestDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            scheduler.Once(null, () => { if (!obj.IsDestroyed) RequestDestroy(obj, 0f); }, delay);
            return;
        }
        if (obj.IsDestroyRequested) return;
        obj.IsDestroyRequested = true;
        destroyQueue.Add(obj);
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                if (go.transform.parent == null) roots.Remove(go);
                else go.transform.DetachFromParentForDestroy();
                break;
            case Component c:
                DestroyComponent(c);
                c.gameObject.components.Remove(c);
                break;
        }
        listsDirty = true;
        HierarchyChanged();
    }

    void DestroyTree(GameObject go)
    {
        using (var children = new ListSnapshot<Transform>(go.transform.children))
            for (int i = 0; i < children.Count; i++) DestroyTree(children[i].gameObject);
        using (var list = new ListSnapshot<Component>(go.components))
            for (int i = 0; i < list.Count; i++) DestroyComponent(list[i]);
        sequences.StopAllOf(go);
        foreach (var s in systems) s.OnDestroyed(go);
        go.IsDestroyed = true;
        go.activeInHierarchy = false;
        HierarchyChanged();
    }

    void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            Call(c, static x => x.OnDisable(), "OnDisable");
        }
        sequences.StopAll(c);
        scheduler.CancelAll(c);
        if (c.awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        HierarchyChanged();
    }

    internal void DestroySceneObjects()
    {
        foreach (var s in systems) s.OnSceneUnloading();
        foreach (var root in roots.ToArray())
            if (!root.survivesSceneLoads) DestroyNow(root);
        pendingStart.RemoveAll(static c => c.IsDestroyed);
        CompactLists();
    }

    // ---- Errors ----------------------------------------------------------------------

    public void ReportError(string message, Exception? e)
    {
        services.log.Write(LogLevel.Error, e == null ? message : $"{message}: {e}");
        Error?.Invoke(message, e);
    }

    void Call(Component c, Action<Component> action, string moment)
    {
        try { action(c); }
        catch (Exception e) { ReportError($"{moment} of {c.GetType().Name} on '{c.gameObject.name}' failed", e); }
    }

    // ---- Application moments ---------------------------------------------------------

    public void SetPaused(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        ForEachLive(c => c.OnApplicationPause(paused), "OnApplicationPause");
        if (paused) Checkpoint();
        if (!paused) lastHostTime = double.NaN; // the time spent paused is not game time
    }

    public void SetFocus(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        ForEachLive(c => c.OnApplicationFocus(focused), "OnApplicationFocus");
        if (!focused) Checkpoint();
    }

    /// <summary>Longest stretch of play between two checkpoints of the saved data.</summary>
    public const double CheckpointInterval = 60.0;
    double nextCheckpoint = CheckpointInterval;

    /// <summary>
    /// Makes the saved data as safe as the store can: on pause, focus loss and quit, and once a minute
    /// of play, so that a journal damaged afterwards can only cost the last minute.
    /// </summary>
    void Checkpoint()
    {
        nextCheckpoint = time.unscaledTime + CheckpointInterval;
        try { services.prefs.Checkpoint(); }
        catch (ObjectDisposedException) { } // the store closed first; closing checkpoints it anyway
        catch (Exception e) { ReportError("Saving a checkpoint failed", e); }
    }

    public void RequestQuit() => quitRequested = true;

    /// <summary>Tells every component that the application ends.</summary>
    public void Quit()
    {
        ForEachLive(c => c.OnApplicationQuit(), "OnApplicationQuit");
        quitRequested = true;
        Checkpoint();
    }

    void ForEachLive(Action<Component> action, string moment)
    {
        foreach (var root in roots.ToArray())
            foreach (var t in root.transform.DepthFirst())
                foreach (var c in t.gameObject.components.ToArray())
                    if (c.awoken && !c.IsDestroyed && t.gameObject.ActiveInHierarchy) Call(c, action, moment);
    }

    /// <summary>Runs an action on the main thread at the end of the current frame; safe from any thread.</summary>
    public void Post(Action action) => mainThreadQueue.Enqueue(action);

    // ---- The frame -------------------------------------------------------------------

    /// <summary>
    /// Runs one frame up to rendering. <paramref name="hostSeconds"/> is the host clock in seconds
    /// (exact ticks converted once, never summed), from which the frame's time is derived.
    /// </summary>
    public void Tick(double hostSeconds)
    {
        threadCurrent = this;
        current = this;
        double unscaled = double.IsNaN(lastHostTime) ? 0.0 : Math.Max(0.0, hostSeconds - lastHostTime);
        lastHostTime = hostSeconds;
        time.realtimeSinceStartup = hostSeconds;
        if (IsPaused) return;

        unscaled = Math.Min(unscaled, time.maximumDeltaTime);
        time.frameCount++;
        time.unscaledDeltaTime = (float)unscaled;
        time.unscaledTime += unscaled;
        double scaled = unscaled * time.timeScale;
        time.deltaTime = (float)scaled;
        time.time += scaled;

        input.BeginFrame();

        // Physics steps catch up with game time, at most as far as the maximum frame time allows.
        fixedAccumulator += scaled;
        int steps = 0, maxSteps = Math.Max(1, (int)Math.Ceiling(time.maximumDeltaTime / time.fixedDeltaTime));
        while (fixedAccumulator >= time.fixedDeltaTime - 1e-9 && steps < maxSteps)
        {
            fixedAccumulator -= time.fixedDeltaTime;
            steps++;
            time.fixedTime += time.fixedDeltaTime;
            time.inFixedStep = true;
            RunList<FixedUpdateCall>(fixedUpdaters, "FixedUpdate");
            RunSystems(FramePhase.FixedStep);
            time.inFixedStep = false;
            sequences.AfterFixedStep();
        }
        if (steps == maxSteps && fixedAccumulator > time.fixedDeltaTime) fixedAccumulator = 0;

        pointer.Tick();
        RunStarts();
        RunList<UpdateCall>(updaters, "Update");
        sequences.Tick(time.frameCount);
        scheduler.Tick();
        RunSystems(FramePhase.AfterUpdate);
        RunList<LateUpdateCall>(lateUpdaters, "LateUpdate");
        RunSystems(FramePhase.AfterLateUpdate);
    }

    /// <summary>Finishes the frame after rendering: end-of-frame sequences, main-thread work, destruction, scene loads.</summary>
    public void EndFrame()
    {
        if (IsPaused) { RunMainThreadQueue(); return; }
        RunSystems(FramePhase.EndOfFrame);
        sequences.EndOfFrame();
        RunMainThreadQueue();
        ApplyDestroys();
        scenes.ApplyPending();
        if (listsDirty) CompactLists();
        if (time.unscaledTime >= nextCheckpoint) Checkpoint();
    }

    // A system created during a phase (the first canvas made in a callback) joins from the next phase on.
    void RunSystems(FramePhase phase)
    {
        int n = systems.Count;
        for (int i = 0; i < n; i++)
        {
            try { systems[i].Run(phase); }
            catch (Exception e) { ReportError($"{systems[i].GetType().Name} failed at {phase}", e); }
        }
    }

    void RunMainThreadQueue()
    {
        int n = mainThreadQueue.Count; // work posted while running waits for the next frame
        while (n-- > 0 && mainThreadQueue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { ReportError("Main-thread action failed", e); }
        }
    }

    void ApplyDestroys()
    {
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    void RunStarts()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.started || c.IsDestroyed || !c.isActiveAndEnabled) continue;
            c.started = true;
            Call(c, static x => x.Start(), "Start");
        }
        // Components switched off before their first frame leave the list; switching them on adds them again.
        pendingStart.RemoveAll(static c => c.started || c.IsDestroyed || !c.isActiveAndEnabled);
    }

    // The frame's calls as types, so each list's loop is compiled with its call made directly.
    interface IFrameCall { static abstract void On(Component c); }
    struct UpdateCall : IFrameCall { public static void On(Component c) => c.Update(); }
    struct LateUpdateCall : IFrameCall { public static void On(Component c) => c.LateUpdate(); }
    struct FixedUpdateCall : IFrameCall { public static void On(Component c) => c.FixedUpdate(); }

    void RunList<TCall>(List<Component> list, string moment) where TCall : struct, IFrameCall
    {
        int n = list.Count; // components added during the pass wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.started || c.IsDestroyed || !c.isActiveAndEnabled) continue;
            try { TCall.On(c); }
            catch (Exception e) { ReportError($"{moment} of {c.GetType().Name} on '{c.gameObject.name}' failed", e); }
        }
    }

    void CompactLists()
    {
        updaters.RemoveAll(static c => c.IsDestroyed);
        lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        listsDirty = false;
    }

    public void Dispose()
    {
        if (current == this) current = null;
        if (threadCurrent == this) threadCurrent = null;
        (services.prefs as IDisposable)?.Dispose();
    }
}

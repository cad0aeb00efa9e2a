using System.Collections;

namespace Plentifax.Engine;

/// <summary>
/// A piece of behaviour on a game object. Override the lifecycle moments that matter:
/// Awake (created), OnEnable, Start (after every object of the scene was created, before the
/// first frame), Update, LateUpdate, FixedUpdate (every physics step), OnDisable, OnDestroy,
/// and the application moments OnApplicationPause, OnApplicationFocus and OnApplicationQuit.
/// </summary>
public abstract class Component : EngineObject
{
    public GameObject gameObject { get; private set; } = null!;
    /// <summary>The engine of this component's object (null for an object made while no engine runs).</summary>
    public GameEngine? engine => gameObject?.engine;
    public Transform transform => gameObject.transform;
    public RectTransform rectTransform => (RectTransform)gameObject.transform;

    bool enabledSelf = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal LifecycleMask mask;

    internal void Bind(GameObject go)
    {
        gameObject = go;
        name = go.name;
        mask = LifecycleMask.Of(GetType());
    }

    /// <summary>Whether this component takes part in frames; a disabled one keeps its sequences.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (engine == null || !awoken || !gameObject.ActiveInHierarchy) return;
            if (value) engine.OnComponentActivated(this);
            else engine.OnComponentDeactivated(this);
        }
    }

    public bool isActiveAndEnabled => enabledSelf && gameObject.ActiveInHierarchy && !IsDestroyed;

    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => gameObject.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>This component's engine, for calls that cannot go on without one.</summary>
    internal GameEngine RequireEngine() =>
        engine ?? throw new InvalidOperationException($"'{name}' was made while no engine was running.");

    // ---- Timed sequences -------------------------------------------------------------

    /// <summary>Starts a timed sequence owned by this component. Its first step runs now, up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => RequireEngine().sequences.Start(this, routine);

    /// <summary>As <see cref="StartCoroutine"/>, handing out no handle, so starting it allocates nothing.</summary>
    public void StartCoroutineUnkept(IEnumerator routine) => RequireEngine().sequences.StartUnkept(this, routine);

    public void StopCoroutine(Coroutine? handle)
    {
        if (handle != null) RequireEngine().sequences.Stop(handle);
    }

    public void StopAllCoroutines() => engine?.sequences.StopAll(this);

    // ---- Scheduled calls -------------------------------------------------------------

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public ScheduledCall Invoke(Action action, float delay) =>
        RequireEngine().scheduler.Once(this, action, delay);

    /// <summary>As <see cref="Invoke"/> without a handle, for calls made again and again: the engine reuses their objects.</summary>
    public void InvokeUnkept(Action action, float delay) =>
        RequireEngine().scheduler.OnceUnkept(this, action, delay);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds (0: at once), then every <paramref name="rate"/> seconds.</summary>
    public ScheduledCall InvokeRepeating(Action action, float delay, float rate) =>
        RequireEngine().scheduler.Repeating(this, action, delay, rate);

    /// <summary>As <see cref="InvokeRepeating"/> without a handle, for calls started again and again: the engine reuses their objects.</summary>
    public void InvokeRepeatingUnkept(Action action, float delay, float rate) =>
        RequireEngine().scheduler.RepeatingUnkept(this, action, delay, rate);

    public void CancelInvoke() => engine?.scheduler.CancelAll(this);

    public void CancelInvoke(Action action) => engine?.scheduler.Cancel(this, action);

    public bool IsInvoking(Action action) => engine?.scheduler.IsScheduled(this, action) ?? false;

    public bool IsInvoking() => engine?.scheduler.HasAny(this) ?? false;
}

/// <summary>The per-frame moments a component type overrides, found once per type.</summary>
internal readonly record struct LifecycleMask(bool update, bool lateUpdate, bool fixedUpdate)
{
    static readonly Dictionary<Type, LifecycleMask> cache = new();

    public static LifecycleMask Of(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var m)) return m;
            m = new LifecycleMask(Overrides(type, nameof(Component.Update)),
                Overrides(type, nameof(Component.LateUpdate)),
                Overrides(type, nameof(Component.FixedUpdate)));
            cache[type] = m;
            return m;
        }
    }

    static bool Overrides(Type type, string method)
    {
        var mi = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return mi != null && mi.DeclaringType != typeof(Component);
    }
}

namespace Plentifax.Engine;

/// <summary>A node of a scene: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    public string tag = "Untagged";
    public int layer;
    public readonly Transform transform;
    internal readonly List<Component> components = new();

    /// <summary>
    /// The engine this object was made in: its parent's, or the running one for a root. Null only for
    /// an object made while no engine runs. Components reach their engine through their object.
    /// </summary>
    public readonly GameEngine? engine;
    internal bool survivesSceneLoads;
    internal Scene? scene;

    bool activeSelf = true;
    internal bool activeInHierarchy = true;
    /// <summary>Set on the top object of a copy made ahead, until it is brought in.</summary>
    internal MadeAhead? madeAhead;

    public GameObject(string name = "GameObject", Transform? parent = null, bool ui = false)
    {
        this.name = name;
        transform = ui ? new RectTransform() : new Transform();
        transform.Attach(this);
        engine = parent?.gameObject.engine ?? GameEngine.Current;
        scene = engine?.scenes.ActiveScene;
        if (parent != null) transform.SetParent(parent, false);
        else engine?.RegisterRoot(this);
        activeInHierarchy = ComputeActiveInHierarchy();
    }

    /// <summary>This object's engine, for calls that cannot go on without one.</summary>
    internal GameEngine RequireEngine() =>
        engine ?? throw new InvalidOperationException($"'{name}' was made while no engine was running.");

    /// <summary>Creates an object with a layout rectangle for the user interface.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null) => new(name, parent, ui: true);

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;
    public bool SurvivesSceneLoads => transform.root.gameObject.survivesSceneLoads;
    public Scene? Scene => transform.root.gameObject.scene;
    public RectTransform? rectTransform => transform as RectTransform;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        // A copy made ahead switched on without being brought in is brought in first.
        if (value && madeAhead != null) MadeAhead.BringIn(this);
        activeSelf = value;
        RefreshActive();
    }

    internal bool ComputeActiveInHierarchy() =>
        activeSelf && (transform.parent == null || transform.parent.gameObject.activeInHierarchy);

    internal void RefreshActive()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        engine?.HierarchyChanged();
        using (var list = new ListSnapshot<Component>(components))
            for (int i = 0; i < list.Count; i++)
            {
                if (now) engine?.OnComponentActivated(list[i]);
                else engine?.OnComponentDeactivated(list[i]);
            }
        using (var children = new ListSnapshot<Transform>(transform.children))
            for (int i = 0; i < children.Count; i++) children[i].gameObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (c.gameObject != null) throw new InvalidOperationException("Component already belongs to an object.");
        c.Bind(this);
        components.Add(c);
        engine?.HierarchyChanged();
        engine?.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The components of type <typeparamref name="T"/> here and below, into <paramref name="results"/> (cleared first), so a caller that asks every frame can keep one list.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Slash path from the root, for example "Canvas/StandartOffer/AcceptButton".</summary>
    public string Path
    {
        get
        {
            var parts = new Stack<string>();
            for (var t = transform; t != null; t = t.parent) parts.Push(t.gameObject.name);
            return string.Join('/', parts);
        }
    }

    /// <summary>The first active root object with this name, or a slash path below a root.</summary>
    public static GameObject? Find(string path)
    {
        var engine = GameEngine.Require();
        var first = path.Split('/', 2);
        foreach (var root in engine.Roots())
        {
            if (!root.ActiveInHierarchy || root.name != first[0]) continue;
            if (first.Length == 1) return root;
            var t = root.transform.Find(first[1]);
            if (t != null && t.gameObject.ActiveInHierarchy) return t.gameObject;
        }
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var root in GameEngine.Require().Roots())
            foreach (var t in root.transform.DepthFirst())
                if (t.gameObject.ActiveInHierarchy && t.gameObject.tag == tag) list.Add(t.gameObject);
        return list.ToArray();
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in GameEngine.Require().Roots())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in GameEngine.Require().Roots()) root.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }
}

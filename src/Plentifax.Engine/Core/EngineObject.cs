namespace Plentifax.Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed.</summary>
public abstract class EngineObject
{
    static int nextId, nextAheadId;

    public string name = "";
    int instanceId;
    /// <summary>The object's number, in the order objects were made (one made ahead is numbered when it is brought in).</summary>
    public int InstanceId => instanceId;

    protected EngineObject()
    {
        // Made ahead of need, it takes a number of its own for now, so every object made in between
        // keeps the number it would have had.
        if (MadeAhead.Current is { } ahead)
        {
            instanceId = Interlocked.Decrement(ref nextAheadId);
            ahead.Hold(this);
        }
        else instanceId = Interlocked.Increment(ref nextId);
    }

    /// <summary>Numbers an object made ahead as one made now.</summary>
    internal void NumberAsNew() => instanceId = Interlocked.Increment(ref nextId);

    /// <summary>True once the object was destroyed (or its destruction was applied).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment destruction was requested (it is applied at the end of the frame).</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>The engine the object lives in.</summary>
    GameEngine OwnerEngine() =>
        (this switch { GameObject go => go.engine, Component c => c.engine, _ => null })
        ?? throw new InvalidOperationException($"'{name}' was made while no engine was running.");

    public override string ToString() => $"{GetType().Name}({name})";

    /// <summary>Destroys a game object or a component at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.OwnerEngine().RequestDestroy(obj, delay);
    }

    /// <summary>Destroys at once, inside the current call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.OwnerEngine().DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null) return;
        go.transform.root.gameObject.survivesSceneLoads = true;
    }

    public static GameObject Instantiate(Prefab template, Transform? parent = null) => template.Instantiate(parent);

    public static T Instantiate<T>(Prefab template, Transform? parent = null) where T : Component =>
        template.Instantiate(parent).GetComponent<T>()
        ?? throw new InvalidOperationException($"Template '{template.name}' has no {typeof(T).Name}.");
}

public static class EngineObjectExtensions
{
    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static bool Alive(this EngineObject? o) => o is { IsDestroyed: false };
}

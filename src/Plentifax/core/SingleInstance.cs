using Plentifax.Engine;

namespace Plentifax;

/// <summary>Helpers for the managers that keep one instance for the whole run.</summary>
public static class SingleInstance
{
    /// <summary>
    /// True when <paramref name="existing"/> is a live object of the running engine. An instance left
    /// over from an engine that has ended (a previous test run) does not count.
    /// </summary>
    public static bool IsLive(Component? existing)
    {
        if (existing == null || existing.IsDestroyed || existing.gameObject.IsDestroyed) return false;
        var engine = GameEngine.Current;
        if (engine == null) return false;
        var root = existing.transform.root.gameObject;
        foreach (var r in engine.Roots())
            if (r == root) return true;
        return false;
    }

    /// <summary>
    /// Makes <paramref name="self"/> the surviving instance, or destroys its object at once when a live
    /// instance exists already (a scene holding its own copy was loaded again). True when it took over.
    /// </summary>
    public static bool Claim<T>(T self, ref T instance) where T : Component
    {
        if (IsLive(instance))
        {
            EngineObject.DestroyImmediate(self.gameObject);
            return false;
        }
        instance = self;
        EngineObject.DontDestroyOnLoad(self.gameObject);
        return true;
    }
}

using Plentifax.Engine;

namespace Plentifax;

/// <summary>Helpers for the managers that keep one instance for the whole run.</summary>
public static class SingleInstance
{
    /// <summary>
    /// True when <paramref name="existing"/> is a live object of <paramref name="engine"/>. An instance
    /// left over from an engine that has ended (a previous test run) belongs to that engine and does not count.
    /// </summary>
    public static bool IsLive(Component? existing, GameEngine? engine) =>
        engine != null && existing != null && existing.engine == engine
        && !existing.IsDestroyed && !existing.gameObject.IsDestroyed;

    /// <summary>
    /// Makes <paramref name="self"/> the surviving instance, or destroys its object at once when a live
    /// instance exists already (a scene holding its own copy was loaded again). True when it took over.
    /// </summary>
    public static bool Claim<T>(T self, ref T instance) where T : Component
    {
        if (IsLive(instance, self.engine))
        {
            EngineObject.DestroyImmediate(self.gameObject);
            return false;
        }
        instance = self;
        EngineObject.DontDestroyOnLoad(self.gameObject);
        return true;
    }
}

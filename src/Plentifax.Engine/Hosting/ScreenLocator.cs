using System.Numerics;

namespace Plentifax.Engine;

/// <summary>Finds where an object shows on screen, so scripts and tests can press it like a player.</summary>
public interface IScreenLocator
{
    /// <summary>The pixel (origin bottom left) at the centre of the object, when it is shown and can be pressed.</summary>
    bool TryLocate(GameObject go, out Vector2 screenPoint);
}

/// <summary>Looks up the objects that a script or a test names by the end of their slash path.</summary>
public static class ScenePaths
{
    /// <summary>The first active object whose path from its root is, or ends with, <paramref name="suffix"/>.</summary>
    public static GameObject? FindBySuffix(GameEngine engine, string suffix, Func<GameObject, bool>? accept = null)
    {
        suffix = suffix.Trim('/');
        foreach (var root in engine.Roots())
            foreach (var t in root.transform.DepthFirst())
            {
                var go = t.gameObject;
                if (!go.ActiveInHierarchy || !go.name.Equals(LastPart(suffix), StringComparison.Ordinal)) continue;
                var path = go.Path;
                if ((path == suffix || path.EndsWith("/" + suffix, StringComparison.Ordinal)) && (accept == null || accept(go)))
                    return go;
            }
        return null;
    }

    static string LastPart(string path)
    {
        int i = path.LastIndexOf('/');
        return i < 0 ? path : path[(i + 1)..];
    }
}

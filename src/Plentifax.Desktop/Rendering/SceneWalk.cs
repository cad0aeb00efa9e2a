using Plentifax.Engine;

namespace Plentifax.Desktop.Rendering;

/// <summary>
/// The objects of a scene that may draw something (a mesh renderer or a particle system), active
/// in the hierarchy, in the order a depth-first walk from the roots meets them. The walk is made
/// again only when the engine's <see cref="GameEngine.HierarchyVersion"/> moved; in between, the
/// same objects in the same order are handed out, and what may change without moving it (where
/// they are, whether a renderer is enabled, its mesh, a system's particles) is read each frame by
/// the caller, as the walk itself would.
/// </summary>
public sealed class SceneWalk
{
    /// <summary>An object met on the walk, with the first live component of each kind it holds.</summary>
    public readonly record struct Node(Transform transform, MeshRenderer? renderer, MeshFilter? filter, ParticleSystem? particles);

    readonly List<Node> nodes = new();
    readonly Stack<Transform> walk = new();
    GameEngine? walked;
    long version;

    /// <summary>Keep the last walk while the hierarchy has not changed (false: walk every frame).</summary>
    public bool reuse = true;

    /// <summary>How many times the scene was walked.</summary>
    public int Walks { get; private set; }

    public IReadOnlyList<Node> Of(GameEngine engine)
    {
        if (reuse && ReferenceEquals(walked, engine) && version == engine.HierarchyVersion) return nodes;
        nodes.Clear();
        walk.Clear();
        foreach (var root in engine.Roots())
        {
            if (!root.ActiveInHierarchy) continue;
            walk.Push(root.transform);
            while (walk.Count > 0)
            {
                var t = walk.Pop();
                var go = t.gameObject;
                if (!go.ActiveInHierarchy) continue;
                var renderer = go.GetComponent<MeshRenderer>();
                var particles = go.GetComponent<ParticleSystem>();
                if (renderer != null || particles != null)
                    nodes.Add(new Node(t, renderer, renderer != null ? go.GetComponent<MeshFilter>() : null, particles));
                var children = t.Children;
                for (int i = children.Count - 1; i >= 0; i--) walk.Push(children[i]);
            }
        }
        walked = engine;
        version = engine.HierarchyVersion;
        Walks++;
        return nodes;
    }
}

namespace Plentifax.Engine;

/// <summary>
/// A template that scene code copies under a parent. The copy is built by code, as a whole tree,
/// and its components are created together when the build returns (so a component may find
/// siblings and children that were added after it).
/// </summary>
public sealed class Prefab
{
    public readonly string name;
    readonly Func<Transform?, GameObject> build;

    public Prefab(string name, Func<Transform?, GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    public GameObject Instantiate(Transform? parent = null)
    {
        var engine = parent?.gameObject.engine ?? GameEngine.Require();
        using (engine.BeginConstruction())
        {
            var go = build(parent);
            if (parent != null && go.transform.parent != parent) go.transform.SetParent(parent, false);
            return go;
        }
    }
}

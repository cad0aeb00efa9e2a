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

    /// <summary>
    /// A copy made now for later, as <see cref="Instantiate"/> makes it, which the template must
    /// leave switched off: until it is brought in (<see cref="MadeAhead.BringIn"/>, or by switching
    /// it on), it holds no object number of the game's sequence and none of its components is in
    /// the frame's update lists, so every object made in between is numbered and updated as if it
    /// did not exist. Brought in, it is numbered, listed and placed last among its siblings as a
    /// copy made at that moment.
    /// </summary>
    public GameObject InstantiateAhead(Transform? parent = null)
    {
        var ahead = new MadeAhead();
        GameObject go;
        using (ahead.Begin()) go = Instantiate(parent);
        if (go.ActiveSelf)
        {
            MadeAhead.BringIn(go, ahead);
            throw new InvalidOperationException($"Template '{name}' makes an object switched on; only one made switched off can be made ahead.");
        }
        go.madeAhead = ahead;
        return go;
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

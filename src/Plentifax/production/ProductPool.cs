using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The finished products one machine drops and rains, made once and used again: a product whose
/// time is up is switched off and kept instead of destroyed, and a later drop takes it out again
/// looking and moving as a new one. To the game a product still appears when dropped and goes when
/// its time is up; a kept one is taken out only after the belts and crates have seen it go.
/// </summary>
public sealed class ProductPool
{
    /// <summary>Seconds a product that went lies unused before it is taken out again.</summary>
    public const float restBeforeReuse = 1f;

    readonly Prefab prefab;
    // Room for as many products out at once as a machine at its top speed drops in their lifetime,
    // so a new high of products out makes the product alone.
    readonly List<(GameObject product, double due)> live = new(LiveRoom);
    const int LiveRoom = 128;
    readonly Queue<(GameObject product, double since)> kept = new();
    // Made ahead and never out yet: the first of them out is brought in as one made at that moment.
    readonly Stack<GameObject> ahead = new();

    public ProductPool(Prefab prefab) => this.prefab = prefab;

    /// <summary>
    /// Makes <paramref name="count"/> products ahead under <paramref name="parent"/>, switched off,
    /// so the first highs of products out make nothing; each one taken out is, to the game, a
    /// product made then (<see cref="MadeAhead"/>).
    /// </summary>
    public void MakeAhead(Transform parent, int count)
    {
        for (int i = 0; i < count; i++) ahead.Push(prefab.InstantiateAhead(parent));
    }

    /// <summary>Products out in the scene now.</summary>
    public int LiveCount => live.Count;

    /// <summary>
    /// A product under <paramref name="parent"/>, switched off and at rest, to be placed and switched
    /// on by the caller; it goes again after <paramref name="lifetime"/> seconds of game time.
    /// </summary>
    public GameObject Take(Transform parent, float lifetime) => Take(parent, lifetime, out _);

    /// <summary>As <see cref="Take(Transform, float)"/>; <paramref name="reused"/> tells whether it is a kept one taken out again.</summary>
    public GameObject Take(Transform parent, float lifetime, out bool reused)
    {
        GameObject? product = null;
        while (kept.Count > 0 && Time.timeAsDouble - kept.Peek().since >= restBeforeReuse)
        {
            var (candidate, _) = kept.Dequeue();
            if (candidate.IsDestroyed) continue;
            product = candidate;
            break;
        }
        reused = product != null;
        if (product != null) Refresh(product, parent);
        else if (TakeAhead(parent) is { } made) product = made;
        else product = prefab.Instantiate(parent);
        live.Add((product, Time.timeAsDouble + lifetime));
        return product;
    }

    GameObject? TakeAhead(Transform parent)
    {
        while (ahead.TryPop(out var made))
        {
            if (made.IsDestroyed) continue;
            if (made.transform.parent != parent) made.transform.SetParent(parent, false);
            MadeAhead.BringIn(made);
            return made;
        }
        return null;
    }

    /// <summary>Puts away the products whose time is up; once a frame.</summary>
    public void Tick()
    {
        double now = Time.timeAsDouble;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var (product, due) = live[i];
            if (product.IsDestroyed) { live.RemoveAt(i); continue; }
            if (now < due) continue;
            live.RemoveAt(i);
            product.SetActive(false);
            kept.Enqueue((product, now));
        }
    }

    /// <summary>Brings a kept product back to how a new one is made: solid, seen, with a shadow, free to fall.</summary>
    static void Refresh(GameObject product, Transform parent)
    {
        if (product.transform.parent != parent) product.transform.SetParent(parent, false);
        var body = product.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.isKinematic = false;
            body.velocity = System.Numerics.Vector3.Zero;
        }
        var collider = product.GetComponent<Collider>();
        if (collider != null) collider.enabled = true;
        var renderer = product.GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            renderer.enabled = true;
            renderer.dropShadow = true;
        }
        product.GetComponent<AudioSource>()?.Stop();
    }
}

using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The crate at the end of a belt. Finished products that fall through its mouth are packed: they
/// stop, vanish into the crate and leave the physics step, while the heap inside grows with how
/// many it holds and sinks again as their time runs out (they are destroyed or put away). Gift boxes are not packed; they stay on
/// top, to be seen and tapped.
/// </summary>
public sealed class ProductCrate : Component, ITriggerEnterHandler
{
    /// <summary>The heap inside, scaled upward with the number of products packed.</summary>
    public Transform? heap;
    /// <summary>Products at which the heap is as high as it gets.</summary>
    public int fullAt = 20;

    // Room from the start for a gift box's rain on a full crate, so a new high grows nothing mid-game.
    readonly List<GameObject> packed = new(64);
    int shown = -1;

    public int packedCount => packed.Count;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(FinishedProductController.finalProductTag)) return;
        var go = other.attachedRigidbody?.gameObject ?? other.gameObject;
        if (packed.Contains(go)) return;
        var rb = go.GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.velocity = Vector3.Zero;
            rb.isKinematic = true;
        }
        other.enabled = false;
        var renderer = go.GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            renderer.enabled = false;
            renderer.dropShadow = false;
        }
        packed.Add(go);
        ShowHeap();
    }

    protected override void Start() => ShowHeap();

    protected override void FixedUpdate()
    {
        int before = packed.Count;
        for (int i = packed.Count - 1; i >= 0; i--)
            if (packed[i].IsDestroyed || !packed[i].ActiveInHierarchy) packed.RemoveAt(i);
        if (packed.Count != before) ShowHeap();
    }

    void ShowHeap()
    {
        if (heap == null || shown == packed.Count) return;
        shown = packed.Count;
        heap.gameObject.SetActive(shown > 0);
        float fill = Math.Clamp(shown / (float)Math.Max(1, fullAt), 0.15f, 1f);
        heap.localScale = new Vector3(1f, fill, 1f);
    }
}

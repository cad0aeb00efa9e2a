using Plentifax.Engine;

namespace Plentifax;

/// <summary>A present that a machine puts on its belt; tapping it offers a rain of its products for an advertisement.</summary>
public sealed class GiftBoxController : Component, IPointerDownHandler
{
    public const string giftBoxTag = "GiftBox";

    /// <summary>The product the box rains.</summary>
    public ProductType content;
    public Rigidbody? rb;

    // Found at creation: a box can be opened in the frame it appears.
    protected override void Awake() => rb = GetComponent<Rigidbody>();

    public void OnPointerDown(PointerEventData e) => GameController.instance.OnGiftBoxClicked(this);

    /// <summary>The reward was granted: the box is gone and the belt lets go of it.</summary>
    public void OnGiftOpen()
    {
        gameObject.SetActive(false);
        var conveyor = transform.parent?.GetComponentInChildren<ConveyorController>();
        if (conveyor != null && rb != null) conveyor.rbs.Remove(rb);
    }
}

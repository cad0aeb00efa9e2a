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

    /// <summary>Times this box was put on a belt: a kept box let go again is a new box, and a reward for the old one does not open it.</summary>
    public int generation;
    HarmonicScale? breathing;

    public void OnPointerDown(PointerEventData e) => GameController.instance.OnGiftBoxClicked(this);

    /// <summary>A kept box taken out again: upright, at rest and breathing from the start, as a new one.</summary>
    internal void Renew()
    {
        generation++;
        transform.localRotation = System.Numerics.Quaternion.Identity;
        (breathing ??= GetComponentInChildren<HarmonicScale>(true))?.Restart();
    }

    /// <summary>The reward was granted: the box is gone and the belt lets go of it.</summary>
    public void OnGiftOpen()
    {
        gameObject.SetActive(false);
        var conveyor = transform.parent?.GetComponentInChildren<ConveyorController>();
        if (conveyor != null && rb != null) conveyor.rbs.Remove(rb);
    }
}

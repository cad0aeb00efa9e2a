using Plentifax.Engine;

namespace Plentifax;

/// <summary>A finished product dropped from its machine: decoration that clinks when it lands on the belt.</summary>
public sealed class FinishedProductController : Component, ICollisionEnterHandler
{
    public const string finalProductTag = "FinalProduct";

    public AudioSource? hitSound;

    public void OnCollisionEnter(Collision collision)
    {
        // Only the belt rings; products knocking into each other stay quiet.
        if (collision.collider.CompareTag(ConveyorController.conveyorGroundTag)) PlayHitSound();
    }

    public void PlayHitSound()
    {
        if (hitSound == null) return;
        hitSound.Stop();
        hitSound.Play();
    }
}

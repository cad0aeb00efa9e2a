using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The worker at a machine as the machine sees it: the speed bonus of the worker's level in percent
/// and the avatar's state (0 working, 1 storage full, 2 not paid).
/// </summary>
public record struct MachineWorker(float speedBonusPercent, int state);

// What the machine asks of the catalogue, the workforce and the camera. The workforce is still to
// come; whoever brings it replaces its placeholder here with the real call.
public sealed partial class MachineController
{
    /// <summary>The worker standing at this machine; nobody until the workforce arrives (tests put one here).</summary>
    public MachineWorker? pendingWorker;

    // The name of the product in the offer manager's catalogue; it is part of this machine's saved keys.
    static string CatalogueNameOf(ProductType p) =>
        OfferManager.instance.Alive() ? OfferManager.instance.productConfig.Find(p)?.name ?? p.ToString() : p.ToString();

    // A worker speeds the machine up only while at work; an idle or unpaid one gives nothing.
    float? WorkingEmployeeSpeedBonus() => pendingWorker is { state: 0 } w ? w.speedBonusPercent : null;

    void SetEmployeeCapacityFull(bool full)
    {
        if (pendingWorker is MachineWorker w) pendingWorker = w with { state = full ? 1 : 0 };
    }

    // The avatar fades out of the close-up and back in when the camera leaves.
    void FadeEmployee(bool visible) { }

    void ShakeWorkshopCamera(bool value)
    {
        if (CameraController.instance.Alive()) CameraController.instance.ToggleWorkshopCameraVibration(product, value);
    }
}

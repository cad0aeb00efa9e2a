namespace Plentifax;

/// <summary>
/// The worker at a machine as the machine sees it: the speed bonus of the worker's level in percent
/// and the avatar's state (0 working, 1 storage full, 2 not paid).
/// </summary>
public record struct MachineWorker(float speedBonusPercent, int state);

// What the machine asks of the product catalogue, the workforce and the camera, waiting for those
// to arrive. Whoever brings one replaces its placeholder here with the real call.
public sealed partial class MachineController
{
    /// <summary>The worker standing at this machine; nobody until the workforce arrives (tests put one here).</summary>
    public MachineWorker? pendingWorker;
    /// <summary>The last shake request for this machine's close camera.</summary>
    public bool pendingCameraShake;

    // The catalogue names are the product names.
    static string CatalogueNameOf(ProductType p) => p.ToString();

    // A worker speeds the machine up only while at work; an idle or unpaid one gives nothing.
    float? WorkingEmployeeSpeedBonus() => pendingWorker is { state: 0 } w ? w.speedBonusPercent : null;

    void SetEmployeeCapacityFull(bool full)
    {
        if (pendingWorker is MachineWorker w) pendingWorker = w with { state = full ? 1 : 0 };
    }

    // The avatar fades out of the close-up and back in when the camera leaves.
    void FadeEmployee(bool visible) { }

    void ShakeWorkshopCamera(bool value) => pendingCameraShake = value;
}

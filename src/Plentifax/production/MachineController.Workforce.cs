using Plentifax.Engine;

namespace Plentifax;

// The worker at a machine, as the machine sees it: the speed bonus while at work, the idle pose
// while the storage is full, and the avatar out of the way while the player drives the machine.
public sealed partial class MachineController
{
    /// <summary>Seconds of fading the worker out of the close-up and back in.</summary>
    public const float employeeFadeTime = 0.5f;

    static EmployeeManager? Workforce => EmployeeManager.instance.Alive() ? EmployeeManager.instance : null;

    // A worker speeds the machine up only while at work; an idle or unpaid one gives nothing.
    float? WorkingEmployeeSpeedBonus()
    {
        var workforce = Workforce;
        var worker = workforce?.GetEmployeeOfMachine(product);
        if (worker == null) return null;
        var avatar = workforce!.GetSpawnedEmployeeOfMachine(product);
        if (avatar == null || avatar.state != EmployeeState.Working) return null;
        return workforce.SpeedBonusOf(worker);
    }

    void SetEmployeeCapacityFull(bool full) =>
        Workforce?.GetSpawnedEmployeeOfMachine(product)?.SetState(full ? EmployeeState.CapacityFull : EmployeeState.Working);

    void FadeEmployee(bool visible)
    {
        var avatar = Workforce?.GetSpawnedEmployeeOfMachine(product);
        if (avatar == null) return;
        if (visible) avatar.FadeIn(employeeFadeTime);
        else avatar.FadeOut(employeeFadeTime);
    }
}

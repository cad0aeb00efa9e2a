using Plentifax.Engine;

namespace Plentifax;

// The workforce as far as the navigation and the offline window see it, waiting for the employee
// manager and the worker avatars. Whoever builds them deletes these placeholders.

/// <summary>A person: a worker at a machine or an applicant.</summary>
[Serializable]
public sealed partial class EmployeeData
{
    public string name = "";
    public int age;
    public int level;
    public int wage;
    public ProductType worksOn;
    public int typeIndex;
    public bool isPremium;
}

/// <summary>The stored list of people.</summary>
[Serializable]
public sealed class EmployeeListData
{
    public List<EmployeeData> employees = new();
}

public sealed partial class EmployeeManager : Component
{
    public static EmployeeManager instance = null!;

    public EmployeeConfig employeeConfig = new();
    /// <summary>The workers employed, in hiring order.</summary>
    public EmployeeListData workingEmployees = new();
    /// <summary>The worker avatars standing in the factory.</summary>
    public List<EmployeeController> spawnedEmployees = new();

    /// <summary>The first worker employed at the product's machine, or none.</summary>
    public EmployeeData? GetEmployeeOfMachine(ProductType product)
    {
        foreach (var worker in workingEmployees.employees)
            if (worker.worksOn == product) return worker;
        return null;
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    /// <summary>The first avatar working at the product's machine, or none.</summary>
    public EmployeeController? GetSpawnedEmployeeOfMachine(ProductType product)
    {
        foreach (var avatar in spawnedEmployees)
            if (avatar.data.worksOn == product) return avatar;
        return null;
    }
}

public enum EmployeeState { Working = 0, CapacityFull = 1, NotPaid = 2 }

/// <summary>The workforce's settings: the speed bonus per level in percent and the wage interval.</summary>
public sealed class EmployeeConfig
{
    public float wagePaymentRateInSeconds = 60f;
    public List<float> speedBonusByLevel = new() { 10f, 20f, 30f };
}

/// <summary>A worker standing at a machine.</summary>
public sealed partial class EmployeeController : Component
{
    public EmployeeData data = new();
    public EmployeeState state;

    public void SetState(EmployeeState newState) => state = newState;

    /// <summary>
    /// The fades asked of this avatar lately, newest last, as "FadeOut(seconds)": the avatar has no
    /// look of its own yet to show them. Tests read it; the game does not.
    /// </summary>
    public readonly CallRecorder calls = new();

    public void FadeOut(float time) => calls.Record($"FadeOut({time.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
}

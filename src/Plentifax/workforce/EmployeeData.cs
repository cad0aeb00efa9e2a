using Plentifax.Engine;

namespace Plentifax;

/// <summary>What a worker is doing; the numbers are part of nothing saved, but the order is the game's own.</summary>
public enum EmployeeState
{
    /// <summary>Runs its machine: the speed bonus counts when the machine next works out its speed.</summary>
    Working = 0,
    /// <summary>The machine's storage is full: the worker idles and costs nothing.</summary>
    CapacityFull = 1,
    /// <summary>The last wage could not be paid: the worker protests.</summary>
    NotPaid = 2,
}

/// <summary>
/// A person: a worker at a machine or an applicant waiting to be hired. The same object moves
/// from the applicants to the working list on a hire, and the avatar at the machine holds it too.
/// The fields are stored in this order in the two worker files.
/// </summary>
[Serializable]
public sealed class EmployeeData
{
    /// <summary>First name, a blank, surname.</summary>
    public string name = "";
    public int age;
    /// <summary>Index into the configuration's speed bonus list.</summary>
    public int level;
    /// <summary>Coins paid at every wage payment.</summary>
    public int wage;
    /// <summary>The product of the machine the worker is employed at; None while an applicant.</summary>
    public ProductType worksOn;
    /// <summary>Which look the person has: the avatar's child model and the portrait.</summary>
    public int typeIndex;
    /// <summary>Always of the top level; hired by watching an advertisement.</summary>
    public bool isPremium;
}

/// <summary>The stored form of a list of people: one object whose only key is "employees".</summary>
[Serializable]
public sealed class EmployeeListData
{
    public List<EmployeeData> employees = new();
}

/// <summary>
/// The workforce's tuning. The fields without a value here are set by the game's asset
/// (see WorkforceAssets); none of the lists may be empty there.
/// </summary>
public sealed class EmployeeConfig
{
    /// <summary>Seconds from the last batch (or from the moment the list ran empty) to the next one.</summary>
    public float applicationRefreshRateInSeconds;
    /// <summary>Seconds between wage payments, also the wage period of time away.</summary>
    public float wagePaymentRateInSeconds = 60f;
    public int applicationCountOnRefresh = 5;
    /// <summary>Speed bonus in percent of each level; the number of levels is the list's length.</summary>
    public List<float> speedBonusByLevel = new();
    public int minWage = 1;
    public int maxWage = 3;
    public string[] randomNames = [];
    public string[] randomSurnames = [];
    public int minAge = 18;
    public int maxAge = 45;
    /// <summary>One portrait per look; its length is the number of looks.</summary>
    public List<Sprite> employeeTypes = new();
}

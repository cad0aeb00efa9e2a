using Plentifax.Engine;

namespace Plentifax.Tests;

/// <summary>Short ways to put people into a running factory.</summary>
static class WorkforceKit
{
    public static EmployeeManager Workforce => EmployeeManager.instance;

    public static EmployeeData Person(string name = "Ambrel Sprocketly", int age = 30, int level = 0, int wage = 1, int type = 0, bool premium = false) =>
        new() { name = name, age = age, level = level, wage = wage, typeIndex = type, isPremium = premium };

    /// <summary>Hires <paramref name="person"/> (or a plain one) for the machine of <paramref name="product"/> through the manager, and returns the avatar.</summary>
    public static EmployeeController Hire(ProductType product, EmployeeData? person = null)
    {
        Workforce.applicants.employees.Insert(0, person ?? Person());
        Workforce.HireFirstApplicant(product);
        return Workforce.GetSpawnedEmployeeOfMachine(product)!;
    }

    /// <summary>The look the avatar shows, active or not.</summary>
    public static GameObject Look(EmployeeController avatar) => avatar.transform.GetChild(avatar.typeIndex).gameObject;
}

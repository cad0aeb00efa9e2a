using Plentifax.Engine;

namespace Plentifax;

/// <summary>The workforce's tuning and its people: names made up for the factory, five skill levels, one portrait per look.</summary>
public static class WorkforceAssets
{
    /// <summary>Five minutes from an empty applicant list to the next batch.</summary>
    public const float ApplicationRefreshRateInSeconds = 300f;

    /// <summary>Speed bonus in percent of the five levels; premium applicants are always of the last one.</summary>
    public static readonly float[] SpeedBonusByLevel = [10f, 15f, 20f, 25f, 30f];

    public static readonly string[] FirstNames =
    [
        "Ambrel", "Bexa", "Corran", "Dimsy", "Elvey", "Fennick", "Gildry", "Hobbin",
        "Ivra", "Jossel", "Kettie", "Lumo", "Marvet", "Nessaly", "Osbrin", "Pell",
        "Quenby", "Rilka", "Sabbin", "Tovric", "Ulma", "Vessa", "Wendrick", "Yarra",
        "Zephine", "Doriel", "Flossa", "Grimble", "Isbel", "Mopsy", "Tibbet", "Wrenna",
    ];

    public static readonly string[] Surnames =
    [
        "Sprocketly", "Tumblewick", "Quillbrook", "Bramblecott", "Winklethorn", "Pennywhisk", "Rivetson", "Copperkettle",
        "Gearwhistle", "Fizzlewood", "Nubbington", "Thimbletop", "Wobbleby", "Crinklebeck", "Spindlemarsh", "Bobbinfield",
        "Clatterbuck", "Hobnailer", "Puddlesworth", "Ravelthwaite", "Snickerbolt", "Tinmarrow", "Widgetmore", "Flintwhistle",
        "Grommetson", "Jangleford", "Mossbottom", "Quirkfeather", "Ratchetby", "Sprigglewood", "Tollywag", "Zinglemoss",
    ];

    public static EmployeeConfig Config() => new()
    {
        applicationRefreshRateInSeconds = ApplicationRefreshRateInSeconds,
        speedBonusByLevel = [.. SpeedBonusByLevel],
        randomNames = [.. FirstNames],
        randomSurnames = [.. Surnames],
        employeeTypes = WorkerLooks.Portraits(),
    };

    /// <summary>Wires the employee manager of the main scene and makes the object its avatars stand under.</summary>
    public static void Build(EmployeeManager manager)
    {
        manager.employeeConfig = Config();
        manager.employeeTemplate = WorkerLooks.Template();
        manager.employeesParent = new GameObject(EmployeeManager.EmployeesParentName).transform;
    }
}

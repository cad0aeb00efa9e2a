using System.Globalization;
using System.Text.Json;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// One of the two worker files in the data folder. A save replaces the whole file at once, so a
/// crash midway leaves the old list or the new one, never half of one. A file that cannot be read
/// as a list of people is moved aside (its name followed by ".corrupt-" and the UTC time), one error
/// line says where it went, and the game goes on as if there were no file; the next save then writes
/// a fresh one and the damaged text stays for whoever wants to look at it.
/// </summary>
public sealed class EmployeeFile
{
    /// <summary>The file name alone, as the messages name it.</summary>
    public readonly string fileName;
    /// <summary>Full path of the file.</summary>
    public readonly string path;

    // A damaged file that could not be moved aside stays where it is; it must not be overwritten.
    bool saveBlocked;

    readonly IWallClock clock;
    // Saved at every hire and fire: its paths and text buffer are kept.
    AtomicJsonFile? file;

    /// <param name="clock">Stamps the name a damaged file is moved aside to.</param>
    public EmployeeFile(string directory, string fileName, IWallClock clock)
    {
        this.clock = clock;
        this.fileName = fileName;
        path = Path.Combine(directory, fileName);
    }

    /// <summary>The stored list, or null when there is no file or its text is not a list of people.</summary>
    public EmployeeListData? Load()
    {
        string? text;
        try
        {
            text = FileText.ReadAll(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The workers file \"{fileName}\" could not be read ({e.Message}); the game goes on without it.");
            saveBlocked = true;
            return null;
        }
        if (text == null) return null;
        if (JsonData.TryFromJson<EmployeeListData>(text, out var list))
        {
            list.employees ??= new List<EmployeeData>();
            return list;
        }
        MoveAside();
        return null;
    }

    /// <summary>Writes the whole list; a failing disk is reported, never thrown into the game.</summary>
    public void Save(EmployeeListData list)
    {
        if (saveBlocked) return;
        try
        {
            (file ??= new AtomicJsonFile(path)).Save(list, WriteList);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The workers file \"{fileName}\" could not be saved ({e.Message}).");
        }
    }

    static readonly JsonEncodedText Employees = JsonEncodedText.Encode("employees"), Name = JsonEncodedText.Encode("name"),
        Age = JsonEncodedText.Encode("age"), Level = JsonEncodedText.Encode("level"), Wage = JsonEncodedText.Encode("wage"),
        WorksOn = JsonEncodedText.Encode("worksOn"), TypeIndex = JsonEncodedText.Encode("typeIndex"), IsPremium = JsonEncodedText.Encode("isPremium");

    // The list member by member, as the game's JSON writes the record (fields in declaration order,
    // the product as its number); a save then makes nothing for the serializer's own bookkeeping.
    static readonly Action<System.Text.Json.Utf8JsonWriter, EmployeeListData> WriteList = static (w, list) =>
    {
        w.WriteStartObject();
        if (list.employees == null) w.WriteNull(Employees);
        else
        {
            w.WriteStartArray(Employees);
            foreach (var e in list.employees)
            {
                if (e == null) { w.WriteNullValue(); continue; }
                w.WriteStartObject();
                w.WriteString(Name, e.name);
                w.WriteNumber(Age, e.age);
                w.WriteNumber(Level, e.level);
                w.WriteNumber(Wage, e.wage);
                w.WriteNumber(WorksOn, (int)e.worksOn);
                w.WriteNumber(TypeIndex, e.typeIndex);
                w.WriteBoolean(IsPremium, e.isPremium);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    };

    void MoveAside()
    {
        var stamp = clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            Log.Error($"The workers file \"{fileName}\" could not be read and was moved to \"{target}\"; the game goes on without it.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saveBlocked = true;
            Log.Error($"The workers file \"{fileName}\" could not be read, nor moved aside ({e.Message}); it is left as it is and not saved over in this run.");
        }
    }
}

/// <summary>
/// Puts right what a worker file may say that the game never writes: a person with no name, an age,
/// wage or level out of the configured range, a look the game does not have, a worker at no open
/// machine, a second worker at the same machine. Each fix is one warning line.
/// </summary>
public static class EmployeeChecks
{
    /// <summary>The people of a working list the factory can keep: each at an open machine of its own.</summary>
    public static void CheckWorkers(EmployeeListData list, EmployeeConfig config, string fileName, Func<ProductType, bool> isOpenMachine)
    {
        var staffed = new HashSet<ProductType>();
        for (int i = 0; i < list.employees.Count; i++)
        {
            var e = list.employees[i];
            string drop = "";
            if (e == null) drop = "is empty";
            else if (!isOpenMachine(e.worksOn)) drop = $"works at no open machine ({(int)e.worksOn})";
            else if (!staffed.Add(e.worksOn)) drop = $"is a second worker at the {e.worksOn} machine";
            if (drop != "")
            {
                Log.Warning($"\"{fileName}\": entry {i + 1}{Who(e)} {drop}; it is left out.");
                list.employees.RemoveAt(i--);
                continue;
            }
            CheckPerson(e!, i, config, fileName);
        }
    }

    /// <summary>Applicants wait for no machine; the same ranges hold as for workers.</summary>
    public static void CheckApplicants(EmployeeListData list, EmployeeConfig config, string fileName)
    {
        for (int i = 0; i < list.employees.Count; i++)
        {
            var e = list.employees[i];
            if (e == null)
            {
                Log.Warning($"\"{fileName}\": entry {i + 1} is empty; it is left out.");
                list.employees.RemoveAt(i--);
                continue;
            }
            if (e.worksOn != ProductType.None)
            {
                Log.Warning($"\"{fileName}\": entry {i + 1}{Who(e)} is an applicant yet works at a machine ({(int)e.worksOn}); that is cleared.");
                e.worksOn = ProductType.None;
            }
            CheckPerson(e, i, config, fileName);
        }
    }

    static void CheckPerson(EmployeeData e, int i, EmployeeConfig config, string fileName)
    {
        if (string.IsNullOrWhiteSpace(e.name))
        {
            Log.Warning($"\"{fileName}\": entry {i + 1} has no name; it is called \"Nameless Worker\".");
            e.name = "Nameless Worker";
        }
        e.age = Clamp(e.age, config.minAge, config.maxAge, "age", e, i, fileName);
        e.wage = Clamp(e.wage, config.minWage, config.maxWage, "wage", e, i, fileName);
        e.level = Clamp(e.level, 0, config.speedBonusByLevel.Count - 1, "level", e, i, fileName);
        e.typeIndex = Clamp(e.typeIndex, 0, config.employeeTypes.Count - 1, "look", e, i, fileName);
        // A premium applicant is of the top level by definition.
        if (e.isPremium && e.level != config.speedBonusByLevel.Count - 1)
        {
            Log.Warning($"\"{fileName}\": entry {i + 1}{Who(e)} is premium below the top level; the level is raised.");
            e.level = config.speedBonusByLevel.Count - 1;
        }
    }

    static int Clamp(int value, int min, int max, string what, EmployeeData e, int i, string fileName)
    {
        if (max < min) max = min;
        int clamped = Math.Clamp(value, min, max);
        if (clamped != value)
            Log.Warning($"\"{fileName}\": entry {i + 1}{Who(e)} has {what} {value}, outside {min} to {max}; it is set to {clamped}.");
        return clamped;
    }

    static string Who(EmployeeData? e) => e == null || string.IsNullOrWhiteSpace(e.name) ? "" : $" (\"{e.name}\")";
}

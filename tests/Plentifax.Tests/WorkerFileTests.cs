/*
 * Saves a series of employee lists through one EmployeeFile into a fresh folder, and compares the
 * bytes on disk after each save with the UTF-8 form of JsonData.ToJson for the same list. The
 * folder is deleted in the finally block, so a failed assertion leaves nothing behind.
 */
using Plentifax.Engine;

namespace Plentifax.Tests;

public class WorkerFileTests
{
    /// <summary>
    /// The null-forgiving name lets a test put a null where the record expects text.
    /// </summary>
    static EmployeeData P(string? name, int age = 30, int level = 0, int wage = 1, ProductType on = ProductType.None, int type = 0, bool premium = false) =>
        new() { name = name!, age = age, level = level, wage = wage, worksOn = on, typeIndex = type, isPremium = premium };

    [Fact]
    public void A_save_writes_the_same_bytes_as_the_lists_json()
    {
        var folder = Directory.CreateDirectory(TestGame.NewDataDirectory()).FullName;
        try
        {
            var file = new EmployeeFile(folder, EmployeeManager.workingEmployeesFilePath, new ManualWallClock(new DateTime(2024, 3, 1)));
            var many = new EmployeeListData();
            // The remainders vary the fields independently: i = 59 gives age 21, level 3, wage 3,
            // product 5, type 3 and not premium.
            for (int i = 0; i < 60; i++) many.employees.Add(P("Worker " + i, age: 18 + i % 28, level: i % 4, wage: 1 + i % 3, on: (ProductType)(i % 6), type: i % 8, premium: i % 2 == 0));
            var awkward = new EmployeeListData();
            foreach (var name in new[] { "Ada \"Q\" O'Neil", "Jörg Åberg", "Tab\tand\nline\u0001", "<b>&amp;</b> \\ / 😀", "", "\u2028\u2029", null })
                awkward.employees.Add(P(name, age: int.MinValue, level: int.MaxValue, wage: -1, on: (ProductType)99, type: -5, premium: true));
            // A null entry has to be written just as ToJson writes it, not skipped.
            awkward.employees.Add(null!);
            // Longer lists before shorter ones, so anything left over from the last save would show.
            foreach (var list in new[] { many, awkward, new EmployeeListData(), new EmployeeListData { employees = null! }, many, new EmployeeListData() })
            {
                file.Save(list);
                Assert.Equal(System.Text.Encoding.UTF8.GetBytes(JsonData.ToJson(list)), File.ReadAllBytes(file.path));
            }
            // Nothing but the list's own file may remain after the last save.
            Assert.Equal([EmployeeManager.workingEmployeesFilePath], Directory.GetFiles(folder).Select(Path.GetFileName));
        }
        finally
        {
            TestGame.DeleteDataDirectory(folder);
        }
    }
}

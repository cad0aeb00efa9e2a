/*
 * Writes font sizes with their bold flags through FirstFacesFile and reads them back, in a
 * temporary folder whose GUID name keeps other runs out of it.
 */
using Plentifax.Desktop.Rendering;

namespace Plentifax.Desktop.Tests;

public class FirstFacesFileTests
{
    [Fact]
    public void The_first_sizes_come_back_in_order_and_lines_that_are_no_size_are_passed_over()
    {
        var folder = Path.Combine(Path.GetTempPath(), "plentifax-faces-" + Guid.NewGuid().ToString("N"));
        var path = FirstFacesFile.PathIn(folder);
        try
        {
            // Nothing has been written yet: a missing file must read as empty, not throw.
            Assert.Empty(FirstFacesFile.Read(path));
            FirstFacesFile.Write(path, [(90f, true), (27f, false), (18f, true)]);
            Assert.Equal([(90f, true), (27f, false), (18f, true)], FirstFacesFile.Read(path));

            // 41 is no size the fonts are made at, "italic" no style, "-5" and "x" no size at all.
            File.WriteAllText(path!, "40 bold\n41\n60 italic\n-5\nx\n\n12\n135 bold extra\n");
            // A size with no word after it is not bold, so "12" gives (12, false).
            Assert.Equal([(40f, true), (12f, false)], FirstFacesFile.Read(path));
            Assert.Empty(FirstFacesFile.Read(null));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}

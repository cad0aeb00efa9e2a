using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

/// <summary>Files from outside (scripts) are read to a limit and never further, and a file that is not text gets one readable line.</summary>
public class BoundedReadTests
{
    [Fact]
    public void A_file_is_read_up_to_its_limit_and_no_further()
    {
        using var folder = new TempFolder();
        var path = folder.File("notes.txt");
        File.WriteAllText(path, "\uFEFFwait 1\nquit\n");
        // 15 bytes with the byte-order mark, which is not part of the text.
        Assert.Equal("wait 1\nquit\n", FileText.ReadBounded(path, 15));
        Assert.Throws<FileTooLargeException>(() => FileText.ReadBounded(path, 14));

        File.WriteAllBytes(path, new byte[13]);
        var e = Assert.Throws<FileTooLargeException>(() => FileText.ReadBounded(path, 12));
        Assert.Contains("12 bytes", e.Message);
    }

    [Fact]
    public void An_endless_device_stops_at_the_limit()
    {
        if (!File.Exists("/dev/zero")) Assert.Skip("no endless device on this system");
        // Read whole, this would fill the memory.
        var e = Assert.Throws<PlayerScriptException>(() => PlayerScript.Load("/dev/zero"));
        Assert.Equal("/dev/zero: larger than 4 MB, so not a player script", e.Message);
    }

    [Fact]
    public void A_script_of_random_bytes_is_refused_in_one_line_that_names_the_line_and_shows_it_printably()
    {
        using var folder = new TempFolder();
        var path = folder.File("noise.bin");
        var bytes = new byte[4096];
        new System.Random(3).NextBytes(bytes);
        // Two ordinary lines first, so the line number shows.
        File.WriteAllBytes(path, [.. "wait 1\n# fine\n"u8, .. bytes]);

        var e = Assert.Throws<PlayerScriptException>(() => PlayerScript.Load(path));
        Assert.DoesNotContain('\n', e.Message);
        Assert.StartsWith($"{path}: line 3 is not text (\"", e.Message);
        Assert.EndsWith("\"), so this is not a player script", e.Message);
        Assert.All(e.Message, c => Assert.False(char.IsControl(c), $"control character {(int)c} in the message"));
        Assert.True(e.Message.Length < path.Length + 140, e.Message);
    }
}

using System.Text;

namespace Plentifax.Engine;

/// <summary>Whole-file text for the game's own files (the worker lists), always UTF-8 without a byte-order mark.</summary>
public static class FileText
{
    static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>
    /// The whole file as text, or null when it does not exist. A byte-order mark, if some other program
    /// wrote one, is skipped. Other failures (no permission, a failing disk) are thrown.
    /// </summary>
    public static string? ReadAll(string path)
    {
        try
        {
            return File.ReadAllText(path, utf8);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Replaces the file with <paramref name="contents"/> so that, whatever happens midway (the game
    /// killed, the machine losing power), the file holds either the old text or the new text in full.
    /// The text goes to a temporary file beside the target, is flushed to the disk, and then renamed
    /// over the target, a step the file system makes all at once.
    /// </summary>
    public static void WriteAllAtomic(string path, string contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        var full = Path.GetFullPath(path);
        // One fixed name per target: a temporary file left by a killed run is simply overwritten by the
        // next save instead of piling up. Only one instance of the game writes its folder at a time.
        var temp = full + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = utf8.GetBytes(contents);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static bool Exists(string path) => File.Exists(path);

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

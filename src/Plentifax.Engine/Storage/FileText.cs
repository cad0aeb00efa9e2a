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
    /// The file as text, read to at most <paramref name="maxBytes"/> bytes and never further: a file
    /// (or a device such as <c>/dev/zero</c>) that holds more throws <see cref="FileTooLargeException"/>
    /// without the rest being read. A byte-order mark is skipped; bytes that are not UTF-8 read as U+FFFD.
    /// Missing files and other failures are thrown as <see cref="File.ReadAllText(string)"/> throws them.
    /// </summary>
    public static string ReadBounded(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        using var kept = new MemoryStream();
        while (true)
        {
            int want = (int)Math.Min(buffer.Length, maxBytes + 1L - kept.Length);
            if (want <= 0) break;
            int n = stream.Read(buffer, 0, want);
            if (n == 0) break;
            kept.Write(buffer, 0, n);
        }
        if (kept.Length > maxBytes) throw new FileTooLargeException(path, maxBytes);
        var bytes = kept.GetBuffer().AsSpan(0, (int)kept.Length);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        return utf8.GetString(bytes);
    }

    /// <summary>Size in words, "4 MB", for messages about <see cref="ReadBounded"/>'s limit.</summary>
    public static string Size(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? $"{bytes >> 10} KB"
        : $"{bytes} bytes";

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
        // A data folder deleted while the game runs is made again, so the next save still lands.
        if (Path.GetDirectoryName(full) is { } folder) Directory.CreateDirectory(folder);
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

/// <summary>A file holds more than the game reads of it.</summary>
public sealed class FileTooLargeException(string path, long maxBytes)
    : IOException($"{path} is larger than {FileText.Size(maxBytes)}, the most the game reads of it")
{
    public readonly string path = path;
    public readonly long maxBytes = maxBytes;
}

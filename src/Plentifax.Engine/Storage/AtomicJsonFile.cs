using System.Buffers;
using System.Text.Json;

namespace Plentifax.Engine;

/// <summary>
/// A file saved often as the JSON of one record (<see cref="JsonData.ToJson"/>'s text, to the byte),
/// replaced whole as <see cref="FileText.WriteAllAtomic"/> does: written to "NAME.tmp", flushed to
/// the disk, then moved over the file, the folder made again if it was deleted. Its paths are worked
/// out once and the text goes through a buffer and writer of its own, so a save makes no text or
/// byte array each time (and, on Linux, no file handle: <see cref="SystemFileWrite"/>).
/// </summary>
public sealed class AtomicJsonFile
{
    /// <summary>Full path of the file.</summary>
    public readonly string path;
    readonly string temp;
    readonly string? folder;
    readonly SystemFileWrite system;
    readonly ArrayBufferWriter<byte> buffer = new(1024);
    Utf8JsonWriter? writer;

    public AtomicJsonFile(string path)
    {
        this.path = Path.GetFullPath(path);
        temp = this.path + ".tmp";
        folder = Path.GetDirectoryName(this.path);
        system = new SystemFileWrite(temp);
    }

    /// <summary>Replaces the file by the JSON of <paramref name="value"/>.</summary>
    public void Save(object value) => Save(value, static (w, v) => JsonData.Write(w, v));

    /// <summary>
    /// Replaces the file by what <paramref name="write"/> writes of <paramref name="value"/>: a record
    /// saved very often may write itself, member by member, as <see cref="JsonData.ToJson"/> would.
    /// </summary>
    public void Save<T>(T value, Action<Utf8JsonWriter, T> write)
    {
        buffer.ResetWrittenCount();
        if (writer == null) writer = JsonData.NewWriter(buffer);
        else writer.Reset(buffer);
        write(writer, value);
        writer.Flush();
        Write(buffer.WrittenSpan);
    }

    void Write(ReadOnlySpan<byte> bytes)
    {
        if (folder != null && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
        try
        {
            // Straight through the system where it can (no handle object), else the usual way.
            if (!system.TryWrite(bytes))
                using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    RandomAccess.Write(handle, bytes, 0);
                    RandomAccess.FlushToDisk(handle);
                }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}

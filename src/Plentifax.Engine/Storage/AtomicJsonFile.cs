using System.Buffers;
using System.Text.Json;

namespace Plentifax.Engine;

/// <summary>
/// A file saved often as the JSON of one record (<see cref="JsonData.ToJson"/>'s text, to the byte),
/// replaced whole as <see cref="FileText.WriteAllAtomic"/> does: written to "NAME.tmp", flushed to
/// the disk, then moved over the file, the folder made again if it was deleted. Its paths are worked
/// out once and the text goes through a buffer and writer of its own, so a save makes no text or
/// byte array each time.
/// </summary>
public sealed class AtomicJsonFile
{
    /// <summary>Full path of the file.</summary>
    public readonly string path;
    readonly string temp;
    readonly string? folder;
    readonly ArrayBufferWriter<byte> buffer = new(1024);
    Utf8JsonWriter? writer;

    public AtomicJsonFile(string path)
    {
        this.path = Path.GetFullPath(path);
        temp = this.path + ".tmp";
        folder = Path.GetDirectoryName(this.path);
    }

    /// <summary>Replaces the file by the JSON of <paramref name="value"/>.</summary>
    public void Save(object value)
    {
        buffer.ResetWrittenCount();
        if (writer == null) writer = JsonData.NewWriter(buffer);
        else writer.Reset(buffer);
        JsonData.Write(writer, value);
        Write(buffer.WrittenSpan);
    }

    void Write(ReadOnlySpan<byte> bytes)
    {
        if (folder != null && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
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

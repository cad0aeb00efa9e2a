using System.Runtime.InteropServices;

namespace Plentifax.Engine;

/// <summary>
/// Writes a whole file straight through the system's own calls on Linux (open, write, fsync,
/// close), with the path's bytes made once, so a file saved at every hire and fire makes no handle
/// object. The file is made, emptied and written as <see cref="File.OpenHandle"/> and
/// <see cref="RandomAccess"/> do it (created with read and write for all, less the umask), and
/// flushed to the disk before it returns. Elsewhere, or when a call fails, the caller writes it the
/// usual way, which also gives the usual error.
/// </summary>
sealed class SystemFileWrite
{
    // open(2) flags of Linux on x64 and Arm64.
    const int WriteOnly = 0x1, Create = 0x40, Truncate = 0x200, CloseOnExec = 0x80000;
    const int ReadWriteForAll = 0x1B6; // 0666, as the runtime creates files.
    const int Interrupted = 4; // EINTR

    static readonly bool available =
        OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;
    // Cleared for good once the library or a call is missing.
    static bool usable = available;

    readonly byte[] path;

    public SystemFileWrite(string path)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(path);
        this.path = new byte[bytes.Length + 1];
        bytes.CopyTo(this.path, 0);
    }

    /// <summary>Makes or empties the file, writes <paramref name="bytes"/> and flushes them to the disk; false if that could not be done this way.</summary>
    public bool TryWrite(ReadOnlySpan<byte> bytes)
    {
        if (!usable) return false;
        int fd;
        try
        {
            do fd = Native.open(path, WriteOnly | Create | Truncate | CloseOnExec, ReadWriteForAll);
            while (fd < 0 && Marshal.GetLastPInvokeError() == Interrupted);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            usable = false;
            return false;
        }
        if (fd < 0) return false;
        bool written = true;
        while (written && bytes.Length > 0)
        {
            nint n = Native.write(fd, ref MemoryMarshal.GetReference(bytes), bytes.Length);
            if (n > 0) bytes = bytes[(int)n..];
            else if (n < 0 && Marshal.GetLastPInvokeError() == Interrupted) continue;
            else written = false;
        }
        if (written)
        {
            int r;
            do r = Native.fsync(fd);
            while (r < 0 && Marshal.GetLastPInvokeError() == Interrupted);
            written = r == 0;
        }
        // Linux frees the descriptor even when close reports an error: it is never closed twice.
        if (Native.close(fd) != 0) written = false;
        return written;
    }

    static class Native
    {
        const string C = "libc";

        [DllImport(C, SetLastError = true)]
        public static extern int open(byte[] path, int flags, int mode);

        [DllImport(C, SetLastError = true)]
        public static extern nint write(int fd, ref byte buffer, nint count);

        [DllImport(C, SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport(C, SetLastError = true)]
        public static extern int close(int fd);
    }
}

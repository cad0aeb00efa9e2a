using System.Buffers.Binary;

namespace Plentifax.Engine;

/// <summary>
/// Looks at the store's write-ahead journal (<c>prefs.db-wal</c>) before the database opens it. SQLite
/// replays the journal up to its last intact commit and quietly drops the rest; a journal whose header
/// or frames are damaged, or that was cut off mid-frame, has lost something, and the player should be
/// able to hand the original to whoever can dig it out. This tells which, without changing the file.
/// </summary>
static class SaveJournal
{
    const uint MagicLittleEndian = 0x377f0682;
    const uint MagicBigEndian = 0x377f0683;
    const int HeaderSize = 32;
    const int FrameHeaderSize = 24;
    /// <summary>Larger journals are not read through: the game's never grows past a few megabytes.</summary>
    const long MaxInspected = 64L << 20;

    /// <summary>What is wrong with the journal at <paramref name="path"/>, or null when it is absent, empty or intact.</summary>
    public static string? FindDamage(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0 || info.Length > MaxInspected) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return FindDamage(bytes);
    }

    internal static string? FindDamage(ReadOnlySpan<byte> wal)
    {
        if (wal.Length < HeaderSize) return "it was cut short";
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(wal);
        if (magic is not (MagicLittleEndian or MagicBigEndian)) return "its header is damaged";
        bool bigEndian = magic == MagicBigEndian;
        int pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(wal[8..]);
        if (pageSize == 1) pageSize = 65536;
        if (pageSize < 512 || pageSize > 65536 || (pageSize & (pageSize - 1)) != 0) return "its header is damaged";
        var (s0, s1) = Checksum(wal[..24], 0, 0, bigEndian);
        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(wal[24..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(wal[28..]))
            return "its header is damaged";
        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(wal[16..]), salt2 = BinaryPrimitives.ReadUInt32BigEndian(wal[20..]);

        int frameSize = FrameHeaderSize + pageSize;
        int at = HeaderSize;
        while (at + frameSize <= wal.Length)
        {
            var frame = wal.Slice(at, frameSize);
            // Frames of an earlier round (before the journal was last restarted) carry other salts; SQLite
            // ignores them by design, so they are no loss.
            if (BinaryPrimitives.ReadUInt32BigEndian(frame[8..]) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(frame[12..]) != salt2)
                return null;
            (s0, s1) = Checksum(frame[..8], s0, s1, bigEndian);
            (s0, s1) = Checksum(frame[FrameHeaderSize..], s0, s1, bigEndian);
            if (s0 != BinaryPrimitives.ReadUInt32BigEndian(frame[16..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(frame[20..]))
                return "a part of it is damaged";
            at += frameSize;
        }
        return at < wal.Length ? "it was cut off in the middle" : null;
    }

    static (uint, uint) Checksum(ReadOnlySpan<byte> data, uint s0, uint s1, bool bigEndian)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            s0 += x0 + s1;
            s1 += x1 + s0;
        }
        return (s0, s1);
    }
}

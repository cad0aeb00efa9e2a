using System.Buffers.Binary;
using System.IO.Compression;
using Plentifax.Engine;

namespace Plentifax.Desktop;

/// <summary>
/// The reminders' two icons, "icon_0" (small) and "icon_1" (large), written as PNG files into the
/// data folder from the game's own painted icons, so the desktop's notification service can show them.
/// </summary>
public static class NotificationIcons
{
    public const string FolderName = "icons";

    /// <summary>Writes the icons (again, if they are missing) and returns the file of each icon name.</summary>
    public static IReadOnlyDictionary<string, string> Write(string dataDirectory)
    {
        var folder = Path.Combine(dataDirectory, FolderName);
        Directory.CreateDirectory(folder);
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, sprite) in new[] { (NotificationsManager.smallIconName, Icons.Star), (NotificationsManager.largeIconName, Icons.Coin) })
        {
            var file = Path.Combine(folder, name + ".png");
            if (!File.Exists(file))
            {
                // Whole or not at all: a half-written picture would be shown as broken.
                var part = file + ".part";
                File.WriteAllBytes(part, Png(sprite.texture));
                File.Move(part, file, overwrite: true);
            }
            files[name] = file;
        }
        return files;
    }

    /// <summary>The texture as an 8-bit RGBA PNG, its first row on top.</summary>
    public static byte[] Png(Texture2D texture)
    {
        int w = texture.width, h = texture.height;
        var raw = new byte[h * (1 + 4 * w)];
        int o = 0;
        for (int y = 0; y < h; y++)
        {
            raw[o++] = 0; // no filter
            for (int x = 0; x < w; x++)
            {
                var c = texture.GetPixel(x, y);
                raw[o++] = Byte(c.r);
                raw[o++] = Byte(c.g);
                raw[o++] = Byte(c.b);
                raw[o++] = Byte(c.a);
            }
        }
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        s.Write(word);
    }

    static readonly uint[] crcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    static uint Crc32(byte[] bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}

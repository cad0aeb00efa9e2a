using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Image = Raylib_cs.Image;
using PixelFormat = Raylib_cs.PixelFormat;
using Raylib = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Plentifax.Desktop.Rendering;

/// <summary>
/// The smaller levels of the game's textures as the graphics driver made them, kept in the cache
/// folder from one start to the next. A software driver makes mipmaps by drawing, and compiles the
/// programs it draws them with at every start (a tenth of a second and more for the first loading
/// frame); read back from the driver once and sent with the texture at the next start, they give
/// the same texels without that work. Each file names the picture it belongs to (a hash of its
/// full-size pixels, its size and format) and the driver that made it; a file for another picture
/// or driver, or a damaged one, is passed over and the driver makes the levels as before.
/// </summary>
public sealed class MipmapCache
{
    public const string FolderName = "mipmaps";
    /// <summary>Files kept at most; the oldest go first.</summary>
    public const int MaxFiles = 128;

    readonly string folder;
    string? driver;

    public MipmapCache(string folder) => this.folder = folder;

    /// <summary>The cache in the game's cache folder; null where there is none or the driver cannot be asked (only Linux's libGL is asked).</summary>
    public static MipmapCache? InCacheFolder()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var root = StartupJit.CacheFolder();
        return root == null ? null : new MipmapCache(Path.Combine(root, FolderName));
    }

    /// <summary>The bytes of a pixel in the formats kept (the font atlases' and the game's own textures'); 0 for others.</summary>
    public static int BytesPerPixel(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8A8 => 4,
        _ => 0,
    };

    /// <summary>The levels of a full chain, as the driver makes them (down to one texel).</summary>
    public static int LevelCount(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));

    /// <summary>The bytes of every level after the first.</summary>
    public static long SmallerLevelsSize(int width, int height, int bytesPerPixel)
    {
        long total = 0;
        int w = width, h = height;
        for (int level = 1; level < LevelCount(width, height); level++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * bytesPerPixel;
        }
        return total;
    }

    /// <summary>What names a picture: a hash of its size, format and full-size pixels.</summary>
    public static byte[] KeyOf(ReadOnlySpan<byte> pixels, int width, int height, PixelFormat format)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> header = stackalloc byte[12];
        BitConverter.TryWriteBytes(header, width);
        BitConverter.TryWriteBytes(header[4..], height);
        BitConverter.TryWriteBytes(header[8..], (int)format);
        hash.AppendData(header);
        hash.AppendData(pixels);
        return hash.GetHashAndReset();
    }

    /// <summary>
    /// The kept smaller levels of a picture and the driver that made them; null when none are kept
    /// or the file does not hold exactly them. Any thread.
    /// </summary>
    public (string driver, byte[] levels)? Find(byte[] key, int width, int height, PixelFormat format)
    {
        int bpp = BytesPerPixel(format);
        if (bpp == 0) return null;
        try
        {
            var file = PathFor(key);
            if (!File.Exists(file)) return null;
            var bytes = File.ReadAllBytes(file);
            return MipmapFile.Read(bytes, key, width, height, (int)format, SmallerLevelsSize(width, height, bpp));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The driver of this window, as it names itself; read on the drawing thread.</summary>
    public string Driver => driver ??= Gl.Identity();

    /// <summary>The full-size pixels followed by the kept levels, as a texture with its mipmaps is sent.</summary>
    public static byte[] Chain(ReadOnlySpan<byte> fullSize, byte[] levels)
    {
        var chain = GC.AllocateUninitializedArray<byte>(fullSize.Length + levels.Length);
        fullSize.CopyTo(chain);
        levels.CopyTo(chain.AsSpan(fullSize.Length));
        return chain;
    }

    /// <summary>
    /// A picture sent to the GPU with its kept levels (<see cref="Chain"/>), when this driver made
    /// them: the texture as <see cref="Raylib.GenTextureMipmaps"/> would have left it; null when
    /// another driver made them. Drawing thread.
    /// </summary>
    public unsafe RlTexture? Upload(byte[] chain, int width, int height, PixelFormat format, string madeBy)
    {
        if (madeBy != Driver) return null;
        fixed (byte* p = chain)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = LevelCount(width, height), Format = format };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    /// <summary>
    /// Keeps the levels the driver just made for a texture (after <see cref="Raylib.GenTextureMipmaps"/>):
    /// read back now, on the drawing thread, and written on another.
    /// </summary>
    public void Keep(byte[] key, RlTexture texture, PixelFormat format)
    {
        int bpp = BytesPerPixel(format);
        if (bpp == 0 || texture.Id == 0 || texture.Mipmaps != LevelCount(texture.Width, texture.Height)) return;
        var levels = new byte[SmallerLevelsSize(texture.Width, texture.Height, bpp)];
        if (!Gl.ReadLevels(texture, bpp, levels)) return;
        var driverName = Driver;
        var file = MipmapFile.Write(key, texture.Width, texture.Height, (int)format, driverName, levels);
        _ = Task.Run(() => Store(key, file));
    }

    /// <summary>Writes a picture's file in place of any older one (whole or not at all), then lets the oldest files go.</summary>
    internal void Store(byte[] key, byte[] file)
    {
        var path = PathFor(key);
        try
        {
            Directory.CreateDirectory(folder);
            var temporary = path + "." + Path.GetRandomFileName() + ".tmp";
            File.WriteAllBytes(temporary, file);
            File.Move(temporary, path, overwrite: true);
            Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Not kept: the next start makes these levels again.
        }
    }

    void Trim()
    {
        var files = new DirectoryInfo(folder).GetFiles("*" + MipmapFile.Extension);
        if (files.Length <= MaxFiles) return;
        foreach (var old in files.OrderByDescending(f => f.LastWriteTimeUtc).Skip(MaxFiles))
        {
            try { old.Delete(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    string PathFor(byte[] key) => Path.Combine(folder, Convert.ToHexStringLower(key) + MipmapFile.Extension);

    /// <summary>The few calls of the driver itself that raylib does not offer.</summary>
    static unsafe class Gl
    {
        const string Library = "libGL.so.1";
        const int Texture2D = 0x0DE1, PackAlignment = 0x0D05, UnsignedByte = 0x1401, Rg = 0x8227, Rgba = 0x1908;
        const int Vendor = 0x1F00, Renderer = 0x1F01, Version = 0x1F02;

        [DllImport(Library, EntryPoint = "glGetString")] static extern byte* GetString(int name);
        [DllImport(Library, EntryPoint = "glGetIntegerv")] static extern void GetIntegerv(int name, int* value);
        [DllImport(Library, EntryPoint = "glPixelStorei")] static extern void PixelStorei(int name, int value);
        [DllImport(Library, EntryPoint = "glBindTexture")] static extern void BindTexture(int target, uint texture);
        [DllImport(Library, EntryPoint = "glGetTexImage")] static extern void GetTexImage(int target, int level, int format, int type, byte* pixels);
        [DllImport(Library, EntryPoint = "glFinish")] static extern void Finish();

        public static string Identity()
        {
            try { return $"{Text(Vendor)} | {Text(Renderer)} | {Text(Version)}"; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
        }

        static string Text(int name)
        {
            var p = GetString(name);
            return p == null ? "" : Marshal.PtrToStringUTF8((IntPtr)p) ?? "";
        }

        public static bool ReadLevels(RlTexture texture, int bytesPerPixel, byte[] levels)
        {
            try
            {
                // A software driver may still be drawing the levels: reading them sooner gives some unfinished.
                Finish();
                int alignment;
                GetIntegerv(PackAlignment, &alignment);
                PixelStorei(PackAlignment, 1);
                BindTexture(Texture2D, texture.Id);
                fixed (byte* start = levels)
                {
                    long offset = 0;
                    int w = texture.Width, h = texture.Height;
                    for (int level = 1; level < texture.Mipmaps; level++)
                    {
                        w = Math.Max(1, w / 2);
                        h = Math.Max(1, h / 2);
                        GetTexImage(Texture2D, level, bytesPerPixel == 2 ? Rg : Rgba, UnsignedByte, start + offset);
                        offset += (long)w * h * bytesPerPixel;
                    }
                }
                BindTexture(Texture2D, 0);
                PixelStorei(PackAlignment, alignment);
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        }
    }
}

/// <summary>
/// The file of one picture's smaller levels: a header naming the picture (its key, size and
/// format) and the driver, the levels, and a hash of the levels that finds a damaged file.
/// </summary>
public static class MipmapFile
{
    public const string Extension = ".mips";
    static readonly byte[] Magic = "PFXMIPS1"u8.ToArray();
    const int KeySize = 32, HashSize = 32;

    public static byte[] Write(byte[] key, int width, int height, int format, string driver, byte[] levels)
    {
        var name = Encoding.UTF8.GetBytes(driver);
        using var stream = new MemoryStream(Magic.Length + KeySize + 24 + name.Length + levels.Length + HashSize);
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(key);
            w.Write(width);
            w.Write(height);
            w.Write(format);
            w.Write(name.Length);
            w.Write(name);
            w.Write((long)levels.Length);
            w.Write(levels);
            w.Write(SHA256.HashData(levels));
        }
        return stream.ToArray();
    }

    /// <summary>The driver and levels of a file, if it holds the levels of exactly this picture, whole.</summary>
    public static (string driver, byte[] levels)? Read(byte[] file, byte[] key, int width, int height, int format, long levelsSize)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(file, writable: false), Encoding.UTF8);
            if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) return null;
            if (!r.ReadBytes(KeySize).AsSpan().SequenceEqual(key)) return null;
            if (r.ReadInt32() != width || r.ReadInt32() != height || r.ReadInt32() != format) return null;
            int nameLength = r.ReadInt32();
            if (nameLength < 0 || nameLength > 4096) return null;
            var driver = Encoding.UTF8.GetString(r.ReadBytes(nameLength));
            if (r.ReadInt64() != levelsSize) return null;
            var levels = r.ReadBytes((int)levelsSize);
            if (levels.Length != levelsSize) return null;
            var hash = r.ReadBytes(HashSize);
            if (r.BaseStream.Position != file.Length || !SHA256.HashData(levels).AsSpan().SequenceEqual(hash)) return null;
            return (driver, levels);
        }
        catch (EndOfStreamException) { return null; }
    }
}

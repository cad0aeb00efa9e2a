/*
 * Checks how the smaller mipmap levels of a picture are kept on disk: the arithmetic of the
 * levels, the file format and the folder of files. KeyOf makes a key from a picture's bytes, size
 * and format; MipmapFile.Write packs it with the levels and a driver name, and Read gives them
 * back only when the file is whole and matches what the caller expects. MipmapCache.Store and Find
 * do this by key within a folder. Levels and File4x2 build new arrays on each call, so a test can
 * damage its copy.
 */
using Plentifax.Desktop.Rendering;
using PixelFormat = Raylib_cs.PixelFormat;

namespace Plentifax.Desktop.Tests;

public class MipmapCacheTests
{
    static readonly byte[] Key = MipmapCache.KeyOf(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, 2, 2, PixelFormat.UncompressedGrayAlpha);

    // A 4 x 2 grey-and-alpha picture: its levels are 2 x 1 and 1 x 1, six bytes in all.
    static byte[] Levels() => [10, 20, 30, 40, 50, 60];

    static byte[] File4x2() => MipmapFile.Write(Key, 4, 2, (int)PixelFormat.UncompressedGrayAlpha, "Mesa | llvmpipe | 4.5", Levels());

    [Fact]
    public void The_chain_has_the_levels_the_driver_makes_down_to_one_texel()
    {
        // The longer side decides: 2048 is halved 11 times to reach 1, which with the full size
        // makes 12 levels, and 128 is halved 7 times, which makes 8.
        Assert.Equal(12, MipmapCache.LevelCount(2048, 2048));
        Assert.Equal(8, MipmapCache.LevelCount(4, 128));
        Assert.Equal(1, MipmapCache.LevelCount(1, 1));
        // 7 x 3: 3 x 1 and 1 x 1; odd sides round down, a side never goes below one texel.
        Assert.Equal(3 * 4 + 4, MipmapCache.SmallerLevelsSize(7, 3, 4));
        // At two bytes a texel, 2 x 1 takes 4 bytes and 1 x 1 takes 2. The full-size level is not
        // counted, so a 1 x 1 picture needs none.
        Assert.Equal(6, MipmapCache.SmallerLevelsSize(4, 2, 2));
        Assert.Equal(0, MipmapCache.SmallerLevelsSize(1, 1, 4));
    }

    [Fact]
    public void A_file_gives_back_its_levels_only_for_its_own_picture_and_whole()
    {
        var kept = MipmapFile.Read(File4x2(), Key, 4, 2, (int)PixelFormat.UncompressedGrayAlpha, 6);
        Assert.NotNull(kept);
        Assert.Equal("Mesa | llvmpipe | 4.5", kept.Value.driver);
        Assert.Equal(Levels(), kept.Value.levels);

        var otherKey = MipmapCache.KeyOf(new byte[] { 1, 2, 3, 4, 5, 6, 7, 9 }, 2, 2, PixelFormat.UncompressedGrayAlpha);
        // Each case departs in one respect from the read that succeeded above, so a null can be
        // put down to that respect.
        var cases = new (string why, Func<byte[]?> read)[]
        {
            ("another picture", () => Read(File4x2(), otherKey)),
            ("another width", () => Read(File4x2(), width: 8)),
            ("another height", () => Read(File4x2(), height: 4)),
            ("another format", () => Read(File4x2(), format: (int)PixelFormat.UncompressedR8G8B8A8)),
            ("levels of another size", () => Read(File4x2(), levelsSize: 5)),
            ("a changed texel", () => Read(Changed(File4x2(), ^40))),
            ("a changed hash", () => Read(Changed(File4x2(), ^1))),
            ("not a mipmap file", () => Read(Changed(File4x2(), 0))),
            ("cut short", () => Read(File4x2()[..^1])),
            ("cut in the header", () => Read(File4x2()[..20])),
            ("something after it", () => Read([.. File4x2(), 0])),
            ("empty", () => Read([])),
        };
        foreach (var (why, read) in cases) Assert.True(read() == null, why);
    }

    /// <summary>
    /// The defaults describe File4x2, so a case names only what differs; a refused file comes out
    /// as null levels.
    /// </summary>
    static byte[]? Read(byte[] file, byte[]? key = null, int width = 4, int height = 2, int format = (int)PixelFormat.UncompressedGrayAlpha, long levelsSize = 6) =>
        MipmapFile.Read(file, key ?? Key, width, height, format, levelsSize)?.levels;

    /// <summary>
    /// XOR with a mask that is not zero changes the byte whatever it held. The array is changed in
    /// place, so pass one that nothing else uses.
    /// </summary>
    static byte[] Changed(byte[] file, Index at)
    {
        file[at] ^= 0x5A;
        return file;
    }

    [Fact]
    public void Kept_files_are_found_by_their_picture_replaced_whole_and_the_oldest_let_go()
    {
        var folder = Path.Combine(Path.GetTempPath(), "plentifax-mipmaps-" + Guid.NewGuid().ToString("N"));
        try
        {
            var cache = new MipmapCache(folder);
            Assert.Null(cache.Find(Key, 4, 2, PixelFormat.UncompressedGrayAlpha));
            cache.Store(Key, File4x2());
            Assert.Equal(Levels(), cache.Find(Key, 4, 2, PixelFormat.UncompressedGrayAlpha)?.levels);
            // A picture of another size under the same name is not taken for this one.
            Assert.Null(cache.Find(Key, 2, 4, PixelFormat.UncompressedGrayAlpha));
            // Formats the cache does not keep are never looked for.
            Assert.Null(cache.Find(Key, 4, 2, PixelFormat.UncompressedR5G6B5));

            // A newer file for the same picture replaces the old one.
            cache.Store(Key, MipmapFile.Write(Key, 4, 2, (int)PixelFormat.UncompressedGrayAlpha, "another driver", [1, 2, 3, 4, 5, 6]));
            Assert.Equal("another driver", cache.Find(Key, 4, 2, PixelFormat.UncompressedGrayAlpha)?.driver);
            // Two stores under one key leave one file: the second took the place of the first, and
            // no temporary file stayed beside it.
            Assert.Single(Directory.GetFiles(folder));

            // With the file stored above, these distinct keys make MaxFiles + 4 stores under
            // different names, so four files must have gone by the end.
            for (int i = 0; i < MipmapCache.MaxFiles + 3; i++)
            {
                var key = MipmapCache.KeyOf(BitConverter.GetBytes(i), 1, 1, PixelFormat.UncompressedGrayAlpha);
                // A 1 x 1 picture has no smaller levels, so an empty array is its full and valid
                // content.
                cache.Store(key, MipmapFile.Write(key, 1, 1, (int)PixelFormat.UncompressedGrayAlpha, "d", []));
            }
            Assert.Equal(MipmapCache.MaxFiles, Directory.GetFiles(folder).Length);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}

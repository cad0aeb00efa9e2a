using System.Numerics;
using System.Runtime.CompilerServices;
using Plentifax.Engine;
using Image = Raylib_cs.Image;
using PixelFormat = Raylib_cs.PixelFormat;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using TextureFilter = Raylib_cs.TextureFilter;
using TextureWrap = Raylib_cs.TextureWrap;

namespace Plentifax.Desktop.Rendering;

/// <summary>
/// The game's meshes on the GPU: uploaded once per mesh version, kept while they are drawn, and
/// unloaded once they have not been drawn for a while (the game dropped them or hid them long).
/// </summary>
public sealed class MeshCache : IDisposable
{
    sealed class Entry
    {
        public RlMesh mesh;
        public int version;
        public long lastUsed;
        public bool valid;
    }

    readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> stale = new();
    long frame;

    /// <summary>Frames a mesh may go undrawn before its GPU copy is dropped.</summary>
    public int keepFrames = 600;

    public int Count => entries.Count;

    /// <summary>The GPU copy of the mesh, uploading it when new or changed; false for a mesh with nothing to draw.</summary>
    public bool TryGet(Mesh mesh, out RlMesh gpu)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { version = int.MinValue };
            entries[mesh] = e;
        }
        e.lastUsed = frame;
        if (e.version != mesh.version)
        {
            if (e.valid) Raylib.UnloadMesh(e.mesh);
            e.valid = Upload(mesh, out e.mesh);
            e.version = mesh.version;
        }
        gpu = e.mesh;
        return e.valid;
    }

    /// <summary>Ends a frame: drops what has not been drawn for <see cref="keepFrames"/> frames.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        stale.Clear();
        foreach (var (mesh, e) in entries)
            if (frame - e.lastUsed > keepFrames) stale.Add(mesh);
        foreach (var mesh in stale)
        {
            var e = entries[mesh];
            if (e.valid) Raylib.UnloadMesh(e.mesh);
            entries.Remove(mesh);
        }
    }

    /// <summary>
    /// What of a mesh goes to the GPU: its vertices, normals (worked out flat where it has none),
    /// texture coordinates and colours where it has them for every vertex, and its corners; false
    /// for a mesh with nothing to draw or corners that point past its vertices.
    /// </summary>
    internal static bool Prepare(Mesh source, out Vector3[] v, out Vector3[] normals, out Vector2[]? uv, out Color[]? colors, out int[] tris)
    {
        v = source.vertices;
        tris = source.triangles;
        normals = [];
        uv = null;
        colors = null;
        int triCount = tris.Length / 3;
        if (v.Length == 0 || triCount == 0) return false;
        for (int i = 0; i < triCount * 3; i++)
            if ((uint)tris[i] >= (uint)v.Length) return false; // a broken mesh draws nothing rather than garbage

        normals = source.normals.Length == v.Length ? source.normals : FlatNormals(v, tris);
        uv = source.uv.Length == v.Length ? source.uv : null;
        colors = source.colors != null && source.colors.Length == v.Length ? source.colors : null;
        return true;
    }

    static unsafe bool Upload(Mesh source, out RlMesh mesh)
    {
        mesh = default;
        if (!Prepare(source, out var v, out var normals, out var uv, out var colors, out var tris)) return false;
        int triCount = tris.Length / 3;

        // Indices are 16-bit in raylib; larger meshes are sent as plain triangle lists.
        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : triCount * 3;
        mesh.VertexCount = count;
        mesh.TriangleCount = triCount;
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        if (colors != null) mesh.AllocColors();
        if (indexed) mesh.AllocIndices();

        float* pos = mesh.Vertices, nor = mesh.Normals, tex = mesh.TexCoords;
        byte* col = mesh.Colors;
        for (int k = 0; k < count; k++)
        {
            int i = indexed ? k : tris[Rewound(k)];
            pos[3 * k] = v[i].X; pos[3 * k + 1] = v[i].Y; pos[3 * k + 2] = v[i].Z;
            nor[3 * k] = normals[i].X; nor[3 * k + 1] = normals[i].Y; nor[3 * k + 2] = normals[i].Z;
            if (uv != null) { tex[2 * k] = uv[i].X; tex[2 * k + 1] = uv[i].Y; }
            else { tex[2 * k] = 0; tex[2 * k + 1] = 0; }
            if (colors != null)
            {
                var c = ColorConvert.ToRaylib(colors[i]);
                col[4 * k] = c.R; col[4 * k + 1] = c.G; col[4 * k + 2] = c.B; col[4 * k + 3] = c.A;
            }
        }
        if (indexed)
        {
            ushort* ind = mesh.Indices;
            for (int k = 0; k < triCount * 3; k++) ind[k] = (ushort)tris[Rewound(k)];
        }
        Raylib.UploadMesh(ref mesh, false);
        return true;
    }

    /// <summary>
    /// The mirror into raylib's world mirrors the camera too, so a triangle keeps its turn on screen:
    /// the game's clockwise front faces would stay clockwise, which the GPU takes for backs.
    /// Swapping two corners of every triangle makes them counter-clockwise.
    /// </summary>
    internal static int Rewound(int k)
    {
        int corner = k % 3;
        return corner == 0 ? k : corner == 1 ? k + 1 : k - 1;
    }

    static Vector3[] FlatNormals(Vector3[] v, int[] tris)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var f = Vector3.Cross(v[tris[i + 1]] - v[tris[i]], v[tris[i + 2]] - v[tris[i]]);
            n[tris[i]] += f;
            n[tris[i + 1]] += f;
            n[tris[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            if (e.valid) Raylib.UnloadMesh(e.mesh);
        entries.Clear();
    }
}

/// <summary>The game's textures on the GPU, re-sent when the game applies new pixels; row 0 stays the bottom row.</summary>
public sealed class TextureCache : IDisposable
{
    sealed class Entry
    {
        public RlTexture texture;
        public int version;
        public bool opaque;
    }

    readonly ConditionalWeakTable<Texture2D, Entry> live = new();
    readonly List<(WeakReference<Texture2D> owner, Entry entry)> all = new();

    /// <summary>Where the smaller levels of new textures are kept between starts; none by default.</summary>
    public MipmapCache? mipmaps;

    public RlTexture Get(Texture2D source) => Get(source, out _);

    /// <summary>The GPU copy, and whether every one of its texels is fully opaque.</summary>
    public RlTexture Get(Texture2D source, out bool opaque)
    {
        if (!live.TryGetValue(source, out var e))
        {
            e = new Entry { version = int.MinValue };
            live.Add(source, e);
            all.Add((new WeakReference<Texture2D>(source), e));
        }
        if (e.version != source.version)
        {
            var pixels = new RlColor[source.pixels.Length];
            e.opaque = true;
            for (int i = 0; i < pixels.Length; i++)
            {
                pixels[i] = ColorConvert.ToRaylib(source.pixels[i]);
                if (pixels[i].A != 255) e.opaque = false;
            }
            if (e.texture.Id != 0 && e.texture.Width == source.width && e.texture.Height == source.height)
            {
                Raylib.UpdateTexture(e.texture, pixels);
                Raylib.GenTextureMipmaps(ref e.texture);
            }
            else
            {
                if (e.texture.Id != 0) Raylib.UnloadTexture(e.texture);
                e.texture = Load(pixels, source.width, source.height);
            }
            e.version = source.version;
        }
        opaque = e.opaque;
        return e.texture;
    }

    unsafe RlTexture Load(RlColor[] pixels, int width, int height)
    {
        fixed (RlColor* p = pixels)
        {
            const PixelFormat format = PixelFormat.UncompressedR8G8B8A8;
            RlTexture t;
            byte[]? key = null;
            RlTexture? withLevels = null;
            if (mipmaps != null)
            {
                var bytes = new ReadOnlySpan<byte>(p, pixels.Length * 4);
                key = MipmapCache.KeyOf(bytes, width, height, format);
                if (mipmaps.Find(key, width, height, format) is var (driver, levels))
                    withLevels = mipmaps.Upload(MipmapCache.Chain(bytes, levels), width, height, format, driver);
            }
            if (withLevels is { } sent) t = sent;
            else
            {
                var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = format };
                t = Raylib.LoadTextureFromImage(image);
                // Mipmaps keep fine patterns calm on far floors and shrunken icons.
                Raylib.GenTextureMipmaps(ref t);
                if (key != null) mipmaps!.Keep(key, t, format);
            }
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            return t;
        }
    }

    /// <summary>Frees the GPU copies of textures the game no longer holds.</summary>
    public void Collect()
    {
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].owner.TryGetTarget(out _)) continue;
            if (all[i].entry.texture.Id != 0) Raylib.UnloadTexture(all[i].entry.texture);
            all.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var (_, e) in all)
            if (e.texture.Id != 0) Raylib.UnloadTexture(e.texture);
        all.Clear();
        live.Clear();
    }
}

/// <summary>Colour and geometry conversions between the game and raylib.</summary>
public static class ColorConvert
{
    public static RlColor ToRaylib(Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.a * 255f), 0, 255));
}

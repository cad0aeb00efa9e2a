using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Plentifax.Engine;
using Raymath = Raylib_cs.Raymath;
using RlColor = Raylib_cs.Color;
using Rlgl = Raylib_cs.Rlgl;
using ShaderLocationIndex = Raylib_cs.ShaderLocationIndex;
using ShaderUniformDataType = Raylib_cs.ShaderUniformDataType;

namespace Plentifax.Desktop.Rendering;

/// <summary>
/// Draws runs of opaque meshes (and, apart from them, of floor shadows) with one call each instead
/// of one call a mesh. A run is meshes that follow one another in the drawing order and share a
/// texture; their vertices sit side by side in one buffer, each marked with its mesh's slot, and
/// the slot holds the very matrices, colour, emission and mode the one-mesh way sends as uniforms,
/// worked out by the same raylib functions. Nothing is reordered (or, drawn backwards, every
/// triangle is, see <see cref="DepthOrder"/>), so the picture is the same pixel for pixel; only the calls are fewer,
/// which is most of a frame's cost on a software driver, where every change of uniforms between
/// calls makes it set up its pipeline again. A run's buffer is filled again only when the meshes
/// in it change (a product comes into view), not when they move.
/// </summary>
public sealed unsafe class MeshBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    struct Vertex
    {
        public Vector3 position, normal;
        public Vector2 uv;
        public uint color;
        public float slot;
    }

    const int Stride = 40;
    const int MaxVertices = ushort.MaxValue; // raylib draws with 16-bit indices
    const int FloatType = 0x1406, UnsignedByteType = 0x1401;

    /// <summary>A mesh's vertices and corners as the GPU copy has them, worked out once per mesh version.</summary>
    sealed class Shape
    {
        public int version = int.MinValue;
        public Vertex[] vertices = [];
        public ushort[] corners = [];
        /// <summary>Every corner's colour is fully opaque (or the mesh has no colours: white).</summary>
        public bool opaqueColors = true;
    }

    /// <summary>One run's GPU buffers and what they were last filled with.</summary>
    sealed class Run
    {
        public uint vao, vbo, ibo;
        public int vertexCapacity, cornerCapacity;
        public readonly List<(Mesh mesh, int version)> filledWith = new();
        public int corners;
        public bool backwards;
    }

    readonly ToyShader shader;
    readonly ConditionalWeakTable<Mesh, Shape> shapes = new();
    readonly List<Run> meshRuns = new(), shadowRuns = new();
    // The runs of what is being drawn: meshes or floor shadows, each kept apart so neither refills the other's.
    List<Run> runs;
    // The run being gathered.
    readonly List<(Mesh mesh, Shape shape)> pending = new();
    readonly float[] slots = new float[ToyShader.BatchSlots * ToyShader.BatchVectorsPerSlot * 4];
    Vertex[] vertexScratch = new Vertex[1024];
    ushort[] cornerScratch = new ushort[1024];
    int pendingVertices;
    // Corners drawn since the frame's meshes began, and those gathered in the run being built.
    int drawnCorners, pendingCorners;
    uint pendingTexture;
    int runIndex;
    bool backwards, shadows;
    Matrix4x4 view, projection, transform;

    /// <summary>Draw runs with raylib's plain white texture by the program that reads no texture (the picture stays the same).</summary>
    public bool plainWhite = true;

    /// <summary>Draw calls sent in the last frame, and the meshes they carried.</summary>
    public int calls, meshes;

    /// <summary>
    /// Set after <see cref="Begin(bool)"/>: once this many corners of the frame's meshes have been
    /// gathered, the run is drawn there and handed to the driver to start filling (see
    /// <see cref="EarlyStart"/>) while the rest is sent; 0 hands nothing over. Only where a run
    /// ends changes, not what is drawn or in which order, so the picture stays the same.
    /// </summary>
    public int handOverAt;

    public MeshBatch(ToyShader shader)
    {
        this.shader = shader;
        runs = meshRuns;
    }

    public bool Available => shader.CanBatch;

    /// <summary>
    /// Starts the opaque meshes of a frame, inside the 3D mode (the camera's matrices are set).
    /// <paramref name="backwards"/>: the meshes come last first, and each one's triangles go in last
    /// first too, so the whole stream of triangles is the frame's own backwards (see <see cref="DepthOrder"/>).
    /// </summary>
    public void Begin(bool backwards = false) => Begin(backwards, shadows: false);

    /// <summary>True when floor shadows can be drawn in runs (<see cref="BeginShadows"/>).</summary>
    public bool CanDrawShadows => shader.batchShadow.Id != 0;

    /// <summary>Starts the floor shadows of a frame: each is added with mode 2 and the plain white texture, and drawn in its order.</summary>
    public void BeginShadows() => Begin(false, shadows: true);

    void Begin(bool backwards, bool shadows)
    {
        this.backwards = backwards;
        this.shadows = shadows;
        Rlgl.DrawRenderBatchActive();
        view = Rlgl.GetMatrixModelview();
        projection = Rlgl.GetMatrixProjection();
        transform = Rlgl.GetMatrixTransform();
        runs = shadows ? shadowRuns : meshRuns;
        runIndex = 0;
        calls = meshes = 0;
        drawnCorners = pendingCorners = 0;
        handOverAt = 0;
        pending.Clear();
        pendingVertices = 0;
    }

    /// <summary>
    /// Adds a mesh to the current run, or says no (false) when it cannot go in one at all (too many
    /// vertices for 16-bit corners); the caller then draws it alone after <see cref="Break"/>.
    /// </summary>
    public bool Add(Mesh mesh, in Matrix4x4 model, RlColor color, Vector4 emission, int mode, uint texture)
    {
        var shape = ShapeOf(mesh);
        int count = shape.vertices.Length;
        if (count == 0 || count > MaxVertices) return false;
        if (pending.Count > 0 && (texture != pendingTexture || pending.Count == ToyShader.BatchSlots || pendingVertices + count > MaxVertices))
            Break();
        pendingTexture = texture;

        // As raylib's DrawMesh works them out, so each vertex lands on the same spot.
        var matModel = Raymath.MatrixMultiply(model, transform);
        var matModelView = Raymath.MatrixMultiply(matModel, view);
        var mvp = Raymath.MatrixMultiply(matModelView, projection);
        var normal = Raymath.MatrixTranspose(Raymath.MatrixInvert(matModel));
        var s = slots.AsSpan(pending.Count * ToyShader.BatchVectorsPerSlot * 4, ToyShader.BatchVectorsPerSlot * 4);
        Columns(mvp, s);
        Columns(normal, s[16..]);
        s[32] = color.R / 255f; s[33] = color.G / 255f; s[34] = color.B / 255f; s[35] = color.A / 255f;
        s[36] = emission.X; s[37] = emission.Y; s[38] = emission.Z; s[39] = emission.W;
        s[40] = mode; s[41] = 0; s[42] = 0; s[43] = 0;
        pending.Add((mesh, shape));
        pendingVertices += count;
        pendingCorners += shape.corners.Length;
        if (handOverAt > 0 && drawnCorners + pendingCorners >= handOverAt)
        {
            handOverAt = 0;
            Break();
            EarlyStart.Now();
        }
        return true;
    }

    // The columns of a raylib matrix in the order raylib hands them to the GPU.
    static void Columns(in Matrix4x4 m, Span<float> into)
    {
        into[0] = m.M11; into[1] = m.M21; into[2] = m.M31; into[3] = m.M41;
        into[4] = m.M12; into[5] = m.M22; into[6] = m.M32; into[7] = m.M42;
        into[8] = m.M13; into[9] = m.M23; into[10] = m.M33; into[11] = m.M43;
        into[12] = m.M14; into[13] = m.M24; into[14] = m.M34; into[15] = m.M44;
    }

    /// <summary>Draws what was gathered so far, so that whatever is drawn next comes after it.</summary>
    public void Break()
    {
        if (pending.Count == 0) return;
        if (runIndex == runs.Count) runs.Add(new Run());
        var run = runs[runIndex++];
        if (!Holds(run)) Fill(run);

        bool plain = shadows || (plainWhite && pendingTexture == Rlgl.GetTextureIdDefault() && shader.batchPlain.Id != 0);
        var program = shadows ? shader.batchShadow : plain ? shader.batchPlain : shader.batch;
        Rlgl.EnableShader(program.Id);
        fixed (float* p = slots)
            Rlgl.SetUniform(shadows ? shader.batchShadowSlotsLoc : plain ? shader.batchPlainSlotsLoc : shader.batchSlotsLoc, p,
                (int)ShaderUniformDataType.Vec4, pending.Count * ToyShader.BatchVectorsPerSlot);
        int unit = 0;
        if (!plain) Rlgl.SetUniform(program.Locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(pendingTexture);
        Rlgl.EnableVertexArray(run.vao);
        Rlgl.DrawVertexArrayElements(0, run.corners, null);
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
        calls++;
        meshes += pending.Count;
        drawnCorners += pendingCorners;
        pendingCorners = 0;
        pending.Clear();
        pendingVertices = 0;
    }

    /// <summary>Ends the frame's opaque meshes.</summary>
    public void End()
    {
        Break();
        // raylib's own drawing after this expects the camera's matrices, as DrawMesh leaves them.
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
    }

    /// <summary>True when the mesh can go in a run: it has vertices, and no more than 16-bit corners can number.</summary>
    public bool Fits(Mesh mesh)
    {
        int count = ShapeOf(mesh).vertices.Length;
        return count > 0 && count <= MaxVertices;
    }

    /// <summary>The corners (three a triangle) the mesh is drawn with in a run.</summary>
    public int CornersOf(Mesh mesh) => ShapeOf(mesh).corners.Length;

    /// <summary>True when every corner colour of the mesh, as sent, is fully opaque.</summary>
    public bool OpaqueColors(Mesh mesh) => ShapeOf(mesh).opaqueColors;

    bool Holds(Run run)
    {
        if (run.filledWith.Count != pending.Count || run.backwards != backwards) return false;
        for (int i = 0; i < pending.Count; i++)
        {
            var (mesh, version) = run.filledWith[i];
            if (!ReferenceEquals(mesh, pending[i].mesh) || version != pending[i].shape.version) return false;
        }
        return true;
    }

    void Fill(Run run)
    {
        int vertexCount = pendingVertices, cornerCount = 0;
        foreach (var (_, shape) in pending) cornerCount += shape.corners.Length;
        if (vertexScratch.Length < vertexCount) vertexScratch = new Vertex[Math.Max(vertexCount, vertexScratch.Length * 2)];
        if (cornerScratch.Length < cornerCount) cornerScratch = new ushort[Math.Max(cornerCount, cornerScratch.Length * 2)];
        int v = 0, c = 0;
        run.filledWith.Clear();
        run.backwards = backwards;
        for (int slot = 0; slot < pending.Count; slot++)
        {
            var (mesh, shape) = pending[slot];
            run.filledWith.Add((mesh, shape.version));
            var from = shape.vertices;
            for (int i = 0; i < from.Length; i++)
            {
                vertexScratch[v + i] = from[i];
                vertexScratch[v + i].slot = slot;
            }
            c += Corners(shape.corners, v, backwards, cornerScratch.AsSpan(c));
            v += from.Length;
        }
        run.corners = cornerCount;

        if (run.vao == 0 || run.vertexCapacity < vertexCount || run.cornerCapacity < cornerCount)
        {
            Release(run);
            run.vertexCapacity = Math.Max(vertexCount, Math.Min(MaxVertices, run.vertexCapacity * 2));
            run.cornerCapacity = Math.Max(cornerCount, run.cornerCapacity * 2);
            run.vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(run.vao);
            var room = new Vertex[run.vertexCapacity];
            fixed (Vertex* p = room) run.vbo = Rlgl.LoadVertexBuffer(p, run.vertexCapacity * Stride, true);
            var locs = shader.batch.Locs;
            Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 3, FloatType, false, 0);
            Attribute(locs[(int)ShaderLocationIndex.VertexNormal], 3, FloatType, false, 12);
            Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, FloatType, false, 24);
            Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, UnsignedByteType, true, 32);
            Attribute(shader.batchSlotAttrib, 1, FloatType, false, 36);
            var cornerRoom = new ushort[run.cornerCapacity];
            fixed (ushort* p = cornerRoom) run.ibo = Rlgl.LoadVertexBufferElement(p, run.cornerCapacity * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
        }
        fixed (Vertex* p = vertexScratch) Rlgl.UpdateVertexBuffer(run.vbo, p, vertexCount * Stride, 0);
        fixed (ushort* p = cornerScratch) Rlgl.UpdateVertexBufferElements(run.ibo, p, cornerCount * sizeof(ushort), 0);
    }

    /// <summary>
    /// A mesh's corners into a run's, moved by <paramref name="offset"/> (where its vertices start);
    /// backwards, the triangles come last first, each keeping its own corners' order (and so its
    /// turn and its last corner, which gives its flat values). Gives how many corners were written.
    /// </summary>
    internal static int Corners(ReadOnlySpan<ushort> corners, int offset, bool backwards, Span<ushort> into)
    {
        int c = 0;
        if (!backwards)
            foreach (var corner in corners) into[c++] = (ushort)(corner + offset);
        else
            for (int t = corners.Length - 3; t >= 0; t -= 3)
            {
                into[c++] = (ushort)(corners[t] + offset);
                into[c++] = (ushort)(corners[t + 1] + offset);
                into[c++] = (ushort)(corners[t + 2] + offset);
            }
        return c;
    }

    static void Attribute(int location, int size, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, Stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>The mesh as <see cref="MeshCache"/> sends it: the same normals, texture coordinates, colours and turn of corners.</summary>
    Shape ShapeOf(Mesh mesh)
    {
        var shape = shapes.GetOrCreateValue(mesh);
        if (shape.version == mesh.version) return shape;
        shape.version = mesh.version;
        shape.vertices = [];
        shape.corners = [];
        shape.opaqueColors = true;
        if (!MeshCache.Prepare(mesh, out var positions, out var normals, out var uv, out var colors, out var triangles)) return shape;
        var vertices = new Vertex[positions.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            uint color = 0xFFFFFFFF; // raylib's default colour for a mesh without colours: white
            if (colors != null)
            {
                var rl = ColorConvert.ToRaylib(colors[i]);
                color = rl.R | (uint)rl.G << 8 | (uint)rl.B << 16 | (uint)rl.A << 24;
                if (rl.A != 255) shape.opaqueColors = false;
            }
            vertices[i] = new Vertex { position = positions[i], normal = normals[i], uv = uv?[i] ?? Vector2.Zero, color = color };
        }
        var corners = new ushort[triangles.Length / 3 * 3];
        for (int k = 0; k < corners.Length; k++) corners[k] = (ushort)triangles[MeshCache.Rewound(k)];
        shape.vertices = vertices;
        shape.corners = corners;
        return shape;
    }

    static void Release(Run run)
    {
        if (run.vao == 0) return;
        Rlgl.UnloadVertexBuffer(run.vbo);
        Rlgl.UnloadVertexBuffer(run.ibo);
        Rlgl.UnloadVertexArray(run.vao);
        run.vao = run.vbo = run.ibo = 0;
        run.filledWith.Clear();
    }

    public void Dispose()
    {
        foreach (var run in meshRuns.Concat(shadowRuns)) Release(run);
        meshRuns.Clear();
        shadowRuns.Clear();
    }
}

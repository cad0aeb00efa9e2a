/*
 * Builds meshes in code: a shape fills a new MeshBuilder with vertices, joins them by index and
 * returns the result of ToMesh. Vertices must be added before the faces that use them, because
 * AddQuad and AddFacingTriangle read the stored positions and normals to choose the winding. A
 * wrong normal therefore also turns its face round, while the corner order only has to run around
 * the quad. Hard edges come from repeating a position with another normal, smooth ones from
 * normals that agree. Curved shapes lay their vertices out in equal rows for Grid, and flat discs
 * come from Cap. No vertex is given a colour, so the meshes carry no vertex colours.
 */
using System.Numerics;

namespace Plentifax.Engine;

/// <summary>
/// Basic solids with outward normals, centred on the origin, one unit across unless sized:
/// the bricks of the factory's flat-shaded toy look. Each call makes a new mesh.
/// </summary>
public static class Primitives
{
    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    /// <summary>A box with one flat normal per face.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size / 2f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes across the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // The cross product of two perpendicular unit axes is the third axis, with a sign that
            // depends on the face: +X with +Y gives +Z, −X with +Y gives −Z. Either way the four
            // corners below still run around the face.
            var v = Vector3.Cross(n, u);
            // Multiplying by the half size component by component keeps just the extent along that
            // axis. For size (2, 4, 6) and n = +X, c is (1, 0, 0), du is (0, 2, 0) and dv is (0,
            // 0, 3).
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            int a = b.AddVertex(c - du - dv, n, new Vector2(0, 0));
            int bb = b.AddVertex(c + du - dv, n, new Vector2(1, 0));
            int cc = b.AddVertex(c + du + dv, n, new Vector2(1, 1));
            int d = b.AddVertex(c - du + dv, n, new Vector2(0, 1));
            b.AddQuad(a, bb, cc, d);
        }
        return b.ToMesh("Box");
    }

    /// <summary>A flat rectangle on the ground (x by z), facing up.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, int subdivisions = 1)
    {
        var b = new MeshBuilder();
        int n = Math.Max(1, subdivisions);
        // x runs fastest, so the vertex at (i, j) has index j * (n + 1) + i; the cell loop below
        // depends on this order.
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
                b.AddVertex(new Vector3((i / (float)n - 0.5f) * width, 0f, (j / (float)n - 0.5f) * depth), Vector3.UnitY, new Vector2(i / (float)n, j / (float)n));
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                // With n = 2 the last cell (i = 1, j = 1) starts at 4 and joins 4, 5, 8 and 7.
                int a = j * (n + 1) + i;
                b.AddQuad(a, a + 1, a + n + 2, a + n + 1);
            }
        return b.ToMesh("Plane");
    }

    /// <summary>An upright rectangle (x by y) facing −Z, toward a camera that looks along +Z.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        float w = width / 2f, h = height / 2f;
        int a = b.AddVertex(new Vector3(-w, -h, 0), n, new Vector2(0, 0));
        int c = b.AddVertex(new Vector3(w, -h, 0), n, new Vector2(1, 0));
        int d = b.AddVertex(new Vector3(w, h, 0), n, new Vector2(1, 1));
        int e = b.AddVertex(new Vector3(-w, h, 0), n, new Vector2(0, 1));
        // Taken in this order the corners give a face normal along +Z, against n, so AddQuad
        // stores both triangles with two corners swapped.
        b.AddQuad(a, c, d, e);
        return b.ToMesh("Quad");
    }

    /// <summary>A smooth ball of latitude rings and longitude segments.</summary>
    public static Mesh Sphere(int segments = 24, int rings = 0, float radius = 0.5f)
    {
        segments = Math.Max(3, segments);
        // Zero or fewer rings means half the segment count, so 24 segments give 12 rings. At least
        // two are kept so that one row lies between the poles.
        rings = rings <= 0 ? Math.Max(2, segments / 2) : Math.Max(2, rings);
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float lat = MathF.PI * r / rings; // 0 at the top
            // The last column repeats the first position with u = 1 instead of 0; sharing one
            // vertex would squeeze the whole texture backwards into the last segment. Pole rows
            // also keep their full count, though their points coincide, because Grid needs equal
            // rows.
            for (int s = 0; s <= segments; s++)
            {
                float lon = MathF.Tau * s / segments;
                // This vector has length one, so it serves as the normal and, times the radius, as
                // the position.
                var n = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));
                b.AddVertex(n * radius, n, new Vector2(s / (float)segments, 1f - r / (float)rings));
            }
        }
        Grid(b, 0, rings, segments);
        return b.ToMesh("Sphere");
    }

    /// <summary>An upright cylinder with flat caps.</summary>
    public static Mesh Cylinder(int segments = 24, float radius = 0.5f, float height = 1f)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float h = height / 2f;
        int side = b.vertexCount;
        for (int s = 0; s <= segments; s++)
        {
            var n = Around(s, segments);
            b.AddVertex(n * radius + new Vector3(0, h, 0), n, new Vector2(s / (float)segments, 1));
            b.AddVertex(n * radius - new Vector3(0, h, 0), n, new Vector2(s / (float)segments, 0));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = side + s * 2;
            // Even offsets are top vertices and odd ones bottom, so this goes top, next top, next
            // bottom, bottom: once around the quad.
            b.AddQuad(a, a + 2, a + 3, a + 1);
        }
        // Caps add their own rim vertices, since the side's rim normals point outward and sharing
        // them would shade the edge as if it were round.
        Cap(b, segments, radius, h, Vector3.UnitY);
        Cap(b, segments, radius, -h, -Vector3.UnitY);
        return b.ToMesh("Cylinder");
    }

    /// <summary>An upright cone: base disc at the bottom, tip at the top.</summary>
    public static Mesh Cone(int segments = 24, float radius = 0.5f, float height = 1f)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float h = height / 2f;
        // The side falls by height while it moves out by radius, so its normal rises by radius /
        // height for each unit outward: 0.5 for the default sizes. Height must not be zero.
        float slope = radius / height;
        for (int s = 0; s < segments; s++)
        {
            var a0 = Around(s, segments);
            var a1 = Around(s + 1, segments);
            var mid = Around(s + 0.5f, segments);
            // The tip has no single outward direction, so each segment gets its own tip vertex
            // with the normal of its middle angle. Base vertices are repeated too, but neighbours
            // compute the same normal there, so the side still looks smooth.
            int tip = b.AddVertex(new Vector3(0, h, 0), Vector3.Normalize(mid + new Vector3(0, slope, 0)), new Vector2((s + 0.5f) / segments, 1));
            int p0 = b.AddVertex(a0 * radius - new Vector3(0, h, 0), Vector3.Normalize(a0 + new Vector3(0, slope, 0)), new Vector2(s / (float)segments, 0));
            int p1 = b.AddVertex(a1 * radius - new Vector3(0, h, 0), Vector3.Normalize(a1 + new Vector3(0, slope, 0)), new Vector2((s + 1) / (float)segments, 0));
            b.AddFacingTriangle(tip, p0, p1);
        }
        Cap(b, segments, radius, -h, -Vector3.UnitY);
        return b.ToMesh("Cone");
    }

    /// <summary>A pill: a cylinder with half balls on both ends; <paramref name="height"/> is the whole length.</summary>
    public static Mesh Capsule(int segments = 24, float radius = 0.5f, float height = 2f)
    {
        segments = Math.Max(3, segments);
        int half = Math.Max(2, segments / 4);
        // Half the length of the straight part: 0.5 for the defaults. When height is no more than
        // twice the radius it is 0 and the result is a ball of that radius.
        float straight = MathF.Max(0f, height / 2f - radius);
        var b = new MeshBuilder();
        int rows = 0;
        // Rings from the top pole down to the bottom pole; the two equators repeat to bound the straight part.
        for (int r = 0; r <= half * 2 + 1; r++)
        {
            bool top = r <= half;
            // With half = 6, rows 0 to 6 go from the pole to the equator, row 7 is the equator
            // again but shifted down, and row 13 is the bottom pole.
            float lat = top ? MathF.PI / 2f * r / half : MathF.PI / 2f * (1f + (r - half - 1) / (float)half);
            float y = MathF.Cos(lat) * radius + (top ? straight : -straight);
            for (int s = 0; s <= segments; s++)
            {
                float lon = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));
                b.AddVertex(new Vector3(n.X * radius, y, n.Z * radius), n, new Vector2(s / (float)segments, (y + height / 2f) / height));
            }
            rows++;
        }
        // Grid counts the bands between rows, hence one less than the rows of vertices: 14 rows
        // make 13 bands.
        Grid(b, 0, rows - 1, segments);
        return b.ToMesh("Capsule");
    }

    /// <summary>A ring lying flat (around the Y axis).</summary>
    public static Mesh Torus(float majorRadius = 0.4f, float minorRadius = 0.1f, int segments = 32, int sides = 12)
    {
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var b = new MeshBuilder();
        for (int i = 0; i <= segments; i++)
        {
            var dir = Around(i, segments);
            for (int j = 0; j <= sides; j++)
            {
                float a = MathF.Tau * j / sides;
                // The tube's circle lies in the plane of dir and Y. With the default radii, a = 0
                // is the outer rim at 0.5 and half a turn later is the inner rim at 0.3.
                var n = dir * MathF.Cos(a) + Vector3.UnitY * MathF.Sin(a);
                b.AddVertex(dir * majorRadius + n * minorRadius, n, new Vector2(i / (float)segments, j / (float)sides));
            }
        }
        Grid(b, 0, segments, sides);
        return b.ToMesh("Torus");
    }

    /// <summary>A box whose edges and corners are rounded by <paramref name="radius"/>, with smooth normals on the bends.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4)
    {
        var half = size / 2f;
        // Limiting the radius to the smallest half extent keeps inner from going negative, which
        // the Clamp below needs as its bounds are −inner and inner.
        radius = MathF.Min(radius, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        if (radius <= 0f) return Box(size);
        segments = Math.Max(1, segments);
        var inner = half - new Vector3(radius);
        // Grid lines across each face axis: closely spaced on the two bends, none on the flat part.
        int count = (segments + 1) * 2;
        var b = new MeshBuilder();
        Span<Vector3> faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faces)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int first = b.vertexCount;
            for (int j = 0; j < count; j++)
                for (int i = 0; i < count; i++)
                {
                    float pu = Stop(i, segments, Dot(inner, u), radius);
                    float pv = Stop(j, segments, Dot(inner, v), radius);
                    // The point starts on the sharp box, and is then moved to lie exactly radius
                    // away from its nearest point on the inner box. For size 2 and radius 0.5, (1,
                    // −1, 0.5) clamps to (0.5, −0.5, 0.5), gets the normal (0.707, −0.707, 0) and
                    // ends at (0.854, −0.854, 0.5). The adjoining face reaches the same position
                    // and normal, so the bend shows no seam.
                    var p = n * Dot(half, n) + u * pu + v * pv;
                    var clamped = Vector3.Clamp(p, -inner, inner);
                    var d = p - clamped;
                    var normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                    b.AddVertex(clamped + normal * radius, normal, new Vector2(i / (float)(count - 1), j / (float)(count - 1)));
                }
            for (int j = 0; j < count - 1; j++)
                for (int i = 0; i < count - 1; i++)
                {
                    int a = first + j * count + i;
                    b.AddQuad(a, a + 1, a + count + 1, a + count);
                }
        }
        return b.ToMesh("RoundedBox");
    }

    /// <summary>
    /// The absolute value is needed because face axes may be negative: (1, 2, 3) along −Y gives 2.
    /// </summary>
    static float Dot(Vector3 extent, Vector3 axis) => MathF.Abs(Vector3.Dot(extent, axis));

    /// <summary>The i-th grid line across one face axis: on the low bend, then on the high bend.</summary>
    static float Stop(int i, int segments, float inner, float radius)
    {
        // With 4 segments and inner and radius both 0.5, i = 0 gives −1, i = 4 gives −0.5, i = 5
        // gives 0.5 and i = 9 gives 1. The step from 4 to 5 spans the flat part.
        if (i <= segments) return -inner - radius * MathF.Cos(MathF.PI / 2f * i / segments);
        int k = i - segments - 1;
        return inner + radius * MathF.Sin(MathF.PI / 2f * k / segments);
    }

    /// <summary>
    /// Unit direction in the ground plane, starting at +X and turning toward +Z. The step may be
    /// fractional, which Cone uses for the middle of a segment.
    /// </summary>
    static Vector3 Around(float step, int segments)
    {
        float a = MathF.Tau * step / segments;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    static void Cap(MeshBuilder b, int segments, float radius, float y, Vector3 normal)
    {
        int centre = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.vertexCount;
        for (int s = 0; s <= segments; s++)
        {
            var a = Around(s, segments);
            b.AddVertex(a * radius + new Vector3(0, y, 0), normal, new Vector2(0.5f + a.X / 2f, 0.5f + a.Z / 2f));
        }
        // The fan runs the same way for top and bottom caps; AddFacingTriangle flips it where the
        // normal requires.
        for (int s = 0; s < segments; s++) b.AddFacingTriangle(centre, first + s, first + s + 1);
    }

    /// <summary>Quads between consecutive rows of <paramref name="columns"/> + 1 vertices.</summary>
    static void Grid(MeshBuilder b, int first, int rows, int columns)
    {
        // The rows + 1 rows of vertices must already be in the builder, one after another from
        // first. With 24 columns the stride is 25, so row 1, column 0 joins 25, 26, 51 and 50.
        int stride = columns + 1;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int a = first + r * stride + c;
                b.AddQuad(a, a + 1, a + stride + 1, a + stride);
            }
    }
}

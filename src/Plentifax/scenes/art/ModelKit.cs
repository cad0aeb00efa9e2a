using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Building blocks for the machine and product models: solids placed in one call, wire bent along
/// a path, flat arrows. Everything is low-poly and flat-shaded, to read at a glance.
/// </summary>
public static class ModelKit
{
    /// <summary>An object drawing <paramref name="mesh"/> in a plain colour, placed in its parent.</summary>
    public static GameObject Part(string name, Mesh mesh, Color color, Transform parent, Vector3 position, Vector3? euler = null, float shadow = 0f)
    {
        var go = Shapes.Create(name, mesh, color, parent);
        go.transform.localPosition = position;
        if (euler is Vector3 e) go.transform.localEulerAngles = e;
        if (shadow > 0f)
        {
            var mr = go.GetComponent<MeshRenderer>()!;
            mr.dropShadow = true;
            mr.shadowRadius = shadow;
        }
        return go;
    }

    /// <summary>An empty object to hang parts on.</summary>
    public static GameObject Node(string name, Transform parent, Vector3 position, Vector3? euler = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        if (euler is Vector3 e) go.transform.localEulerAngles = e;
        return go;
    }

    public static Mesh Box(float x, float y, float z) => Primitives.Box(new Vector3(x, y, z));

    public static Mesh Rounded(float x, float y, float z, float r) => Primitives.RoundedBox(new Vector3(x, y, z), r, 2);

    /// <summary>A cylinder whose axis runs along local X (rollers, axles, nails).</summary>
    public static Mesh CylinderX(float radius, float length, int segments = 12) =>
        Turned(Primitives.Cylinder(segments, radius, length), new Vector3(0, 0, 90));

    /// <summary>A cylinder whose axis runs along local Z.</summary>
    public static Mesh CylinderZ(float radius, float length, int segments = 12) =>
        Turned(Primitives.Cylinder(segments, radius, length), new Vector3(90, 0, 0));

    static Mesh Turned(Mesh m, Vector3 euler) =>
        new MeshBuilder().Add(m, Vector3.Zero, VectorMath.Euler(euler), Vector3.One).ToMesh(m.name);

    /// <summary>
    /// Wire bent along <paramref name="path"/>: a round tube, with balls at the bends so every
    /// corner is smooth. Points are in the model's space.
    /// </summary>
    public static Mesh Tube(IReadOnlyList<Vector3> path, float radius, int sides = 8)
    {
        var b = new MeshBuilder();
        AddTube(b, path, radius, sides);
        return b.ToMesh("Wire");
    }

    /// <summary>Adds a tube along <paramref name="path"/> to a mesh being built.</summary>
    public static void AddTube(MeshBuilder b, IReadOnlyList<Vector3> path, float radius, int sides = 8, Color? color = null)
    {
        var segment = Primitives.Cylinder(sides, 0.5f, 1f);
        var joint = Primitives.Sphere(sides, sides / 2, 0.5f);
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var a = path[i];
            var c = path[i + 1];
            var d = c - a;
            float length = d.Length();
            if (length < 1e-5f) continue;
            var rotation = FromUp(d / length);
            b.Add(segment, Matrix4x4.CreateScale(radius * 2f, length, radius * 2f) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation((a + c) / 2f), color);
        }
        for (int i = 0; i < path.Count; i++)
            b.Add(joint, Matrix4x4.CreateScale(radius * 2f) * Matrix4x4.CreateTranslation(path[i]), color);
    }

    /// <summary>The rotation that turns +Y onto <paramref name="dir"/>.</summary>
    public static Quaternion FromUp(Vector3 dir)
    {
        var up = Vector3.UnitY;
        float dot = Vector3.Dot(up, dir);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(up, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }

    /// <summary>
    /// A flat arrow lying in the XZ plane, pointing along +Z from the origin: a shaft and a head,
    /// raised a little so it reads on the panel it lies on.
    /// </summary>
    public static Mesh Arrow(float length, float width)
    {
        var b = new MeshBuilder();
        float shaft = length * 0.6f;
        b.Add(Primitives.Box(new Vector3(width * 0.45f, 0.012f, shaft)), new Vector3(0, 0, shaft / 2f));
        AddHead(b, new Vector3(0, 0, shaft), Vector3.UnitZ, Vector3.UnitX, width, length - shaft);
        return b.ToMesh("Arrow");
    }

    /// <summary>An arrow bent round a circle of <paramref name="radius"/> in the XZ plane, turning from +X toward −Z (clockwise seen from above).</summary>
    public static Mesh CurvedArrow(float radius, float width, float degrees = 250f)
    {
        var b = new MeshBuilder();
        int steps = 14;
        float arc = degrees * Mathf.Deg2Rad;
        var bar = Primitives.Box(new Vector3(width * 0.45f, 0.012f, 1f));
        Vector3 At(float a) => new(MathF.Cos(a) * radius, 0, -MathF.Sin(a) * radius);
        for (int i = 0; i < steps; i++)
        {
            float a0 = arc * i / steps, a1 = arc * (i + 1) / steps;
            var p0 = At(a0);
            var p1 = At(a1);
            var d = p1 - p0;
            float len = d.Length();
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
            b.Add(bar, Matrix4x4.CreateScale(1f, 1f, len * 1.05f) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((p0 + p1) / 2f));
        }
        var end = At(arc);
        var tangent = Vector3.Normalize(At(arc + 0.01f) - end);
        AddHead(b, end, tangent, Vector3.Cross(Vector3.UnitY, tangent), width, width * 1.1f);
        return b.ToMesh("CurvedArrow");
    }

    static void AddHead(MeshBuilder b, Vector3 at, Vector3 forward, Vector3 side, float width, float length)
    {
        var n = Vector3.UnitY;
        var lift = new Vector3(0, 0.006f, 0);
        int tip = b.AddVertex(at + forward * length + lift, n);
        int l = b.AddVertex(at + side * width + lift, n);
        int r = b.AddVertex(at - side * width + lift, n);
        b.AddFacingTriangle(tip, l, r);
        int tip2 = b.AddVertex(at + forward * length - lift, -n);
        int l2 = b.AddVertex(at + side * width - lift, -n);
        int r2 = b.AddVertex(at - side * width - lift, -n);
        b.AddFacingTriangle(tip2, l2, r2);
    }

    /// <summary>A colour that glows a little, for hints and lamps that must read in any light.</summary>
    public static Material Glowing(Color color, float glow = 0.45f)
    {
        var m = Material.Colored(color, "Glow");
        m.EnableKeyword("_EMISSION");
        m.SetColor("_EmissionColor", Color.LerpUnclamped(Color.black, color, glow));
        return m;
    }
}

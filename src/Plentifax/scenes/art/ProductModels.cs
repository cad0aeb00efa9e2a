using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The products as models, lying flat as they do on a belt (Y is their thickness), centred on the
/// origin, and the stages a machine's work piece goes through on the way there: wire straight
/// from the spool, bent a little more at every step, then finished.
/// </summary>
public static class ProductModels
{
    const float hangerWire = 0.016f;
    const float clipWire = 0.013f;
    const float pinWire = 0.011f;

    /// <summary>The finished product of a machine.</summary>
    public static Mesh Of(ProductType p) => p switch
    {
        ProductType.Hanger => ModelKit.Tube(Centred(HangerPath()), hangerWire),
        ProductType.PaperClip => ModelKit.Tube(Centred(PaperClipPath()), clipWire),
        ProductType.HairPin => HairPin(1f, withTips: true),
        ProductType.Nail => Nail(NailStage.Finished),
        ProductType.Star => Star(),
        _ => Gear(),
    };

    /// <summary>
    /// The size of the box a product's collider needs (x, height, z). Thin products get a box a
    /// tenth of a unit high all the same: a falling product then never needs the physics step cut
    /// finer, and the box stands on the product's underside, so it still lies flat on the belt.
    /// </summary>
    public static Vector3 ColliderSize(ProductType p) => p switch
    {
        ProductType.Hanger => new Vector3(0.6f, 0.1f, 0.4f),
        ProductType.PaperClip => new Vector3(0.16f, 0.1f, 0.48f),
        ProductType.HairPin => new Vector3(0.48f, 0.1f, 0.1f),
        ProductType.Nail => new Vector3(0.46f, 0.11f, 0.11f),
        ProductType.Star => new Vector3(0.38f, 0.13f, 0.36f),
        _ => new Vector3(0.3f, 0.12f, 0.3f),
    };

    /// <summary>
    /// The work piece from raw to finished, in order; the last stage is the finished product. A
    /// machine's timeline steps through them as its tools act.
    /// </summary>
    public static Mesh[] Stages(ProductType p)
    {
        switch (p)
        {
            case ProductType.Hanger:
                return Bends(HangerPath(), hangerWire, 7);
            case ProductType.PaperClip:
                return Bends(PaperClipPath(), clipWire, 7);
            case ProductType.HairPin:
                {
                    var list = new List<Mesh>();
                    for (int i = 0; i <= 5; i++) list.Add(HairPin(i / 5f, withTips: false));
                    list.Add(HairPin(1f, withTips: true));
                    return list.ToArray();
                }
            case ProductType.Nail:
                return [Nail(NailStage.Rod), Nail(NailStage.Headed), Nail(NailStage.Pointed), Nail(NailStage.Finished)];
            case ProductType.Star:
                return [Lump(), Sheet(), Star()];
            default:
                return [ModelKit.Rounded(0.26f, 0.12f, 0.26f, 0.03f), Gear()];
        }
    }

    // ---- Wire shapes (x across, z along; they lie in the XZ plane) -------------------

    static List<Vector3> HangerPath()
    {
        var p = new List<Vector3>();
        // The hook, from its tip round to the neck.
        var hook = new Vector2(0f, 0.205f);
        for (int a = 225; a >= -90; a -= 35)
        {
            float r = a * Mathf.Deg2Rad;
            p.Add(new Vector3(hook.X + MathF.Cos(r) * 0.06f, 0, hook.Y + MathF.Sin(r) * 0.06f));
        }
        p.Add(new Vector3(0f, 0, 0.1f));
        p.Add(new Vector3(-0.27f, 0, -0.085f));
        p.Add(new Vector3(-0.285f, 0, -0.11f));
        p.Add(new Vector3(0.285f, 0, -0.11f));
        p.Add(new Vector3(0.27f, 0, -0.085f));
        p.Add(new Vector3(0.012f, 0, 0.1f));
        return p;
    }

    static List<Vector3> PaperClipPath()
    {
        var p = new List<Vector3>();
        const float s = 1.4f;
        void Line(float x0, float z0, float x1, float z1)
        {
            p.Add(new Vector3(x0 * s, 0, z0 * s));
            p.Add(new Vector3(x1 * s, 0, z1 * s));
        }
        void Arc(float cx, float cz, float r, float from, float to)
        {
            for (int i = 1; i < 6; i++)
            {
                float a = (from + (to - from) * i / 6f) * Mathf.Deg2Rad;
                p.Add(new Vector3((cx + MathF.Cos(a) * r) * s, 0, (cz + MathF.Sin(a) * r) * s));
            }
        }
        Line(0.025f, -0.08f, 0.025f, 0.09f);
        Arc(0f, 0.09f, 0.025f, 0f, 180f);
        Line(-0.025f, 0.09f, -0.025f, -0.11f);
        Arc(0.0125f, -0.11f, 0.0375f, 180f, 360f);
        Line(0.05f, -0.11f, 0.05f, 0.13f);
        Arc(0f, 0.13f, 0.05f, 0f, 180f);
        Line(-0.05f, 0.13f, -0.05f, -0.02f);
        return p;
    }

    /// <summary>A bobby pin: a straight leg, a tight bend and a wavy leg; <paramref name="bend"/> from 0 (straight) to 1.</summary>
    static Mesh HairPin(float bend, bool withTips)
    {
        var p = new List<Vector3>();
        p.Add(new Vector3(-0.23f, 0, 0.018f));
        p.Add(new Vector3(0.2f, 0, 0.018f));
        for (int a = 60; a >= -90; a -= 30)
        {
            float r = a * Mathf.Deg2Rad;
            p.Add(new Vector3(0.2f + MathF.Cos(r) * 0.018f, 0, MathF.Sin(r) * 0.018f));
        }
        for (int i = 1; i <= 12; i++)
        {
            float x = 0.2f - 0.43f * i / 12f;
            // The crimp comes in with the last part of the bend.
            float wave = i % 2 == 1 ? 0.014f * Math.Clamp(bend * 2f - 1f, 0f, 1f) : 0f;
            p.Add(new Vector3(x, 0, -0.018f - wave));
        }
        var shape = Bent(p, Math.Clamp(bend * 1.6f, 0f, 1f));
        var b = new MeshBuilder();
        ModelKit.AddTube(b, shape, pinWire);
        if (withTips)
        {
            var tip = Primitives.Sphere(8, 4, 0.5f);
            b.Add(tip, Matrix4x4.CreateScale(0.034f) * Matrix4x4.CreateTranslation(shape[0]));
            b.Add(tip, Matrix4x4.CreateScale(0.034f) * Matrix4x4.CreateTranslation(shape[^1]));
        }
        return b.ToMesh("HairPin");
    }

    // ---- Solids ------------------------------------------------------------------------

    enum NailStage { Rod, Headed, Pointed, Finished }

    /// <summary>A nail lying along X, head at −X: a plain rod from the spool, headed, pointed with its leftover rod, and cut.</summary>
    static Mesh Nail(NailStage stage)
    {
        var b = new MeshBuilder();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        void Rod(float from, float to, float radius) =>
            b.Add(Primitives.Cylinder(10, 0.5f, 1f), Matrix4x4.CreateScale(radius * 2f, to - from, radius * 2f) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation((from + to) / 2f, 0, 0));
        const float r = 0.022f;
        switch (stage)
        {
            case NailStage.Rod:
                Rod(-0.2f, 0.42f, r);
                break;
            case NailStage.Headed:
                Rod(-0.2f, 0.42f, r);
                break;
            default:
                Rod(-0.2f, 0.16f, r);
                break;
        }
        if (stage != NailStage.Rod)
            b.Add(Primitives.Cylinder(14, 0.5f, 1f), Matrix4x4.CreateScale(0.11f, 0.024f, 0.11f) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(-0.21f, 0, 0));
        if (stage is NailStage.Pointed or NailStage.Finished)
        {
            // The cone's tip points along −X before turning; turning by −90° about Z sends it to +X.
            var point = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
            b.Add(Primitives.Cone(10, 0.5f, 1f), Matrix4x4.CreateScale(r * 2f, 0.08f, r * 2f) * Matrix4x4.CreateFromQuaternion(point) * Matrix4x4.CreateTranslation(0.2f, 0, 0));
        }
        if (stage == NailStage.Pointed) Rod(0.245f, 0.42f, r);
        return b.ToMesh("Nail");
    }

    /// <summary>A five-pointed star, faceted so that each arm catches the light from two sides.</summary>
    static Mesh Star()
    {
        var b = new MeshBuilder();
        const float outer = 0.19f, inner = 0.08f, half = 0.028f, crown = 0.065f;
        var ring = new Vector3[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float rr = i % 2 == 0 ? outer : inner;
            ring[i] = new Vector3(MathF.Cos(a) * rr, 0, MathF.Sin(a) * rr);
        }
        foreach (float side in new[] { 1f, -1f })
        {
            var centre = new Vector3(0, crown * side, 0);
            for (int i = 0; i < 10; i++)
            {
                var p0 = ring[i] + new Vector3(0, half * side, 0);
                var p1 = ring[(i + 1) % 10] + new Vector3(0, half * side, 0);
                var n = Vector3.Normalize(Vector3.Cross(p1 - centre, p0 - centre)) * side;
                if (n.Y * side < 0) n = -n;
                int a = b.AddVertex(centre, n), c = b.AddVertex(p0, n), d = b.AddVertex(p1, n);
                b.AddFacingTriangle(a, c, d);
            }
        }
        for (int i = 0; i < 10; i++)
        {
            var p0 = ring[i];
            var p1 = ring[(i + 1) % 10];
            var n = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, p1 - p0));
            if (Vector3.Dot(n, (p0 + p1) / 2f) < 0) n = -n;
            var up = new Vector3(0, half, 0);
            b.AddQuad(b.AddVertex(p0 + up, n), b.AddVertex(p1 + up, n), b.AddVertex(p1 - up, n), b.AddVertex(p0 - up, n));
        }
        return b.ToMesh("Star");
    }

    static Mesh Lump() => new MeshBuilder().Add(Primitives.Sphere(10, 6, 0.5f), Matrix4x4.CreateScale(0.22f, 0.12f, 0.22f)).ToMesh("Lump");

    static Mesh Sheet() => Primitives.Cylinder(16, 0.21f, 0.03f);

    /// <summary>A cog, for the machine that is never for sale.</summary>
    static Mesh Gear()
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Cylinder(16, 0.11f, 0.07f), Vector3.Zero);
        var tooth = Primitives.Box(new Vector3(0.05f, 0.07f, 0.05f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            b.Add(tooth, Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(MathF.Cos(a) * 0.125f, 0, MathF.Sin(a) * 0.125f));
        }
        return b.ToMesh("Gear");
    }

    // ---- Bending ---------------------------------------------------------------------

    /// <summary>Meshes of the wire from straight (stage 0) to the finished shape (the last stage).</summary>
    static Mesh[] Bends(List<Vector3> path, float radius, int steps)
    {
        var stages = new Mesh[steps + 1];
        for (int i = 0; i <= steps; i++) stages[i] = ModelKit.Tube(Bent(path, i / (float)steps), radius);
        return stages;
    }

    /// <summary>
    /// The wire part of the way between straight along +X (0) and <paramref name="path"/> (1):
    /// every corner turns by that share of its final angle, and the piece keeps its centre.
    /// </summary>
    public static List<Vector3> Bent(List<Vector3> path, float amount)
    {
        int n = path.Count;
        var result = new List<Vector3>(n);
        if (n == 0) return result;
        float startHeading = n > 1 ? Heading(path[1] - path[0]) : 0f;
        float heading = startHeading * amount;
        var at = Vector3.Zero;
        result.Add(at);
        for (int i = 0; i + 1 < n; i++)
        {
            var d = path[i + 1] - path[i];
            float length = d.Length();
            if (i > 0)
            {
                float turn = Wrap(Heading(d) - Heading(path[i] - path[i - 1]));
                heading += turn * amount;
            }
            at += new Vector3(MathF.Cos(heading), 0, MathF.Sin(heading)) * length;
            result.Add(at);
        }
        return Centred(result);
    }

    static float Heading(Vector3 d) => d.LengthSquared() < 1e-12f ? 0f : MathF.Atan2(d.Z, d.X);

    static float Wrap(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a <= -MathF.PI) a += MathF.Tau;
        return a;
    }

    /// <summary>The points moved so that their mean lies on the origin.</summary>
    static List<Vector3> Centred(List<Vector3> points)
    {
        var mean = Vector3.Zero;
        foreach (var p in points) mean += p;
        mean /= Math.Max(1, points.Count);
        for (int i = 0; i < points.Count; i++) points[i] -= mean;
        return points;
    }
}

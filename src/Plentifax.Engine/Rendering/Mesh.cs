using System.Numerics;

namespace Plentifax.Engine;

/// <summary>Triangles with normals, texture coordinates and optional vertex colours, in the object's space.</summary>
public sealed class Mesh
{
    public string name = "Mesh";
    public Vector3[] vertices = [];
    public Vector3[] normals = [];
    public Vector2[] uv = [];
    public Color[]? colors;
    public int[] triangles = [];

    /// <summary>Bumped on every change; the window re-uploads a mesh when it sees a new version.</summary>
    public int version { get; private set; }

    public void MarkChanged() => version++;

    public Bounds bounds
    {
        get
        {
            if (vertices.Length == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
            var min = vertices[0];
            var max = vertices[0];
            foreach (var v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return new Bounds((min + max) / 2f, max - min);
        }
    }

    /// <summary>Computes flat-shading normals for meshes built without them.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]];
            var b = vertices[triangles[i + 1]];
            var c = vertices[triangles[i + 2]];
            // Clockwise triangles face the viewer in this left-handed world.
            var f = Vector3.Cross(b - a, c - a);
            n[triangles[i]] += f;
            n[triangles[i + 1]] += f;
            n[triangles[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        MarkChanged();
    }
}

/// <summary>An axis-aligned box by centre and size.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 extents => size / 2f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;
    public bool Contains(Vector3 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
}

/// <summary>A ray in world space.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>Holds the mesh an object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh;
    public Mesh? sharedMesh { get => mesh; set => mesh = value; }
}

/// <summary>Draws the object's mesh with its material.</summary>
public sealed class MeshRenderer : Component
{
    Material? materialV;
    /// <summary>A soft dark disc drawn on the floor under the object.</summary>
    public bool dropShadow;
    public float shadowRadius = 0.5f;

    /// <summary>The renderer's own material (shared until first written, as the game never shares by accident).</summary>
    public Material material
    {
        get => materialV ??= new Material("Default");
        set => materialV = value;
    }

    public Material sharedMaterial { get => material; set => material = value; }
    public bool HasMaterial => materialV != null;
}

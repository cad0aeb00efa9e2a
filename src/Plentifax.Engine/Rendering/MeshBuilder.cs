using System.Numerics;

namespace Plentifax.Engine;

/// <summary>
/// Gathers triangles into one mesh: vertices by hand, or whole meshes moved, turned, scaled and
/// tinted into place, so a machine model made of many primitives draws as one mesh.
/// Triangles face the side their winding shows clockwise (the normal is (b − a) × (c − a)).
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();
    readonly List<int> triangles = new();
    bool tinted;

    public int vertexCount => vertices.Count;
    public int triangleCount => triangles.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv = default, Color? color = null)
    {
        tinted |= color != null;
        return Vertex(position, normal, uv, color ?? Color.white);
    }

    int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color);
        return vertices.Count - 1;
    }

    public MeshBuilder AddTriangle(int a, int b, int c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
        return this;
    }

    /// <summary>A triangle wound so that it faces the way its vertices' normals point.</summary>
    public MeshBuilder AddFacingTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        return Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f ? AddTriangle(a, c, b) : AddTriangle(a, b, c);
    }

    /// <summary>Two triangles over four corners given in order around the quad, facing along the normals.</summary>
    public MeshBuilder AddQuad(int a, int b, int c, int d)
    {
        AddFacingTriangle(a, b, c);
        return AddFacingTriangle(a, c, d);
    }

    /// <summary>Appends a mesh transformed by <paramref name="transform"/>, tinted by <paramref name="color"/> (or its own colours).</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform, Color? color = null)
    {
        int first = vertices.Count;
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            var n = i < mesh.normals.Length ? Vector3.TransformNormal(mesh.normals[i], normalMatrix) : Vector3.UnitY;
            var own = mesh.colors != null && i < mesh.colors.Length ? mesh.colors[i] : Color.white;
            Vertex(Vector3.Transform(mesh.vertices[i], transform),
                n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY,
                i < mesh.uv.Length ? mesh.uv[i] : default,
                color is Color c ? own * c : own);
        }
        tinted |= color != null || mesh.colors != null;
        // A mirroring transform turns the faces inside out unless the winding flips with it.
        bool mirrored = transform.GetDeterminant() < 0f;
        for (int i = 0; i + 2 < mesh.triangles.Length; i += 3)
        {
            int a = first + mesh.triangles[i], b = first + mesh.triangles[i + 1], c = first + mesh.triangles[i + 2];
            if (mirrored) AddTriangle(a, c, b);
            else AddTriangle(a, b, c);
        }
        return this;
    }

    public MeshBuilder Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color? color = null) =>
        Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color);

    public MeshBuilder Add(Mesh mesh, Vector3 position, Color? color = null) => Add(mesh, Matrix4x4.CreateTranslation(position), color);

    /// <summary>A new mesh with everything added so far; vertex colours only when something was tinted.</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh
        {
            name = name,
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            uv = uvs.ToArray(),
            colors = tinted ? colors.ToArray() : null,
            triangles = triangles.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }

    public void Clear()
    {
        vertices.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        triangles.Clear();
        tinted = false;
    }
}

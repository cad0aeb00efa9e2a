/*
 * Checks the engine's generated meshes by measuring their geometry. Solids pairs a shape name with
 * its exact volume, Make turns the name into a mesh, and two helpers judge the result: Volume sums
 * signed tetrahedra, and AssertFacesFollowNormals compares winding with the stored normals. The
 * same helpers are reused on flat pieces and on a mesh merged by MeshBuilder, while the last test
 * looks at the object Shapes.Create builds.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

public class PrimitiveTests
{
    /// <summary>Volume enclosed by a closed mesh; positive only when every face points outward.</summary>
    static float Volume(Mesh m)
    {
        double v = 0;
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]];
            var b = m.vertices[m.triangles[i + 1]];
            var c = m.vertices[m.triangles[i + 2]];
            // Signed volume of the tetrahedron between the origin and this face. Over a closed
            // mesh the parts outside the solid cancel, so the origin may lie anywhere.
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return (float)v;
    }

    /// <summary>
    /// The face vector given by the winding must lie on the same side as the sum of its three
    /// vertex normals. A face without area has no direction and would fail the strict comparison,
    /// hence the skip.
    /// </summary>
    static void AssertFacesFollowNormals(Mesh m)
    {
        Assert.Equal(m.vertices.Length, m.normals.Length);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            int a = m.triangles[i], b = m.triangles[i + 1], c = m.triangles[i + 2];
            var face = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            if (face.Length() < 1e-7f) continue; // the pinched rows at a ball's poles
            Assert.True(Vector3.Dot(face, m.normals[a] + m.normals[b] + m.normals[c]) > 0f, $"{m.name}: triangle {i / 3} faces away from its normals");
        }
    }

    /// <summary>
    /// Radius 0.5 gives the 0.25 (squared) and 0.125 (cubed). The torus is 2π²Rr² with R = 0.4 and
    /// r = 0.1, about 0.079.
    /// </summary>
    public static IEnumerable<object[]> Solids() =>
    [
        ["Cube", 1f],
        ["Sphere", 4f / 3f * MathF.PI * 0.125f],
        ["Cylinder", MathF.PI * 0.25f],
        ["Cone", MathF.PI * 0.25f / 3f],
        ["Capsule", MathF.PI * 0.25f + 4f / 3f * MathF.PI * 0.125f],
        ["Torus", 2f * MathF.PI * MathF.PI * 0.4f * 0.01f],
        // Core, six slabs, twelve quarter-round edges (three full cylinders), eight corners (one ball).
        ["RoundedBox", 0.216f + 0.4f * 3f * 0.36f + MathF.PI * 0.04f * 3f * 0.6f + 4f / 3f * MathF.PI * 0.008f],
    ];

    /// <summary>
    /// A name added to Solids needs its own arm, because any unlisted string yields the rounded
    /// box.
    /// </summary>
    static Mesh Make(string name) => name switch
    {
        "Cube" => Primitives.Cube(),
        "Sphere" => Primitives.Sphere(48),
        "Cylinder" => Primitives.Cylinder(48),
        "Cone" => Primitives.Cone(48),
        "Capsule" => Primitives.Capsule(48),
        "Torus" => Primitives.Torus(0.4f, 0.1f, 64, 24),
        _ => Primitives.RoundedBox(Vector3.One, 0.2f, 8),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_are_closed_face_outward_and_hold_their_volume(string name, float volume)
    {
        var mesh = Make(name);
        AssertFacesFollowNormals(mesh);
        Assert.InRange(Volume(mesh), volume * 0.97f, volume * 1.03f);
        // On the torus's inner side normals point at the axis: at (0.3, 0, 0) the dot product is
        // negative on a correct mesh.
        if (name != "Torus")
            for (int i = 0; i < mesh.vertices.Length; i++)
                Assert.True(Vector3.Dot(mesh.normals[i], mesh.vertices[i]) > 0f, $"{name}: normal {i} points inward");
        // Y is left out because the capsule, a unit cylinder plus two half balls, is 2 tall.
        var size = mesh.bounds.size;
        Assert.True(size.X <= 1.0001f && size.Z <= 1.0001f, $"{name} is {size} across");
    }

    [Fact]
    public void Flat_pieces_face_up_and_toward_the_camera()
    {
        var plane = Primitives.Plane(2, 3, 4);
        AssertFacesFollowNormals(plane);
        Assert.All(plane.normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new Vector3(2, 0, 3), plane.bounds.size);
        var quad = Primitives.Quad();
        AssertFacesFollowNormals(quad);
        Assert.All(quad.normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void The_builder_places_tints_and_mirrors_parts_into_one_mesh()
    {
        var builder = new MeshBuilder();
        builder.Add(Primitives.Cube(), new Vector3(2, 0, 0), Color.red);
        builder.Add(Primitives.Cube(), new Vector3(-2, 0, 0), Quaternion.Identity, new Vector3(-1, 2, 1)); // mirrored and stretched
        var mesh = builder.ToMesh("Machine");
        AssertFacesFollowNormals(mesh);
        // Volumes 1 and 1·2·1 add up to 3; had the mirrored cube kept its winding, it would count
        // as -2.
        Assert.Equal(3f, Volume(mesh), 3);
        Assert.Equal(new Vector3(5, 2, 1), mesh.bounds.size);
        Assert.Equal(Color.red, mesh.colors![0]);
        Assert.Equal(Color.white, mesh.colors[^1]);
        // Colours exist only once some part is tinted; untinted parts are then filled with white,
        // as the last vertex above shows.
        Assert.Null(new MeshBuilder().Add(Primitives.Cube(), Vector3.Zero).ToMesh().colors);
    }

    [Fact]
    public void Shapes_makes_a_drawn_object_under_its_parent()
    {
        using var host = PhysicsTests.Host(() => { });
        var parent = new GameObject("Machine");
        var go = Shapes.Create("Body", Primitives.Cube(), Color.blue, parent.transform);
        Assert.Equal(parent.transform, go.transform.parent);
        Assert.NotNull(go.GetComponent<MeshFilter>()!.mesh);
        Assert.Equal(Color.blue, go.GetComponent<MeshRenderer>()!.material.color);
    }
}

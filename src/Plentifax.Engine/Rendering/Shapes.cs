namespace Plentifax.Engine;

/// <summary>Makes drawn objects from meshes in one call, for scenes built in code.</summary>
public static class Shapes
{
    /// <summary>An object that draws <paramref name="mesh"/> in a plain colour.</summary>
    public static GameObject Create(string name, Mesh mesh, Color color, Transform? parent = null) =>
        Create(name, mesh, Material.Colored(color, name), parent);

    public static GameObject Create(string name, Mesh mesh, Material material, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().material = material;
        return go;
    }
}

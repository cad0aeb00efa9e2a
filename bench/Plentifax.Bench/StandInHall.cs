using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Bench;

/// <summary>
/// A plain hall for a factory that has no models of its own yet: a floor, the desk, a body and a
/// conveyor per machine slot with a row of products on each belt. Made only when the scene draws
/// no mesh at all, so a factory with its own hall is measured as it is.
/// </summary>
static class StandInHall
{
    public const int ProductsPerBelt = 8;

    public static bool Needed(GameEngine engine)
    {
        foreach (var root in engine.Roots())
            if (root.GetComponentInChildren<MeshRenderer>() != null) return false;
        return true;
    }

    public static void Build(IReadOnlyList<MachineController> machines)
    {
        var hall = new GameObject("StandInHall");
        var floor = Shapes.Create("Floor", Primitives.Plane(70f, 30f), Palette.Floor, hall.transform);
        floor.transform.position = new Vector3(22f, 0f, 2f);
        var desk = Shapes.Create("Desk", Primitives.Box(new Vector3(2.6f, FactoryLayout.CounterHeight, 1f)), Palette.Wood, hall.transform);
        desk.transform.position = FactoryLayout.DeskPosition + new Vector3(0, FactoryLayout.CounterHeight / 2f, 0);
        Shadowed(desk, 1.4f);

        var productMeshes = new[] { Primitives.Torus(0.18f, 0.05f), Primitives.Capsule(12, 0.08f, 0.4f), Primitives.Cylinder(12, 0.05f, 0.45f), Primitives.Cone(12, 0.12f, 0.4f), Primitives.Sphere(12, 0, 0.22f) };
        for (int i = 0; i < machines.Count; i++)
        {
            var product = machines[i].product;
            var slot = FactoryLayout.MachineSlot(i);
            var color = Palette.Of(product);
            var body = Shapes.Create("Body" + i, Primitives.Box(new Vector3(FactoryLayout.MachineFootprint, 2.4f, FactoryLayout.MachineFootprint)), color, hall.transform);
            body.transform.position = slot + new Vector3(0, 1.2f, 0);
            Shadowed(body, 2f);
            var console = Shapes.Create("Console" + i, Primitives.Box(new Vector3(1.4f, 1f, 0.6f)), Color.Hex("#E6E8EF"), hall.transform);
            console.transform.position = slot + FactoryLayout.ConsoleOffset + new Vector3(0, 0.5f, 0);
            Shadowed(console, 0.8f);
            var belt = Shapes.Create("Belt" + i, Primitives.Box(new Vector3(5f, 0.25f, 0.9f)), Color.Hex("#4A4E5A"), hall.transform);
            var beltStart = slot + FactoryLayout.ConveyorOffset;
            belt.transform.position = beltStart + new Vector3(2.5f, 0.5f, 0);
            var mesh = productMeshes[Math.Max(0, (int)product - 1) % productMeshes.Length];
            for (int k = 0; k < ProductsPerBelt; k++)
            {
                var item = Shapes.Create("Product" + i + "_" + k, mesh, color, hall.transform);
                item.transform.position = beltStart + new Vector3(0.4f + 0.58f * k, 0.8f, 0);
                item.transform.rotation = VectorMath.Euler(new Vector3(0, 25f * k, 0));
                Shadowed(item, 0.25f);
            }
        }
    }

    static void Shadowed(GameObject go, float radius)
    {
        var r = go.GetComponent<MeshRenderer>()!;
        r.dropShadow = true;
        r.shadowRadius = radius;
    }
}

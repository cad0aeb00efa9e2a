using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Tests;

/// <summary>Short ways to reach and drive the machines of a running factory.</summary>
static class ProductionKit
{
    public static MachineController Machine(ProductType p) => GameController.instance.machinesByProduct[p];

    /// <summary>The machine of <paramref name="p"/>, opened if it was not.</summary>
    public static MachineController Open(ProductType p)
    {
        var m = Machine(p);
        if (!m.isUnlocked) m.Unlock();
        return m;
    }

    public static int Stock(ProductType p) => InventoryManager.instance.GetProductAmount(p);

    public static void SetStock(ProductType p, int amount) => InventoryManager.instance.inventory.SetProductAmount(p, amount);

    /// <summary>Finished products lying about a machine (dropped or rained), the template not counted.</summary>
    public static int LooseProducts(MachineController m) =>
        GameObject.FindGameObjectsWithTag(FinishedProductController.finalProductTag).Count(g => g.transform.IsChildOf(m.transform) && g != m.finishedProduct);

    /// <summary>Runs frames until the machine has ended <paramref name="n"/> more cycles; returns the frames it took.</summary>
    public static int RunCycles(TestGame game, MachineController m, int n, int maxFrames = 20000)
    {
        int ended = 0, frames = 0;
        double last = m.director!.time;
        while (ended < n)
        {
            if (frames++ > maxFrames) throw new TimeoutException($"{m.product} ended {ended} of {n} cycles.");
            game.host.Frame();
            if (m.director.time < last) ended++;
            last = m.director.time;
        }
        return frames;
    }

    /// <summary>A rendering camera at the machine's close-up, as the camera rig would place it.</summary>
    public static Camera CloseUp(MachineController m)
    {
        int index = GameController.instance.machines.IndexOf(m);
        var cam = new GameObject("TestCamera").AddComponent<Camera>();
        cam.tag = "MainCamera";
        cam.transform.position = FactoryLayout.CloseUpPosition(index);
        cam.transform.LookAt(FactoryLayout.CloseUpLookAt(index));
        return cam;
    }

    public static PointerEventData At(float x, float y) => new() { position = new Vector2(x, y) };

    /// <summary>Puts the timeline just inside a control's window and lets one frame make it the active one.</summary>
    public static void EnterWindow(TestGame game, MachineController m, ConsoleInteractable c, float share = 0.01f)
    {
        m.director!.time = c.effectFrom + (c.effectTo - c.effectFrom) * share;
        game.host.Frame();
    }
}

using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Tests;

/// <summary>Short ways to reach and drive the machines of a running factory.</summary>
static class ProductionKit
{
    public static MachineController Machine(ProductType p) => GameController.instance.machinesByProduct[p];

    /// <summary>
    /// A saved state past the first tutorial: the factory opens at the desk with no machine in
    /// view, where a new player starts in the first machine's close-up.
    /// </summary>
    public static MemoryPreferenceStore PastFirstTutorial()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(TutorialController.firstTutorialPassedPrefsKey, 1);
        return store;
    }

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

    /// <summary>
    /// The machine's close-up as the player opens it: the game flow switches the camera rig to the
    /// machine's view and focuses it; once the blend has settled, the rendering camera is returned.
    /// </summary>
    public static Camera CloseUp(TestGame game, MachineController m)
    {
        GameController.instance.OnMachineClicked(m);
        var cam = CameraController.instance.mainCam;
        var at = FactoryLayout.CloseUpPosition(GameController.instance.machines.IndexOf(m));
        game.host.RunUntil(() => Vector3.Distance(cam.transform.position, at) < 1e-3f, 240);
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

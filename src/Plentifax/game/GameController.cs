using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The central flow of the main scene. So far it holds the machine registry: the machines in
/// workshop order (a machine's position is its machine index) and the same machines by product.
/// </summary>
public sealed partial class GameController : Component
{
    public static GameController instance = null!;

    public List<MachineController> machines = new();
    public Dictionary<ProductType, MachineController> machinesByProduct = new();

    protected override void Awake()
    {
        instance = this;
        InitMachines();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    /// <summary>Builds the registry; a machine opens when it was bought before or is the one every game starts with.</summary>
    public void InitMachines()
    {
        machinesByProduct = new Dictionary<ProductType, MachineController>();
        foreach (var machine in machines)
        {
            if (UpgradeManager.instance.IsMachineUnlocked(machine.product) || machine.isUnlockedAtStartup) machine.Unlock();
            else machine.Lock();
            machinesByProduct.Add(machine.product, machine);
        }
    }

    /// <summary>Called once the unlock is saved.</summary>
    public void OnMachineUnlocked(ProductType type) => machinesByProduct[type].Unlock();

    public int GetMachineIndex(ProductType product) => machines.IndexOf(machinesByProduct[product]);
}

using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// A production machine. So far it carries what the registry and the inventory need: its product,
/// whether it is open, and the speed and storage of its levels.
/// </summary>
public sealed partial class MachineController : Component
{
    public ProductType product;
    public bool isUnlockedAtStartup;
    public bool isUnlocked;
    public MachineUpgradeData machineUpgradeData = new();
    /// <summary>Seconds per product at the current speed level.</summary>
    public float currentSpeed;
    /// <summary>Storage capacity at the current storage level.</summary>
    public int currentStorage;

    protected override void Awake()
    {
        UpdateSpeed();
        UpdateStorage();
    }

    /// <summary>Loads the saved levels; a machine knows them from the moment it opens.</summary>
    public void Init()
    {
        machineUpgradeData = new MachineUpgradeData(product);
        UpdateSpeed();
        UpdateStorage();
    }

    public void Unlock()
    {
        isUnlocked = true;
        Init();
    }

    public void Lock() => isUnlocked = false;

    public void UpdateSpeed() => currentSpeed = UpgradeManager.instance.GetSpeedValue(product, machineUpgradeData.speedLevel);

    public void UpdateStorage() => currentStorage = UpgradeManager.instance.GetStorageValue(product, machineUpgradeData.storageLevel);
}

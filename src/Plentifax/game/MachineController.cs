using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// A production machine. So far it carries what the registry, the inventory and the offer cycle
/// need: its product, whether it is open, the speed and storage of its levels, its offer marker and
/// whether its buy button was ever pointed out; the production cycle itself is still to come.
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
    /// <summary>Shown while the current offer asks for this machine's product.</summary>
    public GameObject zoneParticle = null!;

    public static string isHighlightedPrefsKey = "IS_BUY_HIGHLIGHTED_";
    /// <summary>The catalogue name of <see cref="product"/>, part of this machine's saved keys.</summary>
    public string productName = "";

    /// <summary>The game has once flown the camera to this machine's buy button; saved at once.</summary>
    public bool isHighlighted
    {
        get => Prefs.GetInt(isHighlightedPrefsKey + productName, 0) == 1;
        set => Prefs.SetInt(isHighlightedPrefsKey + productName, value ? 1 : 0);
    }

    protected override void Awake()
    {
        productName = OfferManager.instance.productConfig.Find(product)?.name ?? "";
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

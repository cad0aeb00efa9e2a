using Plentifax.Engine;

namespace Plentifax;

/// <summary>The speed and storage levels of one machine, saved the moment they change.</summary>
public sealed class MachineUpgradeData
{
    public static string machineSpeedLevelPrefsKey = "MACHINE_SPEED_";
    public static string machineStorageLevelPrefsKey = "MACHINE_STORAGE_";

    public int speedLevel;
    public int storageLevel;
    public ProductType product;

    /// <summary>Levels 0, before a machine has loaded its saved levels.</summary>
    public MachineUpgradeData() { }

    public MachineUpgradeData(ProductType product)
    {
        this.product = product;
        GetDataFromLocalSave();
    }

    public void GetDataFromLocalSave()
    {
        speedLevel = StoredValue.Level(machineSpeedLevelPrefsKey + product);
        storageLevel = StoredValue.Level(machineStorageLevelPrefsKey + product);
    }

    /// <summary>The buyer checks the top level; this only counts up.</summary>
    public void IncreaseSpeedLevel()
    {
        speedLevel++;
        Prefs.SetInt(machineSpeedLevelPrefsKey + product, speedLevel);
    }

    public void IncreaseStorageLevel()
    {
        storageLevel++;
        Prefs.SetInt(machineStorageLevelPrefsKey + product, storageLevel);
    }
}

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
        speedLevel = StoredValue.Level(SpeedKey());
        storageLevel = StoredValue.Level(StorageKey());
    }

    /// <summary>The buyer checks the top level; this only counts up.</summary>
    public void IncreaseSpeedLevel()
    {
        speedLevel++;
        Prefs.SetInt(SpeedKey(), speedLevel);
    }

    public void IncreaseStorageLevel()
    {
        storageLevel++;
        Prefs.SetInt(StorageKey(), storageLevel);
    }

    // The store keys, made once for the prefix and product they were made for: a level bought makes no string.
    (string prefix, ProductType product, string key) speedKey, storageKey;

    string SpeedKey() => Key(ref speedKey, machineSpeedLevelPrefsKey);

    string StorageKey() => Key(ref storageKey, machineStorageLevelPrefsKey);

    string Key(ref (string prefix, ProductType product, string key) kept, string prefix)
    {
        if (kept.key == null || !ReferenceEquals(kept.prefix, prefix) || kept.product != product) kept = (prefix, product, prefix + EnumNames.Of(product));
        return kept.key;
    }
}

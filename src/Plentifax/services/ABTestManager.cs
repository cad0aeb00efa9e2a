using System.Globalization;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>The player's A/B groups for this run.</summary>
public sealed class ABConfig
{
    /// <summary>0 Default, 1 Faster, 2 Slower.</summary>
    public int economyType;
    /// <summary>0 or 1: which workshop order, and which table family with it.</summary>
    public int machineOrderType;
    /// <summary>0 draws offer amounts from the stock; anything else statistically.</summary>
    public int offerAmountType;
}

/// <summary>
/// Holds every variant of the economy tables and, once the remote variables are in, selects the
/// ones of the player's groups. It lives from the loading screen to the end of the run; the
/// upgrade and offer managers read its choice when the main scene is created.
/// </summary>
public sealed class ABTestManager : Component
{
    public static ABTestManager instance = null!;

    public ABConfig abConfig = new();

    public MachineUpgradeConfig paperClipConfigDefault_0 = null!, coatHangerConfigDefault_0 = null!, hairPinConfigDefault_0 = null!, nailConfigDefault_0 = null!, starConfigDefault_0 = null!;
    public MachineUpgradeConfig paperClipConfigFaster_0 = null!, coatHangerConfigFaster_0 = null!, hairPinConfigFaster_0 = null!, nailConfigFaster_0 = null!, starConfigFaster_0 = null!;
    public MachineUpgradeConfig paperClipConfigSlower_0 = null!, coatHangerConfigSlower_0 = null!, hairPinConfigSlower_0 = null!, nailConfigSlower_0 = null!, starConfigSlower_0 = null!;
    public MachineUpgradeConfig paperClipConfigDefault_1 = null!, coatHangerConfigDefault_1 = null!, hairPinConfigDefault_1 = null!, nailConfigDefault_1 = null!, starConfigDefault_1 = null!;
    public MachineUpgradeConfig paperClipConfigFaster_1 = null!, coatHangerConfigFaster_1 = null!, hairPinConfigFaster_1 = null!, nailConfigFaster_1 = null!, starConfigFaster_1 = null!;
    public MachineUpgradeConfig paperClipConfigSlower_1 = null!, coatHangerConfigSlower_1 = null!, hairPinConfigSlower_1 = null!, nailConfigSlower_1 = null!, starConfigSlower_1 = null!;

    public MachineUpgradeConfig paperClipConfig = null!, coatHangerConfig = null!, hairPinConfig = null!, nailConfig = null!, starConfig = null!;
    public OfferSystem offerSystem;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(this, ref instance)) return;
        abConfig = new ABConfig();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    public void ApplyAbConfig()
    {
        LogAbGroups();
        // The table family follows "order is not 0" while the scene follows "order is 1"; for the
        // groups 0 and 1 they agree.
        bool order0 = abConfig.machineOrderType == 0;
        switch (abConfig.economyType)
        {
            case 0:
                if (order0) Select(paperClipConfigDefault_0, coatHangerConfigDefault_0, hairPinConfigDefault_0, nailConfigDefault_0, starConfigDefault_0);
                else Select(paperClipConfigDefault_1, coatHangerConfigDefault_1, hairPinConfigDefault_1, nailConfigDefault_1, starConfigDefault_1);
                break;
            case 1:
                if (order0) Select(paperClipConfigFaster_0, coatHangerConfigFaster_0, hairPinConfigFaster_0, nailConfigFaster_0, starConfigFaster_0);
                else Select(paperClipConfigFaster_1, coatHangerConfigFaster_1, hairPinConfigFaster_1, nailConfigFaster_1, starConfigFaster_1);
                break;
            case 2:
                if (order0) Select(paperClipConfigSlower_0, coatHangerConfigSlower_0, hairPinConfigSlower_0, nailConfigSlower_0, starConfigSlower_0);
                else Select(paperClipConfigSlower_1, coatHangerConfigSlower_1, hairPinConfigSlower_1, nailConfigSlower_1, starConfigSlower_1);
                break;
            default:
                break; // an unknown economy keeps the tables the scene started with
        }
        offerSystem = abConfig.offerAmountType == 0 ? OfferSystem.RandomBasedOnOwnedAmount : OfferSystem.StatisticallyRandom;
    }

    void Select(MachineUpgradeConfig paperClip, MachineUpgradeConfig coatHanger, MachineUpgradeConfig hairPin, MachineUpgradeConfig nail, MachineUpgradeConfig star)
    {
        paperClipConfig = paperClip;
        coatHangerConfig = coatHanger;
        hairPinConfig = hairPin;
        nailConfig = nail;
        starConfig = star;
    }

    public void LogAbGroups()
    {
        var analytics = AnalyticsController.instance;
        analytics.LogAbGroup("economyType", abConfig.economyType.ToString(CultureInfo.InvariantCulture));
        analytics.LogAbGroup("machineOrderType", abConfig.machineOrderType.ToString(CultureInfo.InvariantCulture));
        analytics.LogAbGroup("offerAmountType", abConfig.offerAmountType.ToString(CultureInfo.InvariantCulture));
    }
}

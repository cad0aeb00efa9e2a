using Plentifax.Engine;

namespace Plentifax;

/// <summary>Build indices of the game's scenes.</summary>
public static class SceneIndex
{
    public const int Loading = 0;
    /// <summary>The main scene of machine-order group 0 (and of every group but 1).</summary>
    public const int Main = 1;
    /// <summary>The main scene of machine-order group 1.</summary>
    public const int MainOrder1 = 2;
}

/// <summary>The managers that live for the whole run. Every scene that can start the game holds a copy; copies met later remove themselves.</summary>
static class SurvivingManagers
{
    public static void Create()
    {
        new GameObject("ApplicationController").AddComponent<ApplicationController>();
        var ab = new GameObject("ABTestManager").AddComponent<ABTestManager>();
        EconomyTables.Fill(ab);
        new GameObject("AnalyticsController").AddComponent<AnalyticsController>();
        new GameObject("VibrationController").AddComponent<VibrationController>();
        new GameObject("KavroMainThreadDispatcher").AddComponent<KavroMainThreadDispatcher>();
    }
}

/// <summary>Build index 0: the loading screen, where the A/B groups are read.</summary>
public static class LoadingScene
{
    public static void Build(Scene scene)
    {
        SurvivingManagers.Create();
        var loading = new GameObject("LoadingScreen").AddComponent<LoadingManager>();
        // Quick start, long soft finish: the bar seems to work hard and then settle.
        loading.fakeLoadingCurve = t => 1f - MathF.Pow(1f - t, 3f);
        LoadingSceneUi.Build(loading);
    }
}

/// <summary>
/// Build indices 1 and 2: the factory. Both hold the same content and differ in the workshop order
/// of their machines. Creation order matters: managers, then machines, then the game controller.
/// </summary>
public static class MainScene
{
    public static void Build(Scene scene, int family)
    {
        SurvivingManagers.Create();

        WorkerUi.Build(MainSceneUi.Build());
        var ui = NavigationUi.Build();
        PurchaseUi.Build(ui);
        new GameObject("InventoryManager").AddComponent<InventoryManager>();
        var upgrades = new GameObject("UpgradeManager").AddComponent<UpgradeManager>();
        upgrades.machine6UpgradeData = EconomyTables.Product6();
        // Machines read the product catalogue when they are created.
        var offers = new GameObject("OfferManager").AddComponent<OfferManager>();
        offers.productConfig = CommerceAssets.Products();
        offers.offerConfig = CommerceAssets.Offers();
        // Machines ask for their workers when they are made, and the machine arrows for the worker in view.
        WorkforceAssets.Build(new GameObject("EmployeeManager").AddComponent<EmployeeManager>());
        new GameObject("NotificationsManager").AddComponent<NotificationsManager>();
        new GameObject("OfflineEarningsManager").AddComponent<OfflineEarningsManager>();
        var tutorial = new GameObject("TutorialController").AddComponent<TutorialController>();
        NavigationUi.BuildTutorialHand(tutorial);
        TooltipUi.Build(ui);
        NavigationUi.StackOverlays();
        new GameObject("KavroAdManager").AddComponent<KavroAdManager>();
        new GameObject("MachineHaptic").AddComponent<MachineHaptic>();
        HallContent.Build();
        CameraRigContent.Build(family);

        var machines = MachineContent.Build(family);

        var game = new GameObject("GameController").AddComponent<GameController>();
        game.machines = machines;
    }
}

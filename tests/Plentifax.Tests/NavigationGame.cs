using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Tests;

/// <summary>
/// The factory headless, past its loading cover, with the user interface pressable by path. The
/// saved state says which machines are open, which tutorials are passed and how many offers were
/// sold.
/// </summary>
sealed class NavigationGame : IDisposable
{
    public readonly TestGame game;
    public HeadlessHost host => game.host;

    public NavigationGame(
        int[]? unlocked = null,
        bool tutorialsPassed = true,
        int soldOffers = 0,
        AdReadiness readiness = AdReadiness.Always,
        int family = 0,
        int coins = 0,
        bool firstTwoPassed = false)
    {
        var store = new MemoryPreferenceStore();
        var order = WorkshopOrders.Of(family);
        foreach (int i in unlocked ?? [0]) store.SetInt(UpgradeManager.machineUnlockedPrefsKey + order[i], 1);
        if (tutorialsPassed)
        {
            store.SetInt(TutorialController.firstTutorialPassedPrefsKey, 1);
            store.SetInt(TutorialController.machineBuyTutorialPassedPrefsKey, 1);
            store.SetInt(TutorialController.upgradeTutorialPassedPrefsKey, 1);
            store.SetInt(TutorialController.workerTutorialPassedPrefsKey, 1);
        }
        if (firstTwoPassed)
        {
            store.SetInt(TutorialController.firstTutorialPassedPrefsKey, 1);
            store.SetInt(TutorialController.machineBuyTutorialPassedPrefsKey, 1);
        }
        store.SetInt(ApplicationController.soldOfferCountPrefsKey, soldOffers);
        store.SetInt("AMOUNT_OF_COIN", coins);
        var ab = family == 0 ? null : new Dictionary<string, string> { ["machineOrderType"] = family.ToString() };
        game = new TestGame(ab: ab, readiness: readiness, store: store).StartToMain();
        host.UseUi();
        host.RunFor(0.3); // the loading cover has gone
    }

    public GameController Flow => GameController.instance;
    public UIController Ui => UIController.instance;
    public CameraController Cam => CameraController.instance;
    public InputController Input => InputController.instance;
    public TutorialController Tutorial => TutorialController.instance;
    public MachineController Machine(int index) => Flow.machines[index];

    /// <summary>Names of the design events sent so far.</summary>
    public List<string> Events() => game.analytics.Of(AnalyticsServiceNames.ProductAnalytics).Select(r => r.name).ToList();

    public int Count(string eventName) => Events().Count(e => e == eventName);

    /// <summary>Lets the camera rig finish its blend and the rail camera settle.</summary>
    public void Settle() => host.RunFor(2.5);

    public Vector2 ScreenCenter => host.engine.input.screenSize / 2f;

    public void Dispose() => game.Dispose();
}

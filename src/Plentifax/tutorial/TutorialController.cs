using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The four guided sequences of a new player and their passed flags, saved for good once passed.
/// So far it keeps the flags and notes which sequences were asked to start; the guided steps
/// themselves are still to come.
/// </summary>
public sealed partial class TutorialController : Component
{
    public static TutorialController instance = null!;

    public const string firstTutorialPassedPrefsKey = "FIRST_TUTORIAL_PASSED";
    public const string machineBuyTutorialPassedPrefsKey = "MACHINE_BUY_TUTORIAL_PASSED";
    public const string upgradeTutorialPassedPrefsKey = "UPGRADE_TUTORIAL_PASSED";
    public const string workerTutorialPassedPrefsKey = "WORKER_TUTORIAL_PASSED";

    public bool isFirstTutorialPassed;
    public bool isFirstTutorialStarted;
    public bool isMachineBuyTutorialPassed;
    public bool isMachineBuyTutorialStarted;
    public bool isUpgradeTutorialPassed;
    public bool isUpgradeTutorialStarted;
    public bool isWorkerTutorialPassed;
    public bool isWorkerTutorialStarted;

    /// <summary>Every call received, in order, written as "Method()".</summary>
    public readonly List<string> received = new();

    protected override void Awake()
    {
        instance = this;
        isFirstTutorialPassed = Prefs.GetInt(firstTutorialPassedPrefsKey, 0) == 1;
        isMachineBuyTutorialPassed = Prefs.GetInt(machineBuyTutorialPassedPrefsKey, 0) == 1;
        isUpgradeTutorialPassed = Prefs.GetInt(upgradeTutorialPassedPrefsKey, 0) == 1;
        isWorkerTutorialPassed = Prefs.GetInt(workerTutorialPassedPrefsKey, 0) == 1;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    public void StartFirstTutorial()
    {
        received.Add("StartFirstTutorial()");
        if (isFirstTutorialPassed || isFirstTutorialStarted) return;
        isFirstTutorialStarted = true;
    }

    public void StartMachineBuyTutorial()
    {
        received.Add("StartMachineBuyTutorial()");
        if (isMachineBuyTutorialPassed || isMachineBuyTutorialStarted) return;
        isMachineBuyTutorialStarted = true;
    }

    /// <summary>The first offer is sold.</summary>
    public void OnFirstTutorialPassed()
    {
        received.Add("OnFirstTutorialPassed()");
        isFirstTutorialPassed = true;
        Prefs.SetInt(firstTutorialPassedPrefsKey, 1);
        AnalyticsController.instance.LogTutorialStepCompleted("ProductionAndOffer");
    }

    public void StartUpgradeTutorial() => received.Add("StartUpgradeTutorial()");

    public void StartWorkerTutorial() => received.Add("StartWorkerTutorial()");
}

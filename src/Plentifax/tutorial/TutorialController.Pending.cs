using Plentifax.Engine;

namespace Plentifax;

// The tutorial's passed flags and the starts the navigation calls, waiting for the guided
// sequences. Whoever builds the tutorial deletes this placeholder.
public sealed partial class TutorialController : Component
{
    public static TutorialController instance = null!;

    public const string firstTutorialPassedPrefsKey = "FIRST_TUTORIAL_PASSED";
    public const string machineBuyTutorialPassedPrefsKey = "MACHINE_BUY_TUTORIAL_PASSED";
    public const string upgradeTutorialPassedPrefsKey = "UPGRADE_TUTORIAL_PASSED";
    public const string workerTutorialPassedPrefsKey = "WORKER_TUTORIAL_PASSED";

    public bool isFirstTutorialPassed;
    public bool isMachineBuyTutorialPassed;
    public bool isUpgradeTutorialPassed;
    public bool isWorkerTutorialPassed;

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

    public void StartUpgradeTutorial() => received.Add("StartUpgradeTutorial()");

    public void StartWorkerTutorial() => received.Add("StartWorkerTutorial()");
}

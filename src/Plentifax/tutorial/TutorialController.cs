using System.Collections;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The four guided sequences of a new player and their passed flags, saved for good once passed.
/// The first production and sale, the trip to the machine for sale, the first upgrade and the way
/// to the workers are all guided.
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

    /// <summary>The pointing hand of the trip to the machine for sale.</summary>
    public TutorialHandController? swipeTutorialHand;
    public Coroutine? firstTutorialRoutine, machineBuyTutorialRoutine, upgradeTutorialRoutine, workerTutorialRoutine;
    /// <summary>Step counter shared by the sequences.</summary>
    public int tutorialStep;

    /// <summary>
    /// The starts of the worker sequence asked for lately, newest last: until its window exists
    /// nothing on the screen shows such a start. Tests read it; the game does not.
    /// </summary>
    public readonly CallRecorder calls = new();

    static readonly WaitForEndOfFrame endOfFrame = WaitForEndOfFrame.Instance;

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

    /// <summary>Whether one of the guided sequences is leading the player right now.</summary>
    public bool isAnyTutorialRunning =>
        firstTutorialRoutine is { IsRunning: true } || machineBuyTutorialRoutine is { IsRunning: true }
        || upgradeTutorialRoutine is { IsRunning: true } || workerTutorialRoutine is { IsRunning: true };

    public void StartFirstTutorial()
    {
        if (isFirstTutorialPassed || isFirstTutorialStarted) return;
        firstTutorialRoutine = StartCoroutine(_FirstTutorial());
        isFirstTutorialStarted = true;
    }

    public void StartMachineBuyTutorial()
    {
        if (isMachineBuyTutorialPassed || isMachineBuyTutorialStarted) return;
        machineBuyTutorialRoutine = StartCoroutine(_SecondTutorial());
        isMachineBuyTutorialStarted = true;
    }

    /// <summary>Make the first machine's product until the tutorial offer is covered, then take it to the desk.</summary>
    IEnumerator _FirstTutorial()
    {
        var game = GameController.instance;
        var ui = UIController.instance;
        tutorialStep = 0;
        var product = game.machines[0].product;
        var offer = OfferManager.instance.currentOffer;
        int target = offer.items.Count > 0 ? offer.items[0].amount : 0;
        ui.ShowSideOffer();
        while (tutorialStep == 0)
        {
            yield return endOfFrame;
            if (InventoryManager.instance.GetProductAmount(product) >= target - 1)
            {
                // One short: the side card waits so the player finishes the order first.
                ui.sideOfferGroup.interactable = false;
                tutorialStep = 1;
            }
        }
        while (tutorialStep == 1)
        {
            yield return endOfFrame;
            if (InventoryManager.instance.GetProductAmount(product) >= target)
            {
                game.activeMachine?.ToggleClickObstacle(true);
                ui.sideOfferGroup.interactable = true;
                ui.HighlightSideOffer();
                tutorialStep = 2;
            }
        }
        while (tutorialStep == 2)
        {
            yield return endOfFrame;
            // Only the offer is to be used now: the machine's controls keep their hints to themselves
            // (the timeline may make one usable again meanwhile).
            ShowControlHints(game.machines[0], false);
            if (CameraController.instance.currentState == CameraState.Desk)
            {
                ShowControlHints(game.machines[0], true);
                game.machines[0].FocusOff();
                game.activeMachine?.ToggleClickObstacle(false);
                ui.UnhighlightSideOffer();
                tutorialStep = 3;
            }
        }
    }

    /// <summary>Hides the machine's control hints, or gives them back to the controls that can be used.</summary>
    static void ShowControlHints(MachineController machine, bool value)
    {
        foreach (var control in machine.consoleInteractables)
            control.highlight?.SetActive(value && control.isEnabled);
    }

    /// <summary>Go to the workshop and swipe on to the machine that is for sale.</summary>
    IEnumerator _SecondTutorial()
    {
        var game = GameController.instance;
        var ui = UIController.instance;
        ui.HighlightWorkshopButton();
        tutorialStep = 0;
        while (tutorialStep == 0)
        {
            yield return endOfFrame;
            if (CameraController.instance.currentState == CameraState.Workshop)
            {
                ui.UnhighlightWorkshopButton();
                swipeTutorialHand?.Show();
                game.machines[0].ToggleClickObstacle(true);
                tutorialStep = 1;
            }
        }
        while (tutorialStep == 1)
        {
            yield return endOfFrame;
            if (game.lastViewedMachineIndex > 0)
            {
                game.machines[0].ToggleClickObstacle(false);
                swipeTutorialHand?.Hide();
                OnMachineBuyTutorialPassed();
                yield break;
            }
        }
    }

    void Pass(ref bool flag, string key, ref Coroutine? routine, string step)
    {
        flag = true;
        Prefs.SetInt(key, 1);
        if (routine != null)
        {
            StopCoroutine(routine);
            routine = null;
        }
        AnalyticsController.instance.LogTutorialStepCompleted(step);
    }

    public void OnMachineBuyTutorialPassed()
    {
        Pass(ref isMachineBuyTutorialPassed, machineBuyTutorialPassedPrefsKey, ref machineBuyTutorialRoutine, "BuySecondMachine");
    }

    /// <summary>The first offer is sold.</summary>
    public void OnFirstTutorialPassed()
    {
        Pass(ref isFirstTutorialPassed, firstTutorialPassedPrefsKey, ref firstTutorialRoutine, "ProductionAndOffer");
    }

}

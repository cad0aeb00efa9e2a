using System.Collections;
using Plentifax.Engine;

namespace Plentifax;

// The worker tutorial: once a second machine runs and a few offers are sold, the workers button is
// ringed and the machines cannot be tapped until the player opens the worker window.
public sealed partial class TutorialController
{
    public void StartWorkerTutorial()
    {
        calls.Record("StartWorkerTutorial()");
        if (isWorkerTutorialPassed || isWorkerTutorialStarted) return;
        workerTutorialRoutine = StartCoroutine(_WorkerTutorial());
        isWorkerTutorialStarted = true;
    }

    public void OnWorkerTutorialPassed()
    {
        calls.Record("OnWorkerTutorialPassed()");
        Pass(ref isWorkerTutorialPassed, workerTutorialPassedPrefsKey, ref workerTutorialRoutine, "Worker");
    }

    IEnumerator _WorkerTutorial()
    {
        var game = GameController.instance;
        var ui = UIController.instance;
        ui.ToggleClickObstacle(true);
        ui.HighlightWorkersButton();
        yield return WaitForSeconds.Of(1f);

        // Every machine but the last (never for sale) keeps still, so the only thing to do is the button.
        ToggleMachineObstacles(game, true);
        ui.ToggleClickObstacle(false);
        tutorialStep = 0;
        while (true)
        {
            yield return endOfFrame;
            if (tutorialStep != 0)
            {
                // Another sequence took over; the machines must not stay untouchable.
                ToggleMachineObstacles(game, false);
                ui.UnhighlightWorkersButton();
                yield break;
            }
            if (ui.workerGroup.alpha > 0f)
            {
                ui.UnhighlightWorkersButton();
                ToggleMachineObstacles(game, false);
                OnWorkerTutorialPassed();
                yield break;
            }
        }
    }

    static void ToggleMachineObstacles(GameController game, bool value)
    {
        for (int i = 0; i < game.machines.Count - 1; i++) game.machines[i].ToggleClickObstacle(value);
    }
}

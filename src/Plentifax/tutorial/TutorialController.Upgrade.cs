/*
 * Runs the upgrade sequence as one coroutine: the click obstacle stays up for 0.5 + 1 = 1.5 s
 * while the button and its ring appear, then the upgrade group's alpha is polled at each frame's
 * end until it shows.
 */
using System.Collections;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>The upgrade sequence: once a machine in close-up has a level the coins cover, the upgrade button appears with a ring until the window is opened.</summary>
public sealed partial class TutorialController
{
    const float upgradeTutorialBlockTime = 0.5f;
    const float upgradeTutorialRingTime = 1f;

    public void StartUpgradeTutorial()
    {
        if (isUpgradeTutorialPassed || isUpgradeTutorialStarted) return;
        upgradeTutorialRoutine = StartCoroutine(_UpgradeTutorial());
        isUpgradeTutorialStarted = true;
    }

    IEnumerator _UpgradeTutorial()
    {
        var ui = UIController.instance;
        ui.ToggleClickObstacle(true);
        yield return WaitForSeconds.Of(upgradeTutorialBlockTime);

        ui.ToggleUpdateButton(true);
        ui.HighlightUpgradeButton();
        yield return WaitForSeconds.Of(upgradeTutorialRingTime);

        ui.ToggleClickObstacle(false);
        // The sequences share this counter, so a nonzero value seen below ends this one without
        // saving it as passed.
        tutorialStep = 0;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (tutorialStep != 0) yield break;
            if (ui.upgradeGroup.alpha > 0f)
            {
                ui.UnhighlightUpgradeButton();
                // Pass stops this very routine, so the ring is taken off first.
                OnUpgradeTutorialPassed();
                yield break;
            }
        }
    }

    public void OnUpgradeTutorialPassed()
    {
        Pass(ref isUpgradeTutorialPassed, upgradeTutorialPassedPrefsKey, ref upgradeTutorialRoutine, "Upgrade");
    }
}

using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// What a keyboard and a mouse wheel add on a desktop: Escape closes the top-most window (or opens
/// the settings when none is open), the left and right arrow keys press the machine arrows where
/// they show, F1 opens and closes the debug panel, and the wheel steps the workshop view one station
/// at a time. Nothing here acts while the click obstacle is up, and the wheel gives way to a drag.
/// </summary>
public sealed class DesktopShortcuts : Component
{
    /// <summary>Seconds between two wheel steps, so one flick of a wheel or a touchpad moves one station.</summary>
    public float wheelStepInterval = 0.25f;

    float wheelAmount;
    double nextWheelStep;

    protected override void Update()
    {
        var ui = UIController.instance;
        if (ui == null) return;
        // The ad kit's cards lie over everything: the keys go to them first.
        if (AdOverlay.instance is { IsShowingAnything: true } overlay)
        {
            if (Input.GetKeyDown(KeyCode.Escape)) overlay.OnBackPressed();
            else if (Input.GetKeyDown(KeyCode.F1) && overlay.IsDebugPanelUp)
            {
                // F1 puts the debug tools away, the kit's panel and the game's together.
                overlay.OnDebugCloseClicked();
                ui.HideDebugPanel();
            }
            wheelAmount = 0f;
            return;
        }
        if (ui.clickObstacle.ActiveSelf)
        {
            wheelAmount = 0f;
            return;
        }

        if (Input.GetKeyDown(KeyCode.Escape)) ui.OnBackPressed();
        if (Input.GetKeyDown(KeyCode.F1))
        {
            if (ui.debugPanel.gameObject.ActiveSelf && ui.debugPanel.alpha > 0f) ui.HideDebugPanel();
            else ui.ShowDebugPanel();
        }
        if (!ui.AnyWindowOpen())
        {
            if (Input.GetKeyDown(KeyCode.LeftArrow)) Press(ui.leftNavigationArrow, ui.OnMachineLeftArrowClicked);
            if (Input.GetKeyDown(KeyCode.RightArrow)) Press(ui.rightNavigationArrow, ui.OnMachineRightArrowClicked);
        }
        Wheel();
    }

    /// <summary>A key presses an arrow only when a click on it would work: shown, faded in, not covered.</summary>
    static void Press(GameObject arrow, Action click)
    {
        if (arrow.GetComponent<Button>() is { } button && button.IsInteractable()) click();
    }

    void Wheel()
    {
        var input = InputController.instance;
        // While a finger or the mouse button is down the drag owns the view.
        if (Input.touchCount > 0 || input == null)
        {
            wheelAmount = 0f;
            return;
        }
        float scroll = Input.mouseScrollDelta;
        if (scroll == 0f) return;
        if (Time.unscaledTimeAsDouble < nextWheelStep)
        {
            wheelAmount = 0f;
            return;
        }
        wheelAmount += scroll;
        if (MathF.Abs(wheelAmount) < 1f) return;
        // Wheel up goes back along the row, toward the desk, as a swipe to the right does.
        input.HorizontalSwipeReceived(MathF.Sign(wheelAmount) * (input.minSwipeLength + 1f));
        wheelAmount = 0f;
        nextWheelStep = Time.unscaledTimeAsDouble + wheelStepInterval;
    }
}

/*
 * A click on a switch changes the setting through Flow, then FillSettingsWindow reads the settings
 * back from ApplicationController, so no copy of them is kept here. Opening and closing run two
 * tweens side by side: a fade on settingsGroup and a scale on settingsPopup. CameraController
 * holds the workshop view still while settingsGroup's alpha is above 0.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The settings window: switches for sound, vibration, silence in the background and reduced
/// motion. It pops in from a fifth of its size and shrinks away.
/// </summary>
public sealed partial class UIController
{
    const float settingsPopTime = 0.3f;
    const float settingsPopFromScale = 0.2f;

    public void OnSettingsClicked() => ShowSettingsWindow();

    public void OnSettingsCloseClicked() => HideSettingsWindow();

    public void OnToggleSoundClicked()
    {
        Flow.ToggleSound();
        // Must come after the toggle: filled earlier, the switch would still show the old value.
        FillSettingsWindow();
    }

    public void OnToggleVibrationClicked()
    {
        Flow.ToggleVibration();
        FillSettingsWindow();
    }

    public void OnToggleMuteInBackgroundClicked()
    {
        Flow.ToggleMuteInBackground();
        FillSettingsWindow();
    }

    public void OnToggleReducedMotionClicked()
    {
        Flow.ToggleReducedMotion();
        FillSettingsWindow();
    }

    /// <summary>Each switch shows exactly one of its two looks, the one of the saved setting.</summary>
    public void FillSettingsWindow()
    {
        var settings = ApplicationController.instance;
        bool sound = settings.soundEnabled, vibration = settings.vibrationEnabled;
        soundOnGroup.SetActive(sound);
        soundOffGroup.SetActive(!sound);
        vibrationOnGroup.SetActive(vibration);
        vibrationOffGroup.SetActive(!vibration);
        bool mute = settings.muteInBackground, still = settings.reducedMotion;
        muteInBackgroundOnGroup.SetActive(mute);
        muteInBackgroundOffGroup.SetActive(!mute);
        reducedMotionOnGroup.SetActive(still);
        reducedMotionOffGroup.SetActive(!still);
    }

    public void ShowSettingsWindow()
    {
        FillSettingsWindow();
        // A close may still be running on either object; left alone, its tweens would pull against
        // the new ones.
        Tween.Cancel(settingsGroup.gameObject);
        Tween.Cancel(settingsPopup.gameObject);
        settingsGroup.FadeIn();
        // The tween is given only its target, so the start size is set here; OutBack then
        // overshoots 1 slightly before settling.
        settingsPopup.transform.localScale = new Vector3(settingsPopFromScale);
        Tween.Scale(settingsPopup.transform, 1f, settingsPopTime).SetRecyclable().SetEase(Ease.OutBack);
    }

    public void HideSettingsWindow()
    {
        Tween.Cancel(settingsGroup.gameObject);
        Tween.Cancel(settingsPopup.gameObject);
        settingsGroup.FadeOut();
        // Shrinks from the current scale, so closing halfway through the pop does not jump.
        Tween.Scale(settingsPopup.transform, settingsPopFromScale, settingsPopTime).SetRecyclable().SetEase(Ease.InBack);
    }
}

using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>The settings window: sound and vibration switches. It pops in from a fifth of its size and shrinks away.</summary>
public sealed partial class UIController
{
    const float settingsPopTime = 0.3f;
    const float settingsPopFromScale = 0.2f;

    public void OnSettingsClicked() => ShowSettingsWindow();

    public void OnSettingsCloseClicked() => HideSettingsWindow();

    public void OnToggleSoundClicked()
    {
        Flow.ToggleSound();
        FillSettingsWindow();
    }

    public void OnToggleVibrationClicked()
    {
        Flow.ToggleVibration();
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
    }

    public void ShowSettingsWindow()
    {
        FillSettingsWindow();
        Tween.Cancel(settingsGroup.gameObject);
        Tween.Cancel(settingsPopup.gameObject);
        settingsGroup.FadeIn();
        settingsPopup.transform.localScale = new Vector3(settingsPopFromScale);
        Tween.Scale(settingsPopup.transform, 1f, settingsPopTime).SetEase(Ease.OutBack);
    }

    public void HideSettingsWindow()
    {
        Tween.Cancel(settingsGroup.gameObject);
        Tween.Cancel(settingsPopup.gameObject);
        settingsGroup.FadeOut();
        Tween.Scale(settingsPopup.transform, settingsPopFromScale, settingsPopTime).SetEase(Ease.InBack);
    }
}

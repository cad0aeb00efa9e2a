using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Application-wide settings and counters. They have no copy in memory: every read and every write
/// goes straight to the preference store, so what the player set survives any way the game ends.
/// </summary>
public sealed class ApplicationController : Component
{
    public static ApplicationController instance = null!;
    public static int levelCount = 30;

    public const string soldOfferCountPrefsKey = "soldOfferCount";
    public const string vibrationEnabledPrefsKey = "vibrationEnabled";
    public const string soundEnabledPrefsKey = "soundEnabled";

    public int currentLevel;

    public int soldOfferCount
    {
        get => StoredValue.Count(soldOfferCountPrefsKey);
        set => Prefs.SetInt(soldOfferCountPrefsKey, value);
    }

    /// <summary>Counts one more sale; the count stops at the largest int instead of wrapping round.</summary>
    public void CountSale() => soldOfferCount = StoredValue.AddCount(soldOfferCount, 1);

    public bool vibrationEnabled
    {
        get => Prefs.GetBool(vibrationEnabledPrefsKey, true);
        set => Prefs.SetBool(vibrationEnabledPrefsKey, value);
    }

    public bool soundEnabled
    {
        get => Prefs.GetBool(soundEnabledPrefsKey, true);
        set => Prefs.SetBool(soundEnabledPrefsKey, value);
    }

    public const string muteInBackgroundPrefsKey = "MUTE_IN_BACKGROUND";
    public const string reducedMotionPrefsKey = "REDUCED_MOTION";

    /// <summary>Silent while the window is in the background (the desktop's output reads it).</summary>
    public bool muteInBackground
    {
        get => Prefs.GetBool(muteInBackgroundPrefsKey, true);
        set => Prefs.SetBool(muteInBackgroundPrefsKey, value);
    }

    /// <summary>No camera shake and quicker camera moves, for players who feel unwell with motion.</summary>
    public bool reducedMotion
    {
        get => Prefs.GetBool(reducedMotionPrefsKey, false);
        set => Prefs.SetBool(reducedMotionPrefsKey, value);
    }

    protected override void Awake()
    {
        if (!SingleInstance.Claim(this, ref instance)) return;
        Application.targetFrameRate = 60;
        currentLevel = SceneManager.GetActiveScene().buildIndex;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }

    /// <summary>Levels past the last one wrap round to scene 1; the remainder truncates toward zero, so level 0 gives scene 0.</summary>
    public void LoadLevel(int level)
    {
        currentLevel = level;
        SceneManager.LoadScene((level - 1) % levelCount + 1);
    }

    public void LoadMainMenu() => SceneManager.LoadScene(0);
}

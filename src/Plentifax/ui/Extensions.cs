using Plentifax.Engine;

namespace Plentifax;

/// <summary>The fades every window, panel and notice uses, and turning an object away from a target.</summary>
public static class Extensions
{
    public const float DefaultFadeTime = 0.25f;

    /// <summary>Fades the group in from its current alpha and makes it interactable once it is fully shown.</summary>
    public static void FadeIn(this CanvasGroup cg, float duration = DefaultFadeTime, Action? onComplete = null)
    {
        Tween.Cancel(cg.gameObject);
        cg.gameObject.SetActive(true);
        // Unscaled, so a window still opens while the game's time scale is changed.
        var tween = Tween.Alpha(cg, 1f, duration).SetRecyclable().SetUnscaled();
        if (onComplete == null) tween.OnComplete(static g => g.interactable = true, cg);
        else FadedIn(tween, cg, onComplete);
    }

    /// <summary>Makes the group inert at once, fades it out and deactivates it.</summary>
    public static void FadeOut(this CanvasGroup cg, float duration = DefaultFadeTime, Action? onComplete = null)
    {
        Tween.Cancel(cg.gameObject);
        cg.interactable = false;
        var tween = Tween.Alpha(cg, 0f, duration).SetRecyclable().SetUnscaled();
        if (onComplete == null) tween.OnComplete(static g => g.gameObject.SetActive(false), cg);
        else FadedOut(tween, cg, onComplete);
    }

    // The completions with the caller's own callback, apart: a lambda's captures are made on entry to
    // the method that holds it, so a plain fade would pay for them too.
    static void FadedIn(Tweener tween, CanvasGroup cg, Action onComplete) => tween.OnComplete(() =>
    {
        onComplete.Invoke();
        cg.interactable = true;
    });

    static void FadedOut(Tweener tween, CanvasGroup cg, Action onComplete) => tween.OnComplete(() =>
    {
        cg.gameObject.SetActive(false);
        onComplete.Invoke();
    });

    /// <summary>Turns <paramref name="t"/> so that its forward axis points straight away from <paramref name="target"/>.</summary>
    public static void ReverseLookAt(this Transform t, Transform target)
    {
        var p = t.position;
        var q = target.position;
        t.LookAt(p + (p - q), VectorMath.Up);
    }
}

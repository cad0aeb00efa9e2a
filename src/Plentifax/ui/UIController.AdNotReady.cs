using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>The notice that no advertisement is available: it rises a little, stays a second and fades.</summary>
public sealed partial class UIController
{
    public CanvasGroup adNotReadyGroup = null!;
    /// <summary>The notice's resting place, taken when the controller starts.</summary>
    public Vector3 adNotReadyInitPos;
    /// <summary>How far the notice rises, in canvas units.</summary>
    public float adNotReadyUpAmount = 70f;

    const float adNotReadyRiseTime = 0.5f;
    const float adNotReadyStayTime = 1f;
    const float adNotReadyFadeTime = 0.25f;

    partial void StartAdNotice() => adNotReadyInitPos = adNotReadyGroup.transform.localPosition;

    /// <summary>Shows the notice; a call while it shows starts it over from its resting place.</summary>
    public void ShowAdNotReady()
    {
        var notice = adNotReadyGroup.transform;
        Tween.Cancel(notice.gameObject);
        adNotReadyGroup.alpha = 0f;
        adNotReadyGroup.FadeIn();
        notice.localPosition = adNotReadyInitPos;
        Tween.MoveLocal(notice, adNotReadyInitPos + new Vector3(0f, adNotReadyUpAmount, 0f), adNotReadyRiseTime).SetRecyclable().SetEase(Ease.OutSine);
        // It stays active at alpha 0, ready for the next call.
        Tween.Alpha(adNotReadyGroup, 0f, adNotReadyFadeTime).SetRecyclable().SetDelay(adNotReadyStayTime);
    }
}

using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>The notice that no advertisement is available: it rises a little, stays a second and fades.</summary>
public sealed partial class UIController
{
    public CanvasGroup adNotReadyGroup = null!;
    public Vector3 adNotReadyInitPos;
    /// <summary>How far the notice rises, in canvas units.</summary>
    public float adNotReadyUpAmount = 80f;

    partial void StartAdNotice() => adNotReadyInitPos = adNotReadyGroup.transform.localPosition;

    public void ShowAdNotReady()
    {
        Trace("ShowAdNotReady()");
        var notice = adNotReadyGroup.transform;
        Tween.Cancel(notice.gameObject);
        adNotReadyGroup.alpha = 0f;
        adNotReadyGroup.FadeIn();
        notice.localPosition = adNotReadyInitPos;
        Tween.MoveLocal(notice, adNotReadyInitPos + new Vector3(0, adNotReadyUpAmount, 0), 0.5f).SetEase(Ease.OutSine);
        // It stays active at alpha 0, so a new call starts over from here.
        Tween.Alpha(adNotReadyGroup, 0f, 0.25f).SetDelay(1f);
    }
}

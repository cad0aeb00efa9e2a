/*
 * Scales the button on press and release, both times relative to the scale stored in Awake.
 * Working from that stored value, not the current one, keeps quick repeated presses from shrinking
 * the button further each time.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>Press feedback for a button: it shrinks a little while held and springs back on release.</summary>
public sealed class KavroButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public float onPressScale = 0.95f;
    public Vector3 initScale;
    public float scaleAnimTime = 0.1f;

    protected override void Awake() => initScale = transform.localScale;

    public void OnPointerDown(PointerEventData e) => OnFingerDown();
    public void OnPointerUp(PointerEventData e) => OnFingerUp();

    public void OnFingerDown()
    {
        Tween.Cancel(gameObject);
        Tween.Scale(transform, initScale * onPressScale, scaleAnimTime).SetRecyclable();
    }

    public void OnFingerUp()
    {
        // A press shorter than scaleAnimTime leaves the shrink still running, and it would compete
        // with the growth.
        Tween.Cancel(gameObject);
        Tween.Scale(transform, initScale, scaleAnimTime).SetRecyclable();
    }
}

/*
 * Each press of space makes Update restart the _Count coroutine, which resets the badge, pops it,
 * flies it to the target, fades it and shrinks it. The coroutine waits for set times, not for its
 * tweens, so the steps can overlap. With the defaults the fade starts about 0.8 s after the press
 * and the flight lands at about 0.9 s.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// A counter for recording the game: each press of the space key pops a coin badge, flies it to
/// the top right and adds to a running total. Without a keyboard it never runs.
/// </summary>
public sealed class FakeCoinCounter : Component
{
    public CanvasGroup group = null!;
    public float minScale = 0.5f;
    public float maxScale = 1f;
    public float duration = 0.3f;
    public float waitTime = 1f;
    public Text totalAmount = null!;
    public float amount;
    public float coinIncreaseAmount = 100f;
    public Vector3 initPos;

    /// <summary>Where the badge flies to, in anchored units.</summary>
    public const float TargetX = 475f, TargetY = 1880f;

    Coroutine? running;

    protected override void Awake()
    {
        group = GetComponent<CanvasGroup>()!;
        initPos = new Vector3(rectTransform.anchoredPosition, 0f);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Space)) return;
        // The old run must stop first, or its remaining steps would start tweens on the restarted
        // badge.
        StopCoroutine(running);
        running = StartCoroutine(_Count());
    }

    IEnumerator _Count()
    {
        var rt = rectTransform;
        Tween.Cancel(gameObject);
        transform.localScale = new Vector3(minScale);
        group.alpha = 0f;
        rt.anchoredPosition = new Vector2(initPos.X, initPos.Y);
        Tween.Scale(transform, maxScale, duration).SetRecyclable().SetEase(Ease.OutBack);
        Tween.Alpha(group, 1f, duration).SetRecyclable();
        // This wait is fixed and equals the default duration; with a longer duration the pulse
        // would begin before the pop ends.
        yield return WaitForSeconds.Of(0.3f);

        // Two ping-pong loops make one pulse: with the defaults, from 1 up to 1.5 and back.
        Tween.Scale(transform, maxScale * 1.5f, duration).SetRecyclable().SetEase(Ease.OutSine).SetLoops(2, LoopType.PingPong);
        var from = rt.anchoredPosition;
        // Each axis has its own tween and changes only its own coordinate, so the two can run
        // together.
        Tween.Value(gameObject, from.X, TargetX, 2f * duration, x => rt.anchoredPosition = rt.anchoredPosition with { X = x }).SetRecyclable();
        Tween.Value(gameObject, from.Y, TargetY, 2f * duration, y => rt.anchoredPosition = rt.anchoredPosition with { Y = y }).SetRecyclable()
            .OnComplete(() =>
            {
                amount += coinIncreaseAmount;
                totalAmount.text = amount.ToString(CultureInfo.InvariantCulture);
            });
        yield return WaitForSeconds.Of(waitTime * 0.5f);

        Tween.Alpha(group, 0f, duration).SetRecyclable();
        yield return WaitForSeconds.Of(waitTime * 0.5f);

        Tween.Scale(transform, minScale, duration).SetRecyclable();
    }
}

using System.Globalization;
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>A floating "+3" or "-2" that rises beside a counter, shows for a second and fades.</summary>
public sealed class ProductIncrementor : Component
{
    public new RectTransform rectTransform = null!;
    public CanvasGroup group = null!;
    public Text txt = null!;
    /// <summary>The anchored position the text rises to.</summary>
    public Vector3 toAnchoredPos;
    public float animTime = 0.25f;
    public Color positiveColor = Color.Hex("#26B04A");
    public Color negativeColor = Color.Hex("#E5484D");
    /// <summary>The anchored position the text starts from (z = 0).</summary>
    public Vector3 initPos;
    /// <summary>A counter that pulses with each change, if any.</summary>
    public Text? scaleUpTxt;

    const float FadeTime = 0.2f;
    const float ShowTime = 1f;

    bool ready;

    // The counter may be asked for a change before its first frame, or while it sits in a part of
    // the screen that has never been shown: its parts are found at creation, or on first use.
    protected override void Awake() => Prepare();

    void Prepare()
    {
        if (ready) return;
        ready = true;
        rectTransform = base.rectTransform;
        group = GetComponent<CanvasGroup>()!;
        txt = GetComponent<Text>()!;
        group.alpha = 0f;
        group.FadeOut();
        initPos = new Vector3(rectTransform.anchoredPosition, 0f);
    }

    /// <summary>Shows one change; a change of 0 or less reads as a loss.</summary>
    public void Increment(int amount)
    {
        Prepare();
        Tween.Cancel(gameObject);
        gameObject.SetActive(true);
        group.alpha = 0f;

        txt.SetSigned(amount);
        txt.color = amount > 0 ? positiveColor : negativeColor;

        rectTransform.anchoredPosition = new Vector2(initPos.X, initPos.Y);
        Tween.AnchoredPosition(rectTransform, new Vector2(toAnchoredPos.X, toAnchoredPos.Y), animTime).SetRecyclable().SetEase(Ease.OutSine);

        Tween.Alpha(group, 1f, FadeTime).SetRecyclable();
        Tween.Alpha(group, 0f, FadeTime).SetRecyclable().SetDelay(ShowTime);

        if (scaleUpTxt != null)
        {
            Tween.Cancel(scaleUpTxt.gameObject);
            scaleUpTxt.transform.localScale = Vector3.One;
            Tween.Scale(scaleUpTxt.transform, 1.2f, 0.5f).SetRecyclable().SetEase(Ease.OutExpo).SetLoops(2, LoopType.PingPong);
        }
    }
}

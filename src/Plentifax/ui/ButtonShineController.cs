using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>A glint that sweeps across a button again and again.</summary>
public sealed class ButtonShineController : Component
{
    public RectTransform? rect;
    public Vector3 to;
    public float animTime = 1f;

    protected override void Start()
    {
        rect = rectTransform;
        Tween.AnchoredPosition(rect, new Vector2(to.X, to.Y), animTime).SetRecyclable()
            .SetEase(Ease.OutSine)
            .SetLoops(-1, LoopType.Restart);
    }
}

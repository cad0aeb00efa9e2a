using Plentifax.Engine;

namespace Plentifax;

/// <summary>Pulses the opacity of a decoration there and back for ever, on unscaled time.</summary>
public sealed class HarmonicAlpha : Component
{
    public Ease curve = Ease.InOutSine;
    /// <summary>The opacity at the far end of the pulse.</summary>
    public float to;
    /// <summary>Seconds of one way.</summary>
    public float duration = 1f;
    /// <summary>Seconds before the first pass.</summary>
    public float delay;

    protected override void Start()
    {
        Tweener? tween = null;
        if (GetComponent<IAlphaTarget>() is { } image)
        {
            tween = Tween.Alpha(image, to, duration);
        }
        else if (GetComponent<MeshRenderer>() is { } renderer)
        {
            // Fade a copy, so objects that share the material keep their own opacity.
            var material = new Material(renderer.material);
            renderer.material = material;
            tween = Tween.Color(material, "_Color", material.color.WithAlpha(to), duration, gameObject);
        }
        tween?.SetEase(curve).SetLoops(-1, LoopType.PingPong).SetDelay(delay).SetUnscaled();
    }
}

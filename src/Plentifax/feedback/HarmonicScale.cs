using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Breathes a decoration between its own scale and the given one for ever. It runs on unscaled time,
/// so it keeps pulsing while the game's time stands still.
/// </summary>
public sealed class HarmonicScale : Component
{
    public Ease curve = Ease.InOutSine;
    public Vector3 to = Vector3.One;
    /// <summary>Seconds of one way.</summary>
    public float duration = 1f;
    /// <summary>Seconds before the first pass.</summary>
    public float delay;

    protected override void Start() =>
        Tween.Scale(transform, to, duration).SetRecyclable().SetEase(curve).SetLoops(-1, LoopType.PingPong).SetDelay(delay).SetUnscaled();
}

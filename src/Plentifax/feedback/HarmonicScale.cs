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

    Vector3 rest;
    bool begun, restarting;

    protected override void Start()
    {
        begun = true;
        rest = transform.localScale;
        Breathe();
    }

    void Breathe() =>
        Tween.Scale(transform, to, duration).SetRecyclable().SetEase(curve).SetLoops(-1, LoopType.PingPong).SetDelay(delay).SetUnscaled();

    /// <summary>
    /// Starts again from its own scale, as a new one would: at once it rests there, and the breathing
    /// begins on the next frame, the frame a new decoration's would begin.
    /// </summary>
    public void Restart()
    {
        if (!begun) return; // a new one begins on its own
        Tween.Cancel(gameObject);
        transform.localScale = rest;
        restarting = true;
    }

    protected override void Update()
    {
        if (!restarting) return;
        restarting = false;
        Breathe();
    }
}

using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>Rocks a decoration between its own rotation and the given Euler angles for ever.</summary>
public sealed class HarmonicRotation : Component
{
    public Ease curve = Ease.InOutSine;
    /// <summary>Local Euler angles in degrees at the far end; each axis turns the short way.</summary>
    public Vector3 to;
    /// <summary>Seconds of one way.</summary>
    public float duration = 1f;

    protected override void Start() =>
        Tween.RotateLocal(transform, to, duration).SetRecyclable().SetEase(curve).SetLoops(-1, LoopType.PingPong);
}

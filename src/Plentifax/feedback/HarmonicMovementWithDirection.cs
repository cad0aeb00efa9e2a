using Plentifax.Engine;

namespace Plentifax;

/// <summary>Slides a decoration along one local axis there and back for ever.</summary>
public sealed class HarmonicMovementWithDirection : Component
{
    /// <summary>Vertical slides along the local z axis, the scene's depth, as the workshop floor lies flat.</summary>
    public enum MovementDirection
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public MovementDirection direction;
    public float from;
    public float to = 1f;
    public Ease curve = Ease.InOutSine;
    /// <summary>Seconds of one way.</summary>
    public float duration = 1f;

    protected override void Start()
    {
        var p = transform.localPosition;
        Tweener tween;
        switch (direction)
        {
            case MovementDirection.Vertical:
                transform.localPosition = p with { Z = from };
                tween = Tween.MoveLocalZ(transform, to, duration);
                break;
            case MovementDirection.Horizontal:
                transform.localPosition = p with { X = from };
                tween = Tween.MoveLocalX(transform, to, duration);
                break;
            default:
                return;
        }
        tween.SetEase(curve).SetLoops(-1, LoopType.PingPong);
    }
}

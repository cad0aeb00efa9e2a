using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// A lever: dragging along its screen axis swings <see cref="target"/> about its local z axis
/// between <see cref="ConsoleInteractable.minAngle"/> and <see cref="ConsoleInteractable.maxAngle"/>.
/// </summary>
public sealed class ConsoleArm : ConsoleInteractable
{
    public ConsoleArmDirection direction;
    /// <summary>The part that swings, about its local z axis.</summary>
    public Transform? target;
    /// <summary>The pointer at the previous drag event.</summary>
    public Vector3 clickPos;

    Vector2 restAngles;

    public override void Init()
    {
        base.Init();
        if (target != null)
        {
            var e = target.localEulerAngles;
            restAngles = new Vector2(e.X, e.Y);
        }
    }

    protected override void OnStart()
    {
        if (target != null) currentAngle = Signed(target.localEulerAngles.Z);
        if (MathF.Abs(currentAngle - maxAngle) < 0.1f) progressReversed = true;
        // Screens are taller than wide: a vertical lever answers twice as fast.
        if (direction == ConsoleArmDirection.Vertical) moveSpeed *= 2f;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        if (!isEnabled) return;
        base.OnPointerDown(e);
        clickPos = new Vector3(e.position, 0f);
    }

    public override void OnDrag(PointerEventData e)
    {
        if (!isEnabled) return;
        var pointer = new Vector3(e.position, 0f);
        changeAmount = direction switch
        {
            ConsoleArmDirection.Horizontal => (pointer.X - clickPos.X) / screenWidth,
            ConsoleArmDirection.Vertical => (pointer.Y - clickPos.Y) / screenHeight,
            _ => 0f,
        };
        if (changeAmount != 0f)
        {
            float angle = Math.Clamp(currentAngle + changeAmount * moveSpeed, minAngle, maxAngle);
            float p = (angle - minAngle) / (maxAngle - minAngle);
            if (progressReversed) p = 1f - p;
            if (progress <= p) AcceptDrag(angle, p);
        }
        // A backward movement is lost, not stored up: forward again moves from where the lever stands.
        clickPos = pointer;
    }

    public override void ApplyProgressToAngle()
    {
        float q = progressReversed ? 1f - progress : progress;
        currentAngle = minAngle + q * (maxAngle - minAngle);
        ApplyCurrentAngle();
    }

    protected override void ApplyCurrentAngle()
    {
        if (target != null) target.localEulerAngles = new Vector3(restAngles.X, restAngles.Y, currentAngle);
    }

    public override void Reset()
    {
        base.Reset();
        Rewind();
    }
}

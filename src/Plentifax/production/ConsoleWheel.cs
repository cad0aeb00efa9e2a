using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// A wheel: turning the pointer around the hub on screen turns <see cref="target"/> about its local
/// y axis, one full turn (360 degrees) for the whole step.
/// </summary>
public sealed class ConsoleWheel : ConsoleInteractable
{
    /// <summary>The part that turns, about its local y axis.</summary>
    public Transform? target;
    /// <summary>The wheel's hub.</summary>
    public Transform? centerPoint;
    public Vector3 clickPos;
    /// <summary>Exponent on the pointer's squared distance from the hub: above 0 a wide circle turns faster.</summary>
    public float distanceEffectOnSpeed = 1f;
    /// <summary>From the hub to the pointer at the previous event.</summary>
    public Vector3 previousNormalizedDir;

    Vector2 restAngles;

    public override void Init()
    {
        base.Init();
        if (target != null)
        {
            var e = target.localEulerAngles;
            restAngles = new Vector2(e.X, e.Z);
        }
    }

    protected override void OnStart()
    {
        if (target != null) currentAngle = Signed(target.localEulerAngles.Y);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        if (!isEnabled) return;
        base.OnPointerDown(e);
        clickPos = new Vector3(e.position, 0f);
        if (HubOffset(e.position) is Vector3 d) previousNormalizedDir = Vector3.Normalize(d);
    }

    public override void OnDrag(PointerEventData e)
    {
        if (!isEnabled) return;
        if (HubOffset(e.position) is Vector3 d)
        {
            var dir = Vector3.Normalize(d);
            changeAmount = SignedAngle(dir, previousNormalizedDir, -transform.right);
            previousNormalizedDir = dir;
            if (changeAmount != 0f)
            {
                float m = MathF.Pow(d.LengthSquared(), distanceEffectOnSpeed);
                float angle = Math.Clamp(currentAngle + m * (changeAmount * moveSpeed), 0f, 360f);
                float p = angle / 360f;
                if (progress <= p) AcceptDrag(angle, p);
            }
        }
        clickPos = new Vector3(e.position, 0f);
    }

    /// <summary>
    /// From the hub to the pointer in screen space: pixels across, and the hub's distance from the
    /// camera in depth (the pointer lies on the screen, at depth 0).
    /// </summary>
    Vector3? HubOffset(Vector2 pointer)
    {
        var cam = Camera.main;
        var hub = centerPoint ?? transform;
        if (cam == null) return null;
        var s = cam.WorldToScreenPoint(hub.position);
        var d = new Vector3(pointer.X - s.X, pointer.Y - s.Y, -s.Z);
        return d.LengthSquared() > 0f ? d : null;
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/>, signed by which way they turn about <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        double denominator = Math.Sqrt((double)from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15) return 0f;
        double cos = Math.Clamp(Vector3.Dot(from, to) / denominator, -1.0, 1.0);
        float angle = (float)(Math.Acos(cos) * (180.0 / Math.PI));
        return Vector3.Dot(axis, Vector3.Cross(from, to)) >= 0f ? angle : -angle;
    }

    public override void ApplyProgressToAngle()
    {
        currentAngle = progress * 360f;
        ApplyCurrentAngle();
    }

    protected override void ApplyCurrentAngle()
    {
        if (target != null) target.localEulerAngles = new Vector3(restAngles.X, currentAngle, restAngles.Y);
    }

    public override void Reset()
    {
        base.Reset();
        Rewind();
    }
}

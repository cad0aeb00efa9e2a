using System.Numerics;

namespace Plentifax.Engine;

/// <summary>Where a camera is, where it looks and how wide it sees.</summary>
public readonly record struct CameraPose(Vector3 position, Quaternion rotation, float fieldOfView)
{
    public static CameraPose Lerp(in CameraPose a, in CameraPose b, float t) => new(
        Vector3.Lerp(a.position, b.position, t),
        Quaternion.Slerp(a.rotation, b.rotation, t),
        a.fieldOfView + (b.fieldOfView - a.fieldOfView) * t);
}

public struct LensSettings
{
    public float fieldOfView;
    public float nearClipPlane;
    public float farClipPlane;
    public static LensSettings Default => new() { fieldOfView = 60f, nearClipPlane = 0.1f, farClipPlane = 500f };
}

/// <summary>How a virtual camera places itself.</summary>
public enum CameraBody
{
    /// <summary>Stays where its object is.</summary>
    None,
    /// <summary>Keeps <see cref="VirtualCamera.followOffset"/> from the follow target.</summary>
    Transposer,
    /// <summary>Rides a <see cref="DollyPath"/> at <see cref="VirtualCamera.pathPosition"/>.</summary>
    TrackedDolly,
}

/// <summary>How a virtual camera turns.</summary>
public enum CameraAim
{
    /// <summary>Keeps its object's rotation.</summary>
    None,
    /// <summary>Faces the look-at target.</summary>
    LookAt,
    /// <summary>Takes the follow target's rotation.</summary>
    SameAsFollow,
}

public enum TransposerBinding
{
    /// <summary>The offset is in world axes.</summary>
    WorldSpace,
    /// <summary>The offset turns with the target.</summary>
    LockToTarget,
}

/// <summary>
/// A camera view that the rendering camera can take: placed by its body, turned by its aim, shaken
/// by its noise. The camera system works out every live view after the late updates; the rig or
/// the highest priority decides which one the main camera shows.
/// </summary>
public sealed class VirtualCamera : Component
{
    public int priority = 10;
    public Transform? follow;
    public Transform? lookAt;
    public LensSettings lens = LensSettings.Default;

    public CameraBody body = CameraBody.None;
    public Vector3 followOffset = new(0f, 0f, -10f);
    public TransposerBinding bindingMode = TransposerBinding.LockToTarget;
    /// <summary>Seconds a transposer or dolly body takes to catch up with most of a move; 0 follows at once.</summary>
    public float positionDamping;

    public DollyPath? path;
    public float pathPosition;
    public PathUnits positionUnits = PathUnits.PathUnits;
    /// <summary>Offset from the path point: x to the path's right, y up, z along it.</summary>
    public Vector3 pathOffset;
    /// <summary>Keeps <see cref="pathPosition"/> at the point of the path nearest the follow target.</summary>
    public bool autoDolly;

    public CameraAim aim = CameraAim.None;
    /// <summary>Added to the look-at target's position.</summary>
    public Vector3 lookAtOffset;

    /// <summary>Hand-held shake; silent while its amplitude gain is 0.</summary>
    public readonly CameraNoise noise = new();

    Vector3? dampedPosition;

    /// <summary>The view as last worked out, shake included.</summary>
    public CameraPose State { get; private set; }

    /// <summary>Works out the view now; the camera system calls it once per frame.</summary>
    public void UpdatePose(float deltaTime)
    {
        var t = transform;
        var position = BodyPosition(t);
        if (body != CameraBody.None && positionDamping > 0f && dampedPosition is Vector3 previous && deltaTime > 0f)
        {
            // About 99 % of a move is covered in positionDamping seconds, whatever the frame rate.
            float k = 1f - MathF.Exp(-4.6f * deltaTime / positionDamping);
            position = Vector3.Lerp(previous, position, k);
        }
        dampedPosition = position;

        var rotation = t.rotation;
        switch (aim)
        {
            case CameraAim.LookAt when lookAt != null:
                var dir = lookAt.position + lookAtOffset - position;
                if (dir.LengthSquared() > 1e-10f) rotation = VectorMath.LookRotation(dir, VectorMath.Up);
                break;
            case CameraAim.SameAsFollow when follow != null:
                rotation = follow.rotation;
                break;
        }
        // The camera's own object shows where the view is; left alone when nothing moved it, so
        // a camera placed by hand under a moving parent does not creep through rounding.
        if (body != CameraBody.None) t.position = position;
        if (aim != CameraAim.None) t.rotation = rotation;

        var (shakePosition, shakeRotation) = noise.Sample(deltaTime);
        State = new CameraPose(position + Vector3.Transform(shakePosition, rotation), rotation * shakeRotation, lens.fieldOfView);
    }

    Vector3 BodyPosition(Transform t)
    {
        switch (body)
        {
            case CameraBody.Transposer when follow != null:
                return follow.position + (bindingMode == TransposerBinding.LockToTarget ? Vector3.Transform(followOffset, follow.rotation) : followOffset);
            case CameraBody.TrackedDolly when path != null && path.segmentCount > 0:
                if (autoDolly && follow != null)
                    pathPosition = path.FromPathNativeUnits(path.FindClosestPoint(follow.position), positionUnits);
                float native = path.ToNativePathUnits(pathPosition, positionUnits);
                var p = path.EvaluatePosition(native);
                return pathOffset == Vector3.Zero ? p : p + Vector3.Transform(pathOffset, path.EvaluateOrientation(native));
            default:
                return t.position;
        }
    }

    protected internal override void OnEnable()
    {
        dampedPosition = null;
        engine?.System<CameraSystem>().Register(this);
    }

    protected internal override void OnDisable() => engine?.GetSystem<CameraSystem>()?.Unregister(this);
}

/// <summary>
/// Smooth random shake (gradient noise per axis). Its own clock runs at
/// <see cref="frequencyGain"/>, so changing the frequency never jumps the view.
/// </summary>
public sealed class CameraNoise
{
    /// <summary>Strength of the shake: 0 is perfectly still, 1 is the full amplitudes below.</summary>
    public float amplitudeGain;
    public float frequencyGain = 1f;
    /// <summary>Largest offsets in world units along the camera's axes.</summary>
    public Vector3 positionAmplitude = new(0.1f, 0.1f, 0.05f);
    /// <summary>Largest turns in degrees about the camera's axes.</summary>
    public Vector3 rotationAmplitude = new(1f, 1f, 0.5f);
    /// <summary>Shakes per second before the gain.</summary>
    public float frequency = 8f;
    public int seed = 1;

    double clock;

    internal (Vector3 position, Quaternion rotation) Sample(float deltaTime)
    {
        clock += deltaTime * frequency * frequencyGain;
        if (amplitudeGain == 0f) return (Vector3.Zero, Quaternion.Identity);
        float x = (float)clock;
        var p = new Vector3(GradientNoise.At(x, seed), GradientNoise.At(x, seed + 1), GradientNoise.At(x, seed + 2)) * positionAmplitude * amplitudeGain;
        var r = new Vector3(GradientNoise.At(x, seed + 3), GradientNoise.At(x, seed + 4), GradientNoise.At(x, seed + 5)) * rotationAmplitude * amplitudeGain;
        return (p, VectorMath.Euler(r));
    }
}

/// <summary>One-dimensional gradient noise from −1 to 1, smooth and repeatable for a seed.</summary>
internal static class GradientNoise
{
    public static float At(float x, int seed)
    {
        float f = MathF.Floor(x);
        int i = (int)f;
        float u = x - f;
        float a = Gradient(i, seed) * u;
        float b = Gradient(i + 1, seed) * (u - 1f);
        float s = u * u * u * (u * (u * 6f - 15f) + 10f);
        return Math.Clamp((a + (b - a) * s) * 2f, -1f, 1f);
    }

    static float Gradient(int i, int seed)
    {
        uint h = (uint)i * 0x27d4eb2du ^ (uint)seed * 0x165667b1u;
        h ^= h >> 15;
        h *= 0x85ebca6bu;
        h ^= h >> 13;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}

using System.Numerics;

namespace Plentifax.Engine;

/// <summary>
/// The camera that draws the scene. Screen points are in pixels with the origin at the bottom
/// left; the camera looks along its forward (+Z) axis.
/// </summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 500f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.55f, 0.75f, 0.9f);
    public int depth;

    /// <summary>The running engine's main camera (see <see cref="GameEngine.MainCamera"/>).</summary>
    public static Camera? main => GameEngine.Current?.MainCamera;

    protected internal override void OnEnable() => engine?.cameras.Add(this);
    protected internal override void OnDisable() => engine?.cameras.Remove(this);

    Vector2 ScreenSize()
    {
        var s = RequireEngine().input.screenSize;
        return new Vector2(Math.Max(1, s.X), Math.Max(1, s.Y));
    }

    public float aspect => ScreenSize().X / ScreenSize().Y;

    /// <summary>World to camera space (x right, y up, z forward).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>Pixel position (x, y) and distance along the view axis (z) of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = ScreenSize();
        var p = Vector3.Transform(world, worldToCameraMatrix);
        float nx, ny;
        if (orthographic)
        {
            nx = p.X / (orthographicSize * aspect);
            ny = p.Y / orthographicSize;
        }
        else
        {
            float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2f);
            float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
            nx = p.X / (z * t * aspect);
            ny = p.Y / (z * t);
        }
        return new Vector3((nx + 1f) / 2f * size.X, (ny + 1f) / 2f * size.Y, p.Z);
    }

    /// <summary>The ray from the camera through a pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = ScreenSize();
        float nx = screen.X / size.X * 2f - 1f;
        float ny = screen.Y / size.Y * 2f - 1f;
        var rot = transform.rotation;
        if (orthographic)
        {
            var offset = new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, 0);
            return new Ray(transform.position + Vector3.Transform(offset, rot), Vector3.Transform(VectorMath.Forward, rot));
        }
        float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2f);
        var dir = Vector3.Normalize(new Vector3(nx * t * aspect, ny * t, 1f));
        return new Ray(transform.position, Vector3.Transform(dir, rot));
    }
}

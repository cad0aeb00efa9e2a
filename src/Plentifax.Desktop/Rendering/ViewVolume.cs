using System.Numerics;
using System.Runtime.CompilerServices;
using Plentifax.Engine;

namespace Plentifax.Desktop.Rendering;

/// <summary>
/// What the camera can see this frame, as six inward-facing planes in the game's world. A mesh whose
/// bounding sphere lies wholly behind one plane cannot put a pixel on screen and is not sent. The
/// test only ever errs towards drawing, so the picture is the same with and without it.
/// </summary>
public readonly struct ViewVolume
{
    readonly Plane left, right, bottom, top, near, far;

    ViewVolume(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        this.left = left; this.right = right; this.bottom = bottom; this.top = top; this.near = near; this.far = far;
    }

    /// <summary>The volume the camera draws into a target of the given size (as raylib projects it).</summary>
    public static ViewVolume Of(Camera cam, int width, int height, float nearClip, float farClip)
    {
        var t = cam.transform;
        var eye = new Eye(t.position, t.forward, t.up, t.right, nearClip, farClip);
        float aspect = Math.Max(1, width) / (float)Math.Max(1, height);
        return cam.orthographic ? Orthographic(eye, cam.orthographicSize, aspect) : Perspective(eye, cam.fieldOfView, aspect);
    }

    /// <summary>Where the camera stands, its axes, and how near and far it draws.</summary>
    public readonly record struct Eye(Vector3 position, Vector3 forward, Vector3 up, Vector3 right, float near, float far);

    public static ViewVolume Perspective(in Eye eye, float verticalFieldOfViewDegrees, float aspect)
    {
        float tanV = MathF.Tan(verticalFieldOfViewDegrees * Mathf.Deg2Rad / 2f);
        float tanH = tanV * aspect;
        // Each side plane passes through the eye; its inward normal leans towards the view axis.
        var p = eye.position;
        return new ViewVolume(
            Through(p, eye.right + eye.forward * tanH), Through(p, -eye.right + eye.forward * tanH),
            Through(p, eye.up + eye.forward * tanV), Through(p, -eye.up + eye.forward * tanV),
            Near(eye), Far(eye));
    }

    public static ViewVolume Orthographic(in Eye eye, float halfHeight, float aspect)
    {
        float halfWidth = halfHeight * aspect;
        var p = eye.position;
        return new ViewVolume(
            Through(p - eye.right * halfWidth, eye.right), Through(p + eye.right * halfWidth, -eye.right),
            Through(p - eye.up * halfHeight, eye.up), Through(p + eye.up * halfHeight, -eye.up),
            Near(eye), Far(eye));
    }

    static Plane Near(in Eye eye) => Through(eye.position + eye.forward * eye.near, eye.forward);
    static Plane Far(in Eye eye) => Through(eye.position + eye.forward * eye.far, -eye.forward);

    static Plane Through(Vector3 point, Vector3 inward)
    {
        inward = Vector3.Normalize(inward);
        return new Plane(inward, -Vector3.Dot(inward, point));
    }

    /// <summary>False only when the sphere lies wholly outside the volume.</summary>
    public bool MayShow(Vector3 center, float radius)
    {
        return Inside(left, center, radius) && Inside(right, center, radius) && Inside(bottom, center, radius)
            && Inside(top, center, radius) && Inside(near, center, radius) && Inside(far, center, radius);
    }

    static bool Inside(in Plane p, Vector3 c, float r) => Vector3.Dot(p.Normal, c) + p.D >= -r;
}

/// <summary>A mesh's bounding sphere in its own space, worked out once per mesh version.</summary>
public sealed class MeshBounds
{
    sealed class Entry
    {
        public int version = int.MinValue;
        public Vector3 center;
        public float radius;
    }

    readonly ConditionalWeakTable<Mesh, Entry> entries = new();

    /// <summary>The sphere around every vertex of the mesh, moved and scaled into the world.</summary>
    public (Vector3 center, float radius) WorldSphere(Mesh mesh, in Matrix4x4 world)
    {
        var e = entries.GetOrCreateValue(mesh);
        if (e.version != mesh.version)
        {
            var b = mesh.bounds;
            e.center = b.center;
            e.radius = b.extents.Length();
            e.version = mesh.version;
        }
        var center = Vector3.Transform(e.center, world);
        // The longest axis of the matrix stretches the sphere the most.
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        float scale = MathF.Sqrt(Math.Max(sx, Math.Max(sy, sz)));
        return (center, e.radius * scale * 1.001f + 1e-4f);
    }
}

using System.Numerics;

namespace Plentifax.Desktop.Rendering;

/// <summary>
/// The game's world is left-handed (Y up, forward +Z); raylib's is right-handed. Mirroring Z maps
/// one onto the other. The same mirror is applied to everything drawn and to the camera, so the
/// picture keeps its left and right. Triangles keep their turn on screen too, so meshes are
/// rewound when they are uploaded (see <see cref="MeshCache"/>).
/// </summary>
public static class WorldSpace
{
    static readonly Matrix4x4 mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 ToRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>
    /// An object's matrix for raylib's draw calls: object space (as built by the game) to raylib's
    /// world. System.Numerics keeps translation in the bottom row, raylib's matrices in the last
    /// column, hence the transpose.
    /// </summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * mirror);
}

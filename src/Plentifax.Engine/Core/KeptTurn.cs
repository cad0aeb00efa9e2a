using System.Numerics;

namespace Plentifax.Engine;

/// <summary>
/// Euler angles turned into a rotation exactly as <see cref="VectorMath.Euler(Vector3)"/> does,
/// remembering the last angles (bit for bit) and their rotation: a part at rest between its keys, or
/// a spinner at a steady frame rate, asks for the same turn frame after frame. Keep one in a field of
/// its own (it is a mutable value) for each caller, never in anything shared between engines.
/// </summary>
public struct KeptTurn
{
    Vector3 angles;
    Quaternion turned;
    bool has;

    public Quaternion Of(Vector3 euler)
    {
        if (has && VectorMath.SameBits(euler, angles)) return turned;
        turned = VectorMath.Euler(euler);
        angles = euler;
        has = true;
        return turned;
    }
}

using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

public class KeptTurnTests
{
    // Repeated angles, angles a last bit apart, signed zeros and NaN: each turn is bit for bit the
    // rotation of the angles asked for, never the one kept for others.
    [Fact]
    public void A_kept_turn_is_the_rotation_of_exactly_the_angles_asked_for()
    {
        Vector3[] asked =
        [
            new(0f, 30f, 0f), new(0f, 30f, 0f), new(-0f, 30f, 0f), new(0f, 30f, -0f), new(0f, 30f, 0f),
            new(float.NaN, 0f, 0f), new(float.NaN, 0f, 0f), new(10f, 20f, 30f), new(10f, 20f, 30.000002f), new(10f, 20f, 30f),
        ];
        var kept = new KeptTurn();
        foreach (var e in asked)
        {
            var want = VectorMath.Euler(e);
            var got = kept.Of(e);
            Assert.Equal(Bits(want), Bits(got));
        }
    }

    static int[] Bits(Quaternion q) =>
        [BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W)];
}

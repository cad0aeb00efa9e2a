using System.Numerics;
using Plentifax.Desktop.Rendering;

namespace Plentifax.Desktop.Tests;

public class ViewVolumeTests
{
    // A camera at the origin looking along +Z, drawing from 0.1 to 100 units, in a square target.
    static readonly ViewVolume.Eye eye = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 0.1f, 100f);

    public static TheoryData<string, bool, float, float, float, float, bool> Spheres => new()
    {
        // view, orthographic?, x, y, z, radius, may show
        { "straight ahead", false, 0, 0, 10, 1, true },
        { "behind the eye", false, 0, 0, -10, 1, false },
        { "far off to the right", false, 20, 0, 10, 1, false },
        // At 10 units a 90-degree view reaches 10 to the side: a sphere just past the edge still pokes in.
        { "grazing the right edge", false, 10.5f, 0, 10, 1, true },
        { "above the top", false, 0, 13, 10, 1, false },
        { "beyond the far plane", false, 0, 0, 102, 1, false },
        { "straddling the far plane", false, 0, 0, 100.5f, 1, true },
        { "orthographic, inside", true, 4, 0, 50, 0.5f, true },
        { "orthographic, beside the box", true, 6, 0, 50, 0.5f, false },
        { "orthographic, touching the box", true, 5.4f, 0, 50, 0.5f, true },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void A_sphere_is_left_out_only_when_wholly_outside(string where, bool orthographic, float x, float y, float z, float radius, bool mayShow)
    {
        var volume = orthographic ? ViewVolume.Orthographic(eye, 5f, 1f) : ViewVolume.Perspective(eye, 90f, 1f);
        Assert.True(volume.MayShow(new Vector3(x, y, z), radius) == mayShow, where);
    }
}

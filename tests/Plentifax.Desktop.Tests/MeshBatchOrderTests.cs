using Plentifax.Desktop.Rendering;

namespace Plentifax.Desktop.Tests;

public class MeshBatchOrderTests
{
    // Drawn backwards, a run must hand the driver the frame's triangles exactly last first: any
    // triangle turned round, split or out of place would change which fragment keeps a sample.
    [Fact]
    public void Backwards_the_triangles_of_meshes_laid_last_first_are_the_whole_stream_reversed()
    {
        ushort[][] meshes = [[0, 1, 2, 2, 1, 3], [0, 2, 1], [3, 0, 1, 1, 2, 3, 0, 2, 1]];
        int[] firstVertex = [0, 4, 7];

        var forward = new List<ushort>();
        var into = new ushort[64];
        for (int m = 0; m < meshes.Length; m++)
            forward.AddRange(into.AsSpan(0, MeshBatch.Corners(meshes[m], firstVertex[m], backwards: false, into)).ToArray());

        var backward = new List<ushort>();
        for (int m = meshes.Length - 1; m >= 0; m--)
            backward.AddRange(into.AsSpan(0, MeshBatch.Corners(meshes[m], firstVertex[m], backwards: true, into)).ToArray());

        var expected = forward.Chunk(3).Reverse().SelectMany(t => t).ToList();
        Assert.Equal(expected, backward);
        Assert.Equal([4, 6, 5], forward.Skip(6).Take(3));
    }
}

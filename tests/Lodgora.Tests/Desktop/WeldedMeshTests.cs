using Lodgora.Desktop;

namespace Lodgora.Tests.Desktop;

/// <summary>Welding keeps each distinct corner once and the triangles exactly as they were.</summary>
public class WeldedMeshTests
{
    [Fact]
    public void Corners_shared_by_triangles_are_kept_once_and_every_triangle_keeps_its_own_corners()
    {
        // a square of two triangles (six corners, four distinct), then a triangle on one of its corners whose
        // normal differs, and one whose texture coordinate differs only in the sign of zero
        float[] positions =
        [
            0, 0, 0, 1, 0, 0, 1, 0, 1,
            0, 0, 0, 1, 0, 1, 0, 0, 1,
            0, 0, 0, 1, 0, 0, 0, 1, 0,
            0, 0, 0, 1, 0, 0, 0, 1, 0,
        ];
        float[] normals =
        [
            0, 1, 0, 0, 1, 0, 0, 1, 0,
            0, 1, 0, 0, 1, 0, 0, 1, 0,
            0, 0, 1, 0, 0, 1, 0, 0, 1,
            0, 0, 1, 0, 0, 1, 0, 0, 1,
        ];
        float[] texcoords = [0, 0, 1, 0, 1, 1, 0, 0, 1, 1, 0, 1, 0, 0, 1, 0, 0, 1, -0f, 0, 1, 0, 0, 1];
        var indices = new int[12];
        var firstOf = new int[12];

        int distinct = WeldedMesh.Weld(positions, normals, texcoords, indices, firstOf);

        Assert.Equal(4 + 3 + 1, distinct);
        Assert.Equal([0, 1, 2, 0, 2, 3, 4, 5, 6, 7, 5, 6], indices);
        for (int i = 0; i < 12; i++)
        {
            int from = firstOf[indices[i]];
            Assert.Equal(positions.AsSpan(3 * i, 3).ToArray(), positions.AsSpan(3 * from, 3).ToArray());
            Assert.Equal(normals.AsSpan(3 * i, 3).ToArray(), normals.AsSpan(3 * from, 3).ToArray());
            Assert.Equal(BitConverter.SingleToUInt32Bits(texcoords[2 * i]), BitConverter.SingleToUInt32Bits(texcoords[2 * from]));
        }
    }
}

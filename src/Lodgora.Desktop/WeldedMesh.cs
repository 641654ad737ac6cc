using Raylib_cs;

namespace Lodgora.Desktop;

/// <summary>
/// Raylib's generated shapes give every triangle three corners of its own. Welded, each distinct corner (position,
/// normal and texture coordinate alike, to the bit) is kept once and the triangles index them: the same triangles
/// with the same corners in the same order, so the same pixels, while the vertex program runs once a corner instead
/// of once a triangle's corner (a sphere's corners are shared by six triangles). Under a software renderer the vertex
/// work of a frame is done on the drawing thread, once for every pass and every shadow map drawn.
/// </summary>
public static unsafe class WeldedMesh
{
    private readonly record struct Corner(uint X, uint Y, uint Z, uint Nx, uint Ny, uint Nz, uint U, uint V);

    /// <summary>Distinct corners of a mesh of <paramref name="positions"/> (3 floats each), normals and texture coordinates (2 each), and for each corner its index.</summary>
    public static int Weld(ReadOnlySpan<float> positions, ReadOnlySpan<float> normals, ReadOnlySpan<float> texcoords, Span<int> indices, Span<int> firstOf)
    {
        int n = positions.Length / 3;
        var seen = new Dictionary<Corner, int>(n);
        int distinct = 0;
        for (int i = 0; i < n; i++)
        {
            var key = new Corner(Bits(positions, 3 * i), Bits(positions, 3 * i + 1), Bits(positions, 3 * i + 2),
                Bits(normals, 3 * i), Bits(normals, 3 * i + 1), Bits(normals, 3 * i + 2), Bits(texcoords, 2 * i), Bits(texcoords, 2 * i + 1));
            if (!seen.TryGetValue(key, out int index))
            {
                index = distinct++;
                seen[key] = index;
                firstOf[index] = i;
            }
            indices[i] = index;
        }
        return distinct;
    }

    private static uint Bits(ReadOnlySpan<float> values, int i) => i < values.Length ? BitConverter.SingleToUInt32Bits(values[i]) : 0u;

    /// <summary>
    /// The mesh welded and uploaded in place of <paramref name="mesh"/> (which is unloaded), or the mesh itself when it
    /// already has indices, carries more than positions, normals and texture coordinates, or has too many corners.
    /// </summary>
    public static Mesh Weld(Mesh mesh)
    {
        int n = mesh.VertexCount;
        if (mesh.Indices != null || n == 0 || mesh.Vertices == null || mesh.Colors != null || mesh.Tangents != null
            || mesh.TexCoords2 != null || mesh.TriangleCount * 3 != n) return mesh;
        var positions = new ReadOnlySpan<float>(mesh.Vertices, 3 * n);
        var normals = mesh.Normals != null ? new ReadOnlySpan<float>(mesh.Normals, 3 * n) : default;
        var texcoords = mesh.TexCoords != null ? new ReadOnlySpan<float>(mesh.TexCoords, 2 * n) : default;
        var indices = new int[n];
        var firstOf = new int[n];
        int distinct = Weld(positions, normals, texcoords, indices, firstOf);
        if (distinct > ushort.MaxValue) return mesh;

        var welded = new Mesh { VertexCount = distinct, TriangleCount = mesh.TriangleCount };
        welded.Vertices = (float*)Raylib.MemAlloc((uint)(3 * distinct * sizeof(float)));
        if (mesh.Normals != null) welded.Normals = (float*)Raylib.MemAlloc((uint)(3 * distinct * sizeof(float)));
        if (mesh.TexCoords != null) welded.TexCoords = (float*)Raylib.MemAlloc((uint)(2 * distinct * sizeof(float)));
        welded.Indices = (ushort*)Raylib.MemAlloc((uint)(n * sizeof(ushort)));
        for (int c = 0; c < distinct; c++)
        {
            int i = firstOf[c];
            for (int k = 0; k < 3; k++) welded.Vertices[3 * c + k] = mesh.Vertices[3 * i + k];
            if (mesh.Normals != null) for (int k = 0; k < 3; k++) welded.Normals[3 * c + k] = mesh.Normals[3 * i + k];
            if (mesh.TexCoords != null) for (int k = 0; k < 2; k++) welded.TexCoords[2 * c + k] = mesh.TexCoords[2 * i + k];
        }
        for (int i = 0; i < n; i++) welded.Indices[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref welded, false);
        Raylib.UnloadMesh(mesh);
        return welded;
    }
}

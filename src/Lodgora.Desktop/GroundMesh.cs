using System.Numerics;
using Raylib_cs;

namespace Lodgora.Desktop;

/// <summary>
/// The flat ground as one mesh of rectangles that never overlap: the ground planes (flat, facing up, lined up with
/// the axes) are cut along each other's edges and every piece keeps the colour, height and tile grid of the top
/// plane over it, so a pixel of ground is shaded once however many layers lie there. Pieces of one plane side by
/// side are joined again into as few rectangles as a row-then-column sweep finds, and where a piece lies above a lower
/// neighbour an upright strip closes the step between them. Drawn without face culling. Vertex colours carry the colour,
/// their alpha whether the tile grid is drawn. Rebuilt only when the planes change.
/// </summary>
public sealed unsafe class GroundMesh : IDisposable
{
    /// <summary>One ground plane: its rectangle in the drawing space, height, colour and whether it has the grid.</summary>
    public readonly record struct Plane(float MinX, float MinZ, float MaxX, float MaxZ, float Y, Vector4 Color, bool Grid);

    /// <summary>One piece of the cut ground.</summary>
    public readonly record struct Piece(float MinX, float MinZ, float MaxX, float MaxZ, float Y, Vector4 Color, bool Grid);

    /// <summary>
    /// The upright edge of a piece above a lower one, from (X0, Z0) to (X1, Z1), between the two heights: seen from
    /// the side, the step between two layers would otherwise be a gap (the lower layer no longer runs on beneath).
    /// </summary>
    public readonly record struct Skirt(float X0, float Z0, float X1, float Z1, float Top, float Bottom, Vector4 Color, bool Grid);

    private readonly List<Plane> _held = new();
    private Mesh _mesh;
    private bool _hasMesh;

    public bool HasMesh => _hasMesh;
    public Mesh Mesh => _mesh;
    /// <summary>Rectangles in the mesh (flat pieces and upright strips).</summary>
    public int PieceCount { get; private set; }

    /// <summary>
    /// The rectangle of a unit plane (-0.5..0.5 in X and Z) placed by <paramref name="raylibModel"/> (a Raylib model
    /// matrix), or null when it is not flat and lined up with the axes.
    /// </summary>
    public static Plane? Flat(in Matrix4x4 raylibModel, Vector4 color, bool grid)
    {
        var m = Matrix4x4.Transpose(raylibModel);
        Span<Vector3> c = stackalloc Vector3[4];
        c[0] = Vector3.Transform(new Vector3(-0.5f, 0, -0.5f), m);
        c[1] = Vector3.Transform(new Vector3(0.5f, 0, -0.5f), m);
        c[2] = Vector3.Transform(new Vector3(0.5f, 0, 0.5f), m);
        c[3] = Vector3.Transform(new Vector3(-0.5f, 0, 0.5f), m);
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in c)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        const float eps = 1e-4f;
        foreach (var p in c)
        {
            if (MathF.Abs(p.Y - c[0].Y) > eps) return null;
            bool onX = MathF.Abs(p.X - minX) < eps || MathF.Abs(p.X - maxX) < eps;
            bool onZ = MathF.Abs(p.Z - minZ) < eps || MathF.Abs(p.Z - maxZ) < eps;
            if (!onX || !onZ) return null;
        }
        if (maxX - minX < eps || maxZ - minZ < eps) return null;
        return new Plane(minX, minZ, maxX, maxZ, c[0].Y, color, grid);
    }

    /// <summary>Makes the mesh for these planes unless it was made for the same ones; false when there is nothing to draw.</summary>
    public bool Update(List<Plane> planes)
    {
        if (_hasMesh && planes.Count == _held.Count && SamePlanes(planes)) return true;
        _held.Clear();
        _held.AddRange(planes);
        if (_hasMesh) Raylib.UnloadMesh(_mesh);
        _hasMesh = false;
        PieceCount = 0;
        var (pieces, skirts) = Cut(planes);
        // one mesh holds at most 65536 corners (16-bit indices)
        if (pieces.Count == 0 || (pieces.Count + skirts.Count) * 4 > ushort.MaxValue) return false;
        Build(pieces, skirts);
        return true;
    }

    private bool SamePlanes(List<Plane> planes)
    {
        for (int i = 0; i < planes.Count; i++)
            if (planes[i] != _held[i]) return false;
        return true;
    }

    /// <summary>
    /// The planes cut into rectangles that do not overlap, each taking the top plane over it (of planes at the same
    /// height, the later one, as the depth test lets the later of two equal depths through).
    /// </summary>
    public static (List<Piece> Pieces, List<Skirt> Skirts) Cut(IReadOnlyList<Plane> planes)
    {
        var xs = new SortedSet<float>();
        var zs = new SortedSet<float>();
        foreach (var p in planes)
        {
            xs.Add(p.MinX); xs.Add(p.MaxX);
            zs.Add(p.MinZ); zs.Add(p.MaxZ);
        }
        var x = xs.ToArray();
        var z = zs.ToArray();
        int nx = x.Length - 1, nz = z.Length - 1;
        var result = new List<Piece>();
        var skirts = new List<Skirt>();
        if (nx <= 0 || nz <= 0) return (result, skirts);

        // the owner of every cell of the grid the edges make (-1: no ground there)
        var owner = new int[nz, nx];
        for (int j = 0; j < nz; j++)
        {
            float cz = (z[j] + z[j + 1]) * 0.5f;
            for (int i = 0; i < nx; i++)
            {
                float cx = (x[i] + x[i + 1]) * 0.5f;
                int best = -1;
                for (int k = 0; k < planes.Count; k++)
                {
                    var p = planes[k];
                    if (cx < p.MinX || cx > p.MaxX || cz < p.MinZ || cz > p.MaxZ) continue;
                    if (best < 0 || p.Y >= planes[best].Y) best = k;
                }
                owner[j, i] = best;
            }
        }

        // runs of one owner along each row, then runs over the rows below with the same span and owner
        var used = new bool[nz, nx];
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                int o = owner[j, i];
                if (o < 0 || used[j, i]) continue;
                int end = i;
                while (end + 1 < nx && owner[j, end + 1] == o && !used[j, end + 1]) end++;
                int bottom = j;
                while (bottom + 1 < nz && RowMatches(owner, used, bottom + 1, i, end, o)) bottom++;
                for (int jj = j; jj <= bottom; jj++)
                    for (int ii = i; ii <= end; ii++) used[jj, ii] = true;
                var p = planes[o];
                result.Add(new Piece(x[i], z[j], x[end + 1], z[bottom + 1], p.Y, p.Color, p.Grid));
                i = end;
            }
        }

        // every cell's edge above a lower neighbour gets its upright strip
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                int o = owner[j, i];
                if (o < 0) continue;
                var p = planes[o];
                void Edge(int nj, int ni, float x0, float z0, float x1, float z1)
                {
                    if (nj < 0 || nj >= nz || ni < 0 || ni >= nx) return;
                    int n = owner[nj, ni];
                    if (n < 0 || planes[n].Y >= p.Y) return;
                    skirts.Add(new Skirt(x0, z0, x1, z1, p.Y, planes[n].Y, p.Color, p.Grid));
                }
                Edge(j, i - 1, x[i], z[j], x[i], z[j + 1]);
                Edge(j, i + 1, x[i + 1], z[j], x[i + 1], z[j + 1]);
                Edge(j - 1, i, x[i], z[j], x[i + 1], z[j]);
                Edge(j + 1, i, x[i], z[j + 1], x[i + 1], z[j + 1]);
            }
        }
        return (result, skirts);
    }

    private static bool RowMatches(int[,] owner, bool[,] used, int row, int from, int to, int o)
    {
        for (int i = from; i <= to; i++)
            if (owner[row, i] != o || used[row, i]) return false;
        return true;
    }

    private void Build(List<Piece> pieces, List<Skirt> skirts)
    {
        int quads = pieces.Count + skirts.Count;
        var mesh = new Mesh { VertexCount = quads * 4, TriangleCount = quads * 2 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        float* v = mesh.Vertices;
        float* n = mesh.Normals;
        byte* c = mesh.Colors;
        ushort* idx = mesh.Indices;
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int q = 0; q < quads; q++)
        {
            Vector4 color;
            bool grid;
            if (q < pieces.Count)
            {
                var piece = pieces[q];
                // counter-clockwise seen from above in the drawing space (Y up, right-handed)
                corners[0] = new Vector3(piece.MinX, piece.Y, piece.MinZ);
                corners[1] = new Vector3(piece.MinX, piece.Y, piece.MaxZ);
                corners[2] = new Vector3(piece.MaxX, piece.Y, piece.MaxZ);
                corners[3] = new Vector3(piece.MaxX, piece.Y, piece.MinZ);
                (color, grid) = (piece.Color, piece.Grid);
            }
            else
            {
                var skirt = skirts[q - pieces.Count];
                corners[0] = new Vector3(skirt.X0, skirt.Top, skirt.Z0);
                corners[1] = new Vector3(skirt.X1, skirt.Top, skirt.Z1);
                corners[2] = new Vector3(skirt.X1, skirt.Bottom, skirt.Z1);
                corners[3] = new Vector3(skirt.X0, skirt.Bottom, skirt.Z0);
                (color, grid) = (skirt.Color, skirt.Grid);
            }
            for (int k = 0; k < 4; k++)
            {
                int at = q * 4 + k;
                v[at * 3] = corners[k].X;
                v[at * 3 + 1] = corners[k].Y;
                v[at * 3 + 2] = corners[k].Z;
                n[at * 3] = 0; n[at * 3 + 1] = 1; n[at * 3 + 2] = 0;
                c[at * 4] = (byte)(color.X * 255f);
                c[at * 4 + 1] = (byte)(color.Y * 255f);
                c[at * 4 + 2] = (byte)(color.Z * 255f);
                c[at * 4 + 3] = grid ? (byte)255 : (byte)0;
            }
            int b = q * 4, t = q * 6;
            idx[t] = (ushort)b; idx[t + 1] = (ushort)(b + 1); idx[t + 2] = (ushort)(b + 2);
            idx[t + 3] = (ushort)b; idx[t + 4] = (ushort)(b + 2); idx[t + 5] = (ushort)(b + 3);
        }
        Raylib.UploadMesh(ref mesh, false);
        _mesh = mesh;
        _hasMesh = true;
        PieceCount = quads;
    }

    public void Dispose()
    {
        if (_hasMesh) Raylib.UnloadMesh(_mesh);
        _hasMesh = false;
    }
}

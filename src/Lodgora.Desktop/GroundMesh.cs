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
    private List<Piece> _pieces = new();
    private List<Skirt> _skirts = new();
    // the ground split by where shadows can fall (see Split), each part in a mesh of its own that is refilled in place
    private readonly List<Piece> _open = new(), _shaded = new(), _heldOpen = new(), _heldShaded = new();
    private readonly List<Run> _above = new(), _row = new(), _below = new();
    private Refillable _openMesh, _shadedMesh;
    private bool _splitHeld;
    private readonly ShadowReach _splitReach = new();

    private readonly record struct Run(float X0, float X1, float Z0, bool Shaded);

    // a mesh of room for a number of quads, drawn as many of them as hold pieces
    private struct Refillable
    {
        public Mesh Mesh;
        public int Room, Count;
    }

    /// <summary>Side in metres of the squares the ground is split along by where shadows can fall.</summary>
    public const float SplitCell = 1f;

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
        _splitHeld = false;
        var (pieces, skirts) = Cut(planes);
        _pieces = pieces;
        _skirts = skirts;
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
        _mesh = NewMesh(quads, dynamic: false, pieces, skirts);
        _hasMesh = true;
        PieceCount = quads;
    }

    /// <summary>A mesh of room for <paramref name="room"/> quads, the first of them the pieces and strips given.</summary>
    private static Mesh NewMesh(int room, bool dynamic, List<Piece> pieces, List<Skirt>? skirts)
    {
        var mesh = new Mesh { VertexCount = room * 4, TriangleCount = room * 2 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        float* n = mesh.Normals;
        ushort* idx = mesh.Indices;
        for (int at = 0; at < room * 4; at++)
        {
            n[at * 3] = 0; n[at * 3 + 1] = 1; n[at * 3 + 2] = 0;
        }
        for (int q = 0; q < room; q++)
        {
            int b = q * 4, t = q * 6;
            idx[t] = (ushort)b; idx[t + 1] = (ushort)(b + 1); idx[t + 2] = (ushort)(b + 2);
            idx[t + 3] = (ushort)b; idx[t + 4] = (ushort)(b + 2); idx[t + 5] = (ushort)(b + 3);
        }
        new Span<float>(mesh.Vertices, room * 12).Clear();
        new Span<byte>(mesh.Colors, room * 16).Clear();
        Write(mesh, pieces, skirts);
        Raylib.UploadMesh(ref mesh, dynamic);
        return mesh;
    }

    /// <summary>Writes the pieces, then the strips, as quads from the first on; the number of quads.</summary>
    private static int Write(Mesh mesh, List<Piece> pieces, List<Skirt>? skirts)
    {
        int quads = pieces.Count + (skirts?.Count ?? 0);
        float* v = mesh.Vertices;
        byte* c = mesh.Colors;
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
                var skirt = skirts![q - pieces.Count];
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
                c[at * 4] = (byte)(color.X * 255f);
                c[at * 4 + 1] = (byte)(color.Y * 255f);
                c[at * 4 + 2] = (byte)(color.Z * 255f);
                c[at * 4 + 3] = grid ? (byte)255 : (byte)0;
            }
        }
        return quads;
    }

    /// <summary>
    /// The pieces of the ground that no caster's shadow can reach (<paramref name="open"/>) and the others
    /// (<paramref name="shaded"/>). A piece some shadow reaches is cut along a grid of squares of
    /// <paramref name="cell"/> metres, the squares of each kind joined again along rows and then down the rows.
    /// </summary>
    public void Split(IReadOnlyList<Piece> pieces, ShadowReach reach, float cell, List<Piece> open, List<Piece> shaded)
    {
        open.Clear();
        shaded.Clear();
        for (int n = 0; n < pieces.Count; n++)
        {
            var piece = pieces[n];
            if (!reach.Reaches(piece.MinX, piece.MinZ, piece.MaxX, piece.MaxZ, piece.Y))
            {
                open.Add(piece);
                continue;
            }
            _above.Clear();
            float z0 = piece.MinZ;
            while (z0 < piece.MaxZ)
            {
                float z1 = NextLine(z0, piece.MaxZ, cell);
                _row.Clear();
                float x0 = piece.MinX;
                while (x0 < piece.MaxX)
                {
                    float x1 = NextLine(x0, piece.MaxX, cell);
                    bool s = reach.Reaches(x0, z0, x1, z1, piece.Y);
                    if (_row.Count > 0 && _row[^1].Shaded == s) _row[^1] = _row[^1] with { X1 = x1 };
                    else _row.Add(new Run(x0, x1, z0, s));
                    x0 = x1;
                }
                // a run with the same span and kind as one of the row above carries it on
                _below.Clear();
                foreach (var run in _row)
                {
                    int k = _above.Count - 1;
                    while (k >= 0 && !(_above[k].X0 == run.X0 && _above[k].X1 == run.X1 && _above[k].Shaded == run.Shaded)) k--;
                    if (k >= 0)
                    {
                        _below.Add(_above[k]);
                        _above.RemoveAt(k);
                    }
                    else _below.Add(run);
                }
                foreach (var ended in _above) Emit(piece, ended, z0, open, shaded);
                _above.Clear();
                _above.AddRange(_below);
                z0 = z1;
            }
            foreach (var ended in _above) Emit(piece, ended, piece.MaxZ, open, shaded);
        }
    }

    private static float NextLine(float at, float end, float cell)
    {
        float next = (MathF.Floor(at / cell) + 1f) * cell;
        if (!(next > at)) next = at + cell;
        return MathF.Min(end, next);
    }

    private static void Emit(in Piece piece, in Run run, float z1, List<Piece> open, List<Piece> shaded) =>
        (run.Shaded ? shaded : open).Add(new Piece(run.X0, run.Z0, run.X1, z1, piece.Y, piece.Color, piece.Grid));

    /// <summary>
    /// Splits the ground by where shadows can fall in <paramref name="reach"/> into <see cref="OpenMesh"/> and
    /// <see cref="ShadedMesh"/> (the upright strips with the shaded pieces); false when the split does not fit a mesh.
    /// </summary>
    public bool UpdateSplit(ShadowReach reach)
    {
        if (!_hasMesh) return false;
        // the same marks split the same pieces the same way
        if (_splitHeld && reach.SameAs(_splitReach)) return true;
        _splitReach.CopyFrom(reach);
        Split(_pieces, reach, SplitCell, _open, _shaded);
        if (_splitHeld && Same(_open, _heldOpen) && Same(_shaded, _heldShaded)) return true;
        _splitHeld = Refill(ref _openMesh, _open, null) && Refill(ref _shadedMesh, _shaded, _skirts);
        _heldOpen.Clear();
        _heldOpen.AddRange(_open);
        _heldShaded.Clear();
        _heldShaded.AddRange(_shaded);
        return _splitHeld;
    }

    /// <summary>The ground no shadow can reach, of the last <see cref="UpdateSplit"/>.</summary>
    public Mesh OpenMesh => Drawn(_openMesh);

    /// <summary>The ground a shadow can reach, of the last <see cref="UpdateSplit"/>.</summary>
    public Mesh ShadedMesh => Drawn(_shadedMesh);

    /// <summary>The pieces of <see cref="OpenMesh"/> and of <see cref="ShadedMesh"/> (without the strips).</summary>
    public IReadOnlyList<Piece> OpenPieces => _heldOpen;
    public IReadOnlyList<Piece> ShadedPieces => _heldShaded;

    public int OpenCount => _openMesh.Count;
    public int ShadedCount => _shadedMesh.Count;

    private static Mesh Drawn(in Refillable r)
    {
        var mesh = r.Mesh;
        mesh.TriangleCount = r.Count * 2;
        return mesh;
    }

    private static bool Same(List<Piece> a, List<Piece> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    private static bool Refill(ref Refillable r, List<Piece> pieces, List<Skirt>? skirts)
    {
        int quads = pieces.Count + (skirts?.Count ?? 0);
        if (quads * 4 > ushort.MaxValue) return false;
        if (r.Room < quads || r.Room == 0)
        {
            if (r.Room > 0) Raylib.UnloadMesh(r.Mesh);
            int room = Math.Min(ushort.MaxValue / 4, Math.Max(Math.Max(quads, 64), r.Room * 2));
            r.Mesh = NewMesh(room, dynamic: true, pieces, skirts);
            r.Room = room;
            r.Count = quads;
            return true;
        }
        Write(r.Mesh, pieces, skirts);
        Raylib.UpdateMeshBuffer(r.Mesh, 0, r.Mesh.Vertices, quads * 4 * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(r.Mesh, 3, r.Mesh.Colors, quads * 4 * 4, 0);
        r.Count = quads;
        return true;
    }

    public void Dispose()
    {
        if (_hasMesh) Raylib.UnloadMesh(_mesh);
        _hasMesh = false;
        if (_openMesh.Room > 0) Raylib.UnloadMesh(_openMesh.Mesh);
        if (_shadedMesh.Room > 0) Raylib.UnloadMesh(_shadedMesh.Mesh);
        _openMesh = _shadedMesh = default;
    }
}

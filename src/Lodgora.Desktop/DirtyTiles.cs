using System.Numerics;

namespace Lodgora.Desktop;

/// <summary>
/// Which parts of the window changed since the last frame. The window is cut into square tiles; each frame every
/// thing that is drawn adds a fingerprint of itself to the tiles its picture can touch (and whatever the whole picture
/// depends on, to all of them). A tile whose fingerprints differ from the last frame's is redrawn; the rest keep
/// their pixels. The tiles to redraw come out as a few rectangles, so that the frame is drawn in a few passes.
/// </summary>
public sealed class DirtyTiles
{
    /// <summary>Side of a tile in pixels.</summary>
    public const int TileSize = 32;

    /// <summary>Most rectangles a frame is redrawn in: each is a pass over every draw, so fewer and larger is cheaper past this.</summary>
    public const int MaxRects = 6;

    /// <summary>A merge that adds no more than this many tiles to the redrawn area is always taken (a pass costs more).</summary>
    public const int FreeMergeTiles = 4;

    // beyond this many runs of tiles the changed ones are redrawn as one rectangle around them all
    private const int MaxRuns = 96;

    private const ulong Seed = 0x9E3779B97F4A7C15UL, Prime = 0x100000001B3UL;

    private int _width, _height, _cols, _rows;
    private ulong[] _now = [], _before = [];
    private ulong _whole, _wholeBefore;
    private bool _all = true;
    private readonly (int C0, int R0, int C1, int R1)[] _runs = new (int, int, int, int)[MaxRuns];
    private readonly (int X, int Y, int Width, int Height)[] _rects = new (int, int, int, int)[MaxRuns];
    private int _count;

    public int Width => _width;
    public int Height => _height;

    /// <summary>The rectangles (pixels, Y down) to redraw this frame, after <see cref="Finish"/>.</summary>
    public ReadOnlySpan<(int X, int Y, int Width, int Height)> Rects => _rects.AsSpan(0, _count);

    /// <summary>Pixels within <see cref="Rects"/> (where two overlap, counted twice: both are drawn).</summary>
    public int DirtyPixels { get; private set; }

    /// <summary>The next frame is redrawn whole (what was kept can no longer be trusted).</summary>
    public void Invalidate() => _all = true;

    /// <summary>Starts a frame of a window <paramref name="width"/> × <paramref name="height"/>; a new size redraws everything.</summary>
    public void Begin(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width != _width || height != _height)
        {
            _width = width;
            _height = height;
            _cols = (width + TileSize - 1) / TileSize;
            _rows = (height + TileSize - 1) / TileSize;
            _now = new ulong[_cols * _rows];
            _before = new ulong[_cols * _rows];
            _all = true;
        }
        Array.Fill(_now, Seed);
        _whole = Seed;
    }

    /// <summary>
    /// After <see cref="Begin"/>: the frame is compared with one in which nothing was drawn, so <see cref="Finish"/>
    /// gives the tiles that what is added touches (a cover of places rather than of changes).
    /// </summary>
    public void CompareWithNothing()
    {
        Array.Fill(_before, Seed);
        _wholeBefore = Seed;
        _all = false;
    }

    /// <summary>Something the whole picture depends on (the camera, the sun, the sky).</summary>
    public void AddEverywhere(ulong fingerprint) => _whole = Mix(_whole, fingerprint);

    /// <summary>
    /// Something drawn within the box from (<paramref name="x0"/>, <paramref name="y0"/>) to (<paramref name="x1"/>,
    /// <paramref name="y1"/>) in pixels; the order things are added in counts. A box that is not a number reaches everywhere.
    /// </summary>
    public void Add(float x0, float y0, float x1, float y1, ulong fingerprint)
    {
        if (!(x0 <= x1 && y0 <= y1))
        {
            // NaN (or a box turned inside out): the whole window
            if (float.IsNaN(x0) || float.IsNaN(y0) || float.IsNaN(x1) || float.IsNaN(y1)) { x0 = y0 = float.NegativeInfinity; x1 = y1 = float.PositiveInfinity; }
            else return;
        }
        if (x1 < 0f || y1 < 0f || x0 >= _width || y0 >= _height) return;
        int c0 = (int)MathF.Floor(MathF.Max(x0, 0f)) / TileSize, r0 = (int)MathF.Floor(MathF.Max(y0, 0f)) / TileSize;
        int c1 = Math.Min(_cols - 1, (int)MathF.Min(x1, _width - 1) / TileSize);
        int r1 = Math.Min(_rows - 1, (int)MathF.Min(y1, _height - 1) / TileSize);
        for (int r = r0; r <= r1; r++)
        {
            int row = r * _cols;
            for (int c = c0; c <= c1; c++) _now[row + c] = Mix(_now[row + c], fingerprint);
        }
    }

    /// <summary>Works out the rectangles to redraw and keeps this frame's fingerprints for the next; their count.</summary>
    public int Finish()
    {
        bool all = _all || _whole != _wholeBefore;
        _all = false;
        _wholeBefore = _whole;
        (_now, _before) = (_before, _now);
        _count = 0;
        DirtyPixels = 0;
        if (all)
        {
            _rects[0] = (0, 0, _width, _height);
            _count = 1;
            DirtyPixels = _width * _height;
            return 1;
        }
        // runs of changed tiles along each row, joined down the rows where they line up
        int runs = 0;
        bool overflow = false;
        int minC = int.MaxValue, minR = int.MaxValue, maxC = -1, maxR = -1;
        for (int r = 0; r < _rows; r++)
            for (int c = 0; c < _cols; c++)
            {
                if (!Changed(r, c)) continue;
                int c0 = c;
                while (c + 1 < _cols && Changed(r, c + 1)) c++;
                minC = Math.Min(minC, c0); maxC = Math.Max(maxC, c);
                minR = Math.Min(minR, r); maxR = Math.Max(maxR, r);
                if (overflow) continue;
                int joined = -1;
                for (int k = 0; k < runs && joined < 0; k++)
                    if (_runs[k].C0 == c0 && _runs[k].C1 == c && _runs[k].R1 == r - 1) joined = k;
                if (joined >= 0) _runs[joined].R1 = r;
                else if (runs == MaxRuns) overflow = true;
                else _runs[runs++] = (c0, r, c, r);
            }
        if (maxC < 0) return 0;
        if (overflow) { _runs[0] = (minC, minR, maxC, maxR); runs = 1; }
        runs = Merge(runs);
        for (int k = 0; k < runs; k++)
        {
            var (c0, r0, c1, r1) = _runs[k];
            int x = c0 * TileSize, y = r0 * TileSize;
            int w = Math.Min(_width, (c1 + 1) * TileSize) - x, h = Math.Min(_height, (r1 + 1) * TileSize) - y;
            _rects[_count++] = (x, y, w, h);
            DirtyPixels += w * h;
        }
        return _count;
    }

    private bool Changed(int row, int col) => _now[row * _cols + col] != _before[row * _cols + col];

    /// <summary>Joins rectangles of runs while there are too many or a join costs next to nothing; the count left.</summary>
    private int Merge(int n)
    {
        while (n > 1)
        {
            int bestA = -1, bestB = -1;
            long bestCost = long.MaxValue;
            for (int a = 0; a < n; a++)
                for (int b = a + 1; b < n; b++)
                {
                    long cost = Area(Union(_runs[a], _runs[b])) - Area(_runs[a]) - Area(_runs[b]);
                    if (cost < bestCost) { bestCost = cost; bestA = a; bestB = b; }
                }
            if (n <= MaxRects && bestCost > FreeMergeTiles) break;
            _runs[bestA] = Union(_runs[bestA], _runs[bestB]);
            _runs[bestB] = _runs[--n];
        }
        return n;
    }

    private static (int C0, int R0, int C1, int R1) Union((int C0, int R0, int C1, int R1) a, (int C0, int R0, int C1, int R1) b) =>
        (Math.Min(a.C0, b.C0), Math.Min(a.R0, b.R0), Math.Max(a.C1, b.C1), Math.Max(a.R1, b.R1));

    private static long Area((int C0, int R0, int C1, int R1) r) => (long)(r.C1 - r.C0 + 1) * (r.R1 - r.R0 + 1);

    /// <summary>Folds a value into a fingerprint (the order counts).</summary>
    public static ulong Mix(ulong hash, ulong value) => (BitOperations.RotateLeft(hash, 5) ^ value) * Prime;

    public static ulong Mix(ulong hash, float value) => Mix(hash, BitConverter.SingleToUInt32Bits(value));

    public static ulong Mix(ulong hash, in Matrix4x4 m)
    {
        hash = Mix(hash, m.M11); hash = Mix(hash, m.M12); hash = Mix(hash, m.M13); hash = Mix(hash, m.M14);
        hash = Mix(hash, m.M21); hash = Mix(hash, m.M22); hash = Mix(hash, m.M23); hash = Mix(hash, m.M24);
        hash = Mix(hash, m.M31); hash = Mix(hash, m.M32); hash = Mix(hash, m.M33); hash = Mix(hash, m.M34);
        hash = Mix(hash, m.M41); hash = Mix(hash, m.M42); hash = Mix(hash, m.M43); return Mix(hash, m.M44);
    }

    public static ulong Mix(ulong hash, Vector3 v) => Mix(Mix(Mix(hash, v.X), v.Y), v.Z);

    public static ulong Mix(ulong hash, Vector4 v) => Mix(Mix(Mix(Mix(hash, v.X), v.Y), v.Z), v.W);
}

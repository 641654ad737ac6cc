using Lodgora.Desktop;

namespace Lodgora.Tests.Desktop;

/// <summary>
/// The kept frame is redrawn only where its tiles' fingerprints changed: every tile a change can touch must come out
/// inside a rectangle to redraw (or the window shows stale pixels there), tiles nothing changed on must not (or
/// nothing is saved), and the rectangles stay few, tile-aligned and inside the window.
/// </summary>
public class DirtyTilesTests
{
    private const int T = DirtyTiles.TileSize;

    // a window that is not a whole number of tiles: 10 × 7 tiles, the last column 12 px wide, the last row 8 px high
    private const int W = 300, H = 200;

    private readonly record struct Thing(float X0, float Y0, float X1, float Y1, ulong Fingerprint);

    private static Thing At(float x0, float y0, float x1, float y1, ulong f = 1) => new(x0, y0, x1, y1, f);

    /// <summary>Draws one frame of <paramref name="things"/> and checks what every frame's rectangles must be.</summary>
    private static void Frame(DirtyTiles tiles, int width, int height, IEnumerable<Thing> things, ulong everywhere = 0)
    {
        tiles.Begin(width, height);
        tiles.AddEverywhere(everywhere);
        foreach (var t in things) tiles.Add(t.X0, t.Y0, t.X1, t.Y1, t.Fingerprint);
        int count = tiles.Finish();
        AssertSound(tiles, width, height, count);
    }

    /// <summary>The rectangles are few, tile-aligned, inside the window, and their pixels are counted.</summary>
    internal static void AssertSound(DirtyTiles tiles, int width, int height, int count)
    {
        Assert.Equal(count, tiles.Rects.Length);
        Assert.InRange(count, 0, DirtyTiles.MaxRects);
        long pixels = 0;
        foreach (var (x, y, w, h) in tiles.Rects)
        {
            Assert.True(x >= 0 && y >= 0 && w > 0 && h > 0 && x + w <= width && y + h <= height, $"({x}, {y}, {w}, {h}) in {width} × {height}");
            Assert.True(x % T == 0 && y % T == 0, $"({x}, {y}) is not on a tile corner");
            Assert.True(w % T == 0 || x + w == width, $"width {w} at {x} ends inside a tile");
            Assert.True(h % T == 0 || y + h == height, $"height {h} at {y} ends inside a tile");
            pixels += (long)w * h;
        }
        Assert.Equal(pixels, tiles.DirtyPixels);
    }

    /// <summary>The tiles (column, row) that lie whole within one of the rectangles to redraw.</summary>
    internal static HashSet<(int Col, int Row)> Redrawn(DirtyTiles tiles)
    {
        var set = new HashSet<(int, int)>();
        int cols = (tiles.Width + T - 1) / T, rows = (tiles.Height + T - 1) / T;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int x0 = c * T, y0 = r * T, x1 = Math.Min(tiles.Width, x0 + T), y1 = Math.Min(tiles.Height, y0 + T);
                foreach (var (x, y, w, h) in tiles.Rects)
                    if (x <= x0 && y <= y0 && x1 <= x + w && y1 <= y + h) { set.Add((c, r)); break; }
            }
        return set;
    }

    private static HashSet<(int, int)> AllTiles(int width, int height)
    {
        var set = new HashSet<(int, int)>();
        for (int r = 0; r < (height + T - 1) / T; r++)
            for (int c = 0; c < (width + T - 1) / T; c++) set.Add((c, r));
        return set;
    }

    private static readonly Thing Still = At(130, 170, 150, 185, 99);

    public static TheoryData<string> Changes => new()
    {
        "unchanged", "moved", "recoloured", "removed", "across_four_tiles", "partly_off_the_top_left",
        "partly_off_the_bottom_right", "in_the_narrow_corner_tile", "wholly_off", "nowhere", "not_a_number",
        "unbounded", "two_swapped_in_a_tile", "fraction_of_a_tile",
    };

    /// <summary>The things of the frame before and after, and the tiles to redraw (null: all of them).</summary>
    private static (Thing[] Before, Thing[] After, (int, int)[]? Tiles) Change(string name) => name switch
    {
        "unchanged" => ([At(40, 40, 50, 50), Still], [At(40, 40, 50, 50), Still], []),
        "moved" => ([At(40, 40, 50, 50), Still], [At(230, 135, 240, 145), Still], [(1, 1), (7, 4)]),
        "recoloured" => ([At(40, 40, 50, 50), Still], [At(40, 40, 50, 50, 2), Still], [(1, 1)]),
        "removed" => ([At(40, 40, 50, 50), Still], [Still], [(1, 1)]),
        "across_four_tiles" => ([Still], [Still, At(60, 60, 70, 70)], [(1, 1), (2, 1), (1, 2), (2, 2)]),
        "partly_off_the_top_left" => ([Still], [Still, At(-50, -80, 10, 40)], [(0, 0), (0, 1)]),
        "partly_off_the_bottom_right" => ([Still], [Still, At(280, 190, 400, 400)], [(8, 5), (9, 5), (8, 6), (9, 6)]),
        "in_the_narrow_corner_tile" => ([Still, At(290, 193, 292, 195)], [Still, At(297, 197, 299, 199, 3)], [(9, 6)]),
        "wholly_off" => ([Still, At(-100, -100, -10, -10), At(310, 10, 320, 20)],
            [Still, At(-90, -100, -1, -10, 5), At(10, 210, 20, 300), At(300, 10, 320, 20, 6)], []),
        // the renderer's box of things all behind the camera: inside out
        "nowhere" => ([Still], [Still, At(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity)], []),
        "not_a_number" => ([Still], [Still, At(float.NaN, 10, 20, 20)], null),
        "unbounded" => ([Still], [Still, At(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity)], null),
        "two_swapped_in_a_tile" => ([At(70, 70, 80, 80, 3), At(72, 72, 90, 90, 4), Still], [At(72, 72, 90, 90, 4), At(70, 70, 80, 80, 3), Still], [(2, 2)]),
        "fraction_of_a_tile" => ([Still], [Still, At(32.5f, 32.5f, 63.9f, 63.9f)], [(1, 1)]),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Exactly_the_tiles_a_change_touches_are_redrawn(string change)
    {
        var (before, after, expected) = Change(change);
        var tiles = new DirtyTiles();
        Frame(tiles, W, H, before);
        Frame(tiles, W, H, after);
        Assert.Equal(expected is null ? AllTiles(W, H) : expected.ToHashSet(), Redrawn(tiles));
        // drawn again unchanged: nothing to redraw
        Frame(tiles, W, H, after);
        Assert.Empty(Redrawn(tiles));
        Assert.Equal(0, tiles.DirtyPixels);
    }

    [Fact]
    public void The_first_frame_and_one_after_the_kept_picture_is_lost_are_drawn_whole()
    {
        var tiles = new DirtyTiles();
        Frame(tiles, W, H, [Still]);
        Assert.Equal([(0, 0, W, H)], tiles.Rects.ToArray());
        Assert.Equal(W * H, tiles.DirtyPixels);
        Frame(tiles, W, H, [Still]);
        Assert.Empty(tiles.Rects.ToArray());
        tiles.Invalidate();
        Frame(tiles, W, H, [Still]);
        Assert.Equal([(0, 0, W, H)], tiles.Rects.ToArray());
        Frame(tiles, W, H, [Still]);
        Assert.Empty(tiles.Rects.ToArray());
    }

    [Fact]
    public void A_change_to_what_the_whole_picture_depends_on_redraws_it_whole()
    {
        var tiles = new DirtyTiles();
        Frame(tiles, W, H, [Still], everywhere: 7);
        Frame(tiles, W, H, [Still], everywhere: 7);
        Assert.Empty(tiles.Rects.ToArray());
        Frame(tiles, W, H, [Still], everywhere: 8);
        Assert.Equal([(0, 0, W, H)], tiles.Rects.ToArray());
        Frame(tiles, W, H, [Still], everywhere: 8);
        Assert.Empty(tiles.Rects.ToArray());
    }

    [Theory]
    [InlineData(300, 200, 301, 200)]
    [InlineData(300, 200, 300, 160)]
    [InlineData(540, 960, 960, 540)]
    public void A_new_window_size_redraws_the_window_whole(int width, int height, int newWidth, int newHeight)
    {
        var tiles = new DirtyTiles();
        Frame(tiles, width, height, [Still]);
        Frame(tiles, width, height, [Still]);
        Frame(tiles, newWidth, newHeight, [Still]);
        Assert.Equal([(0, 0, newWidth, newHeight)], tiles.Rects.ToArray());
        Frame(tiles, newWidth, newHeight, [Still]);
        Assert.Empty(tiles.Rects.ToArray());
    }

    public static TheoryData<int, int, string> Scatters => new()
    {
        { 540, 960, "scattered" },
        { 300, 200, "corners_and_edges" },
        { 333, 97, "diagonal" },
        { 540, 960, "checkerboard" },
        { 540, 960, "sparse_checkerboard" },
        { 540, 960, "clusters" },
    };

    /// <summary>Pixels where a small thing changes between the frames.</summary>
    private static IEnumerable<(int X, int Y)> Points(string name, int width, int height) => name switch
    {
        "scattered" => [(5, 5), (530, 10), (270, 480), (100, 900), (500, 950), (33, 700), (410, 230), (250, 60), (150, 333), (480, 640), (70, 70), (300, 800)],
        "corners_and_edges" => [(0, 0), (width - 1, 0), (0, height - 1), (width - 1, height - 1), (width / 2, 0), (width - 1, height / 2), (width / 2, height - 1), (0, height / 2)],
        "diagonal" => Enumerable.Range(0, 12).Select(i => (i * (width - 1) / 11, i * (height - 1) / 11)),
        // more lone tiles than the rectangles are worked out from one by one, and nearly as many
        "checkerboard" => from r in Enumerable.Range(0, 30) from c in Enumerable.Range(0, 17) where (r + c) % 2 == 0 select (c * T + 16, r * T + 16),
        "sparse_checkerboard" => from r in Enumerable.Range(0, 30) from c in Enumerable.Range(0, 17) where (r + c) % 2 == 0 && r % 3 == 0 select (c * T + 16, r * T + 16),
        "clusters" => from k in Enumerable.Range(0, 8) from d in Enumerable.Range(0, 3) select (60 + k * 57 % 420 + d * T, 40 + k * 113 + d * 9),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Scatters))]
    public void Many_scattered_changes_come_out_as_a_few_rectangles_over_every_changed_tile(int width, int height, string scatter)
    {
        var points = Points(scatter, width, height).ToArray();
        var still = At(width / 2f, height / 2f, width / 2f + 5, height / 2f + 5, 99);
        var tiles = new DirtyTiles();
        Frame(tiles, width, height, [still, .. points.Select(p => At(p.X, p.Y, p.X + 0.5f, p.Y + 0.5f, 1))]);
        Frame(tiles, width, height, [still, .. points.Select(p => At(p.X, p.Y, p.X + 0.5f, p.Y + 0.5f, 2))]);
        Assert.InRange(tiles.Rects.Length, 1, DirtyTiles.MaxRects);
        var redrawn = Redrawn(tiles);
        foreach (var (x, y) in points)
            Assert.True(redrawn.Contains((x / T, y / T)), $"the change at ({x}, {y}) is not redrawn");
    }

    /// <summary>
    /// Compared with nothing, the rectangles cover the places things were added to this time, whatever was added
    /// the time before (the moving casters' texels of the shadow map are copied back from these).
    /// </summary>
    [Fact]
    public void Compared_with_nothing_the_rectangles_cover_what_is_added_and_only_that()
    {
        var tiles = new DirtyTiles();
        Frame(tiles, W, H, [At(0, 0, W, H)]);
        foreach (var things in new[] { new[] { At(40, 40, 50, 50), At(250, 150, 260, 190) }, new[] { At(100, 10, 140, 20) } })
        {
            tiles.Begin(W, H);
            tiles.CompareWithNothing();
            foreach (var t in things) tiles.Add(t.X0, t.Y0, t.X1, t.Y1, t.Fingerprint);
            AssertSound(tiles, W, H, tiles.Finish());
            var touched = new HashSet<(int, int)>();
            foreach (var t in things)
                for (int r = (int)t.Y0 / T; r <= (int)(t.Y1 - 1) / T; r++)
                    for (int c = (int)t.X0 / T; c <= (int)(t.X1 - 1) / T; c++) touched.Add((c, r));
            var redrawn = Redrawn(tiles);
            Assert.Superset(touched, redrawn);
            // merging may take in a few tiles between, never the whole window
            Assert.InRange(tiles.DirtyPixels, touched.Count * T * T, W * H / 2);
        }
    }
}
